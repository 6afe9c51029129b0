using Bedside.Core;
using Bedside.Economy;
using Bedside.UI;

namespace Bedside.Hospitals;

/// <summary>
/// Builds the four pieces that move the player from one hospital to the next, laid out and wired
/// as a designer would: the move-to-next button, the next-hospital page, the loading page and the
/// opening page. Each page is a <see cref="UIScreen"/> whose content starts switched off.
/// </summary>
public static class HospitalScreens
{
    public static readonly Sprite Coin = new("coin", 128f, 128f);
    public static readonly Sprite Arrow = new("arrow_right", 128f, 128f);

    /// <summary>The scale of what sits in a bottom corner beside the ward on a landscape screen, where the room between the ward and the edge is narrow.</summary>
    public const float BesideTheWardScale = 0.7f;

    /// <summary>The shared events the pieces are wired with; assets, so one set serves every hospital scene.</summary>
    public sealed class Events
    {
        /// <summary>Raised by the move-to-next button; shows the next-hospital page.</summary>
        public ScriptableEvent ShowNextHospitalScreen { get; } = new() { name = "ShowNextHospitalScreen" };

        /// <summary>Raised after buying; hides the next-hospital page and shows the loading page.</summary>
        public ScriptableEvent ShowLoadingScreen { get; } = new() { name = "ShowLoadingScreen" };

        /// <summary>Raised by the move-to-next button of the last hospital once every station there is maxed.</summary>
        public ScriptableEvent LastHospitalComplete { get; } = new() { name = "LastHospitalComplete" };
    }

    /// <summary>A large button near the bottom of the screen, hidden until the hospital is complete.</summary>
    public static MoveToNextButton CreateMoveToNextButton(Transform parent, Events events)
    {
        ArgumentNullException.ThrowIfNull(events);
        var holder = UIFactory.CreateElement(parent, "Move To Next", new Vector2(680f, 170f));
        // Above the upgrades button, which holds the bottom right corner: on a narrow screen the two
        // would overlap. A landscape window has the ward's queue there; the button takes the free
        // bottom left corner beside the ward instead.
        var place = holder.GameObject.AddComponent<OrientationPlacement>();
        place.portrait = new OrientationPlacement.Placement { anchor = new Vector2(0.5f, 0f), position = new Vector2(0f, 300f) };
        place.landscape = new OrientationPlacement.Placement { anchor = Vector2.Zero, position = new Vector2(40f, 60f), scale = BesideTheWardScale };
        var button = ShellStyle.Button(holder.Transform, "Next Hospital Button", "Next Hospital", new Vector2(680f, 170f), Vector2.Zero, ShellStyle.Butter, 64f);
        var label = button.GetComponentInChildren<Label>(true)!;
        label.RectTransform.OffsetMax = new Vector2(-110f, 0f);
        var arrow = ShellStyle.Icon(button.Transform, "Arrow", Arrow, new Vector2(90f, 90f), Vector2.Zero, ShellStyle.Ink);
        ShellStyle.Pin(arrow.RectTransform, new Vector2(1f, 0.5f), new Vector2(-40f, 0f));
        button.GameObject.SetActive(false);

        var move = holder.GameObject.AddComponent<MoveToNextButton>();
        move.button = button;
        move.showNextHospitalScreenEvent = events.ShowNextHospitalScreen;
        move.lastHospitalCompleteEvent = events.LastHospitalComplete;
        return move;
    }

    /// <summary>
    /// The next-hospital page: the current and the next hospital side by side, the price in cash
    /// and a buy button that is interactable while the wallet holds the price.
    /// </summary>
    public static NextHospitalScreen CreateNextHospitalScreen(Transform parent, Events events, ResourceInfo cash, ScriptableResourceManager wallet)
    {
        ArgumentNullException.ThrowIfNull(events);
        var screen = CreateScreen(parent, "Next Hospital Screen", events.ShowNextHospitalScreen, events.ShowLoadingScreen, out var content);
        var card = ShellStyle.Card(content, "Card", ShellStyle.Cream, new Vector2(940f, 1120f), Vector2.Zero);
        // A low, wide window has less height than the card: it shrinks to show whole.
        card.GameObject.AddComponent<FitInParent>();
        var ct = card.Transform;
        ShellStyle.Text(ct, "Header", "Next Hospital", 80f, new Vector2(0f, 450f), new Vector2(760f, 110f));

        var before = Displayer(ct, "Current Hospital", new Vector2(-230f, 140f), ShellStyle.Sky);
        ShellStyle.Icon(ct, "Arrow", Arrow, new Vector2(110f, 110f), new Vector2(0f, 180f), ShellStyle.Ink);
        var after = Displayer(ct, "Next Hospital", new Vector2(230f, 140f), ShellStyle.Mint);

        var priceRow = ShellStyle.Card(ct, "Price", ShellStyle.Butter, new Vector2(520f, 140f), new Vector2(0f, -200f), 70f);
        priceRow.RaycastTarget = false;
        ShellStyle.Icon(priceRow.Transform, "Coin", Coin, new Vector2(100f, 100f), new Vector2(-170f, 0f));
        var price = ShellStyle.Text(priceRow.Transform, "Price Text", "0", 76f, new Vector2(50f, 0f), new Vector2(360f, 120f));

        var buy = ShellStyle.Button(ct, "Buy", "Buy", new Vector2(560f, 170f), new Vector2(0f, -410f), ShellStyle.Mint, 72f);
        var close = ShellStyle.Button(ct, "Close", "X", new Vector2(110f, 110f), Vector2.Zero, ShellStyle.Rose, 60f);
        close.GetComponent<Image>()!.CornerRadius = 55f;
        ShellStyle.Pin(close.GetComponent<RectTransform>()!, Vector2.One, new Vector2(-30f, -30f));
        close.OnClick.Bind(screen, nameof(UIScreen.Hide));

        var next = screen.GameObject.AddComponent<NextHospitalScreen>();
        next.button = buy;
        next.priceText = price;
        next.beforeDisplayer = before;
        next.afterDisplayer = after;
        next.cash = cash;
        next.scriptableResourceManager = wallet;
        next.showLoadingScreenEvent = events.ShowLoadingScreen;
        return next;
    }

    /// <summary>The loading page: a calm full page with a rounded bar that fills over <paramref name="duration"/> seconds, easing in and out.</summary>
    public static LoadingScreen CreateLoadingScreen(Transform parent, Events events, float duration = 2f)
    {
        ArgumentNullException.ThrowIfNull(events);
        var screen = CreateScreen(parent, "Loading Screen", events.ShowLoadingScreen, null, out var content);
        content.GameObject.GetComponent<Image>()!.Color = ShellStyle.Sky;
        ShellStyle.Card(content, "Blob", new Color(1f, 1f, 1f, 0.35f), new Vector2(600f, 600f), new Vector2(0f, 260f), 300f).RaycastTarget = false;
        ShellStyle.Text(content, "Title", "Loading...", 96f, new Vector2(0f, 260f), new Vector2(800f, 140f));
        var track = ShellStyle.Card(content, "Bar", ShellStyle.Cream, new Vector2(780f, 80f), new Vector2(0f, -180f), 40f);
        track.RaycastTarget = false;
        var fill = UIFactory.CreateImage(track.Transform, "Fill", ShellStyle.Mint);
        fill.RectTransform.Stretch();
        fill.RectTransform.OffsetMin = new Vector2(10f, 10f);
        fill.RectTransform.OffsetMax = new Vector2(-10f, -10f);
        fill.CornerRadius = 30f;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        // It runs to the next hospital's scene; Escape must not hide it half-way.
        screen.closeOnEscape = false;
        var loading = screen.GameObject.AddComponent<LoadingScreen>();
        loading.fill = fill;
        loading.duration = duration;
        loading.curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.7f, 0.85f, 1f, 1f), new Keyframe(1f, 1f, 0f, 0f));
        return loading;
    }

    /// <summary>The opening page: the new hospital's icon and title on a card, and a button that starts play.</summary>
    public static OpenHospitalScreen CreateOpeningScreen(Transform parent)
    {
        var screen = CreateScreen(parent, "Open Hospital Screen", null, null, out var content);
        var card = ShellStyle.Card(content, "Card", ShellStyle.Cream, new Vector2(880f, 1040f), Vector2.Zero);
        // A low, wide window has less height than the card: it shrinks to show whole.
        card.GameObject.AddComponent<FitInParent>();
        var ct = card.Transform;
        ShellStyle.Text(ct, "Header", "New Hospital!", 84f, new Vector2(0f, 400f), new Vector2(780f, 120f), ShellStyle.Ink);
        var tile = ShellStyle.Card(ct, "Icon Tile", ShellStyle.Peach, new Vector2(400f, 400f), new Vector2(0f, 90f), 90f);
        tile.RaycastTarget = false;
        var icon = ShellStyle.Icon(tile.Transform, "Icon", null, new Vector2(300f, 300f), Vector2.Zero);
        var title = ShellStyle.Text(ct, "Title", "", 80f, new Vector2(0f, -210f), new Vector2(800f, 120f));
        var go = ShellStyle.Button(ct, "Open", "Let's go!", new Vector2(560f, 170f), new Vector2(0f, -390f), ShellStyle.Mint, 72f);

        var open = screen.GameObject.AddComponent<OpenHospitalScreen>();
        open.button = go;
        open.titleText = title;
        open.hospitalIcon = icon;
        return open;
    }

    // A page over the whole screen: the screen object stays on, its content (a veil that catches
    // touches, and whatever the caller puts on it) starts off.
    private static UIScreen CreateScreen(Transform parent, string name, ScriptableEvent? showEvent, ScriptableEvent? hideEvent, out Transform content)
    {
        var root = ShellStyle.Page(parent, name);
        var veil = UIFactory.CreateImage(root.Transform, "Content", ShellStyle.Veil);
        veil.RectTransform.Stretch();
        veil.GameObject.SetActive(false);
        var screen = root.GameObject.AddComponent<UIScreen>();
        screen.content = veil.GameObject;
        screen.showEvent = showEvent;
        screen.hideEvent = hideEvent;
        content = veil.Transform;
        return screen;
    }

    private static HospitalDataDisplayer Displayer(Transform parent, string name, Vector2 position, Color color)
    {
        var tile = ShellStyle.Card(parent, name, color, new Vector2(360f, 440f), position, 64f);
        tile.RaycastTarget = false;
        var icon = ShellStyle.Icon(tile.Transform, "Icon", null, new Vector2(230f, 230f), new Vector2(0f, 60f));
        var title = ShellStyle.Text(tile.Transform, "Title", "", 48f, new Vector2(0f, -150f), new Vector2(330f, 110f));
        var displayer = tile.GameObject.AddComponent<HospitalDataDisplayer>();
        displayer.icon = icon;
        displayer.title = title;
        return displayer;
    }
}
