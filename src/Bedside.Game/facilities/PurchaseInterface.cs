using Bedside.Economy;
using BP = Bedside.Facilities.PurchaseLayout.BuyButton;
using CP = Bedside.Facilities.PurchaseLayout.Card;
using LP = Bedside.Facilities.PurchaseLayout.List;
using MP = Bedside.Facilities.PurchaseLayout.Marker;
using MS = Bedside.Facilities.PurchaseLayout.Milestone;
using RP = Bedside.Facilities.PurchaseLayout.Row;
using SP = Bedside.Facilities.PurchaseLayout.StationPopup;
using UP = Bedside.Facilities.PurchaseLayout.UnlockPopup;

namespace Bedside.Facilities;

/// <summary>
/// Builds the interface where the player buys: the station popup, the unlock popup, the list of
/// one-shot upgrades with its rows, and the marker over a station. Hospital scenes, the showcase
/// and the tests build the same layouts, wired as a designer would wire them. Sizes are canvas
/// units of a 1080 × 1920 reference screen.
/// </summary>
/// <remarks>
/// Every popup is a rounded card with large, short text: the treatment's icon and colour in its
/// header, prices beside the coin. Popups pop open from their tail and shrink away when closed;
/// a closed popup lets the pointer through.
/// </remarks>
public static class PurchaseInterface
{
    /// <summary>Names of the popups' clips.</summary>
    public const string OpenClipName = "Open";
    public const string CloseClipName = "Close";

    /// <summary>The clip of a buy button that answers a purchase refused for want of cash.</summary>
    public const string ShakeClipName = "Shake";

    public const string CoinSpriteName = "coin";
    public const string LockSpriteName = "lock";
    public const string StarSpriteName = "star";
    public const string ArrowUpSpriteName = "arrow_up";
    public const string CircleSpriteName = "circle";

    public static readonly Color Paper = Rgb(255, 253, 248);
    public static readonly Color Outline = Rgb(188, 198, 218);
    public static readonly Color Ink = Rgb(44, 52, 72);
    public static readonly Color MutedInk = Rgb(120, 130, 150);
    public static readonly Color Tile = Rgb(241, 243, 249);
    public static readonly Color Track = Rgb(224, 228, 238);
    public static readonly Color BuyGreen = Rgb(76, 190, 116);
    public static readonly Color Gold = Rgb(255, 204, 84);

    /// <summary>The header colour of a popup whose treatment has no colour of its own.</summary>
    public static readonly Color NeutralAccent = Rgb(170, 206, 240);

    private static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>What a buy button that cannot be used is tinted with.</summary>
    private static readonly Color DisabledTint = new(0.72f, 0.74f, 0.78f, 1f);

    /// <summary>The pale disc behind a row's icon.</summary>
    private static readonly Color IconBackdrop = Rgb(214, 232, 250);

    /// <summary>
    /// The station popup under <paramref name="canvas"/>: a 660 × 600 card that follows the station
    /// over the ward, with its tail, header (treatment icon, title, level), the profit and time
    /// tiles, the milestone bar and the buy button, whose hold buys again and again.
    /// </summary>
    public static StationPopup CreateStationPopup(Transform canvas, ScriptableResourceManager wallet, ResourceInfo cash)
    {
        var popup = PopupCard<StationPopup, Station>(canvas, SP.Size, wallet, cash);
        var root = popup.Transform;
        popup.graphicRaycaster = popup.GameObject.GetComponent<GraphicRaycaster>();

        // Header: the treatment's colour and icon, the title and the level.
        var header = Box(root, "Header", NeutralAccent, SP.HeaderSize, Top, Top, SP.HeaderAt, SP.HeaderRadius);
        popup.accentGraphics.Add(header);
        var badge = Icon(header.Transform, "IconBackdrop", CircleSpriteName, White, SP.IconBackdrop, Left, SP.IconBackdropAt);
        popup.iconImage = Icon(badge.Transform, "Icon", null, White, SP.Icon, Middle, Vector2.Zero);
        popup.titleText = Text(header.Transform, "Title", "Station", SP.TitleFont, FontStyle.Bold, TextAnchor.MiddleLeft, Ink,
            SP.TitleSize, Left, Left, SP.TitleAt);
        Shrinks(popup.titleText, SP.TitleMinFont);
        popup.levelText = Text(header.Transform, "Level", "Level 1", SP.LevelFont, FontStyle.Normal, TextAnchor.MiddleLeft, Ink.WithAlpha(SP.LevelAlpha),
            SP.LevelSize, Left, Left, SP.LevelAt);

        // What one treatment earns and how long one item takes.
        var profit = Box(root, "Profit", Tile, SP.TileSize, Top, Top, SP.ProfitAt, SP.TileRadius);
        Text(profit.Transform, "Caption", "Profit", SP.CaptionFont, FontStyle.Normal, TextAnchor.MiddleCenter, MutedInk, SP.CaptionSize, Top, Top, SP.CaptionAt);
        Icon(profit.Transform, "Coin", CoinSpriteName, White, SP.Coin, Middle, SP.CoinAt);
        popup.itemPriceText = Text(profit.Transform, "Value", "0", SP.ValueFont, FontStyle.Bold, TextAnchor.MiddleLeft, Ink,
            SP.ProfitValueSize, Middle, Left, SP.ProfitValueAt);
        var time = Box(root, "Time", Tile, SP.TileSize, Top, Top, SP.TimeAt, SP.TileRadius);
        Text(time.Transform, "Caption", "Seconds", SP.CaptionFont, FontStyle.Normal, TextAnchor.MiddleCenter, MutedInk, SP.CaptionSize, Top, Top, SP.CaptionAt);
        popup.preparationDurationText = Text(time.Transform, "Value", "0", SP.ValueFont, FontStyle.Bold, TextAnchor.MiddleCenter, Ink,
            SP.TimeValueSize, Middle, Middle, SP.TimeValueAt);

        // Progress towards the next milestone, and the milestones reached.
        var track = Box(root, "MilestoneTrack", Track, SP.TrackSize, Top, TopLeft, SP.TrackAt, SP.TrackRadius);
        track.RaycastTarget = false;
        var fill = Box(track.Transform, "Fill", NeutralAccent, Vector2.Zero, Middle, Middle, Vector2.Zero, SP.TrackRadius);
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = (int)OriginHorizontal.Left;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        popup.milestoneFill = fill;
        popup.accentGraphics.Add(fill);
        var markers = UIFactory.CreateElement(root, "Milestones", SP.MarkersSize);
        Place(markers, Top, TopRight, SP.MarkersAt);
        markers.GameObject.AddComponent<StackLayout>().spacing = SP.MarkerSpacing;
        popup.milestoneDisplayerParent = markers.Transform;
        popup.milestoneDisplayerTemplate = CreateMilestoneMarkerTemplate();

        // The buy button: a press starts the hold, a release ends it.
        var buy = BuyButton(root, "UpgradeButton", SP.ButtonSize, "Upgrade", out var price, out var coin, out var shake);
        Place(buy.RectTransform(), Bottom, Middle, new Vector2(0f, SP.ButtonMargin + (SP.ButtonSize.Y * 0.5f)));
        popup.upgradeButton = buy;
        popup.upgradePriceText = price;
        popup.upgradePriceIcon = coin;
        buy.OnPress.Bind(popup, "set_" + nameof(StationPopup.IsButtonPressed), true);
        buy.OnRelease.Bind(popup, "set_" + nameof(StationPopup.IsButtonPressed), false);
        popup.onPurchaseRefused.Bind(shake, nameof(ClipAnimation.Play), ShakeClipName);

        // Milestone bonuses pop up above the card.
        var toasts = UIFactory.CreateElement(root, "Toasts", SP.ToastsSize);
        Place(toasts, Top, Bottom, SP.ToastsAt);
        var toastStack = toasts.GameObject.AddComponent<StackLayout>();
        toastStack.vertical = true;
        toastStack.fromBottom = true;
        toastStack.spacing = SP.ToastSpacing;
        popup.milestoneToastParent = toasts.Transform;
        popup.milestoneToastTemplate = CreateMilestoneToastTemplate();
        return popup;
    }

    /// <summary>
    /// The unlock popup under <paramref name="canvas"/>: a 600 × 460 card with the treatment's icon
    /// and a lock in a badge, the station's title, the unlock button with the price, and a close button.
    /// </summary>
    public static UnlockPopup CreateUnlockPopup(Transform canvas, ScriptableResourceManager wallet, ResourceInfo cash)
    {
        var popup = PopupCard<UnlockPopup, LockedStation>(canvas, UP.Size, wallet, cash);
        var root = popup.Transform;

        var badge = Icon(root, "Badge", CircleSpriteName, NeutralAccent, UP.Badge, Top, UP.BadgeAt);
        popup.accentGraphics.Add(badge);
        popup.iconImage = Icon(badge.Transform, "Icon", null, White, UP.Icon, Middle, Vector2.Zero);
        Icon(badge.Transform, "Lock", LockSpriteName, White, UP.Lock, Middle, UP.LockAt);
        popup.titleText = Text(root, "Title", "New station", UP.TitleFont, FontStyle.Bold, TextAnchor.MiddleCenter, Ink,
            UP.TextSize, Top, Top, UP.TitleAt);
        Shrinks(popup.titleText, UP.TitleMinFont);
        Text(root, "Caption", "Open it for more patients", UP.CaptionFont, FontStyle.Normal, TextAnchor.MiddleCenter, MutedInk,
            UP.CaptionSize, Top, Top, UP.CaptionAt);

        var unlock = BuyButton(root, "UnlockButton", UP.ButtonSize, "Unlock", out var price, out _, out var shake);
        Place(unlock.RectTransform(), Bottom, Middle, new Vector2(0f, UP.ButtonMargin + (UP.ButtonSize.Y * 0.5f)));
        popup.unlockButton = unlock;
        popup.unlockPriceText = price;
        popup.onPurchaseRefused.Bind(shake, nameof(ClipAnimation.Play), ShakeClipName);

        // The popup has no other way to close without buying.
        var close = Icon(root, "Close", CircleSpriteName, Tile, UP.Close, TopRight, UP.CloseAt);
        close.RaycastTarget = true;
        Text(close.Transform, "X", "×", UP.CloseFont, FontStyle.Bold, TextAnchor.MiddleCenter, MutedInk, new Vector2(UP.Close, UP.Close), Middle, Middle, UP.CloseGlyphAt);
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = close;
        closeButton.OnClick.Bind(popup, nameof(UnlockPopup.Close));
        return popup;
    }

    /// <summary>
    /// The list of one-shot upgrades under <paramref name="parent"/>: a card along the bottom of the
    /// screen titled "Upgrades", with one row per upgrade not yet bought, top down.
    /// </summary>
    public static SingleUpgradesPopulator CreateUpgradeList(Transform parent, ScriptableResourceManager wallet, ResourceInfo cash, IEnumerable<SingleUpgrade> upgrades)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(upgrades);
        var card = Box(parent, "UpgradeList", Paper, new Vector2(0f, LP.Height), Bottom, Bottom, new Vector2(0f, -LP.Sink), LP.Radius);
        card.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        card.RectTransform.SizeDelta = new Vector2(0f, LP.Height);
        Text(card.Transform, "Title", "Upgrades", LP.TitleFont, FontStyle.Bold, TextAnchor.MiddleLeft, Ink,
            LP.TitleSize, TopLeft, TopLeft, LP.TitleAt);
        // The rows scroll in a clipped window when there are more than fit.
        // It takes the card's height less the title above and a margin below, so a shorter card shows fewer rows.
        var window = UIFactory.CreateImage(card.Transform, "Viewport", Color.Clear, null, new Vector2(LP.WindowWidth, LP.Height - LP.WindowSpare));
        window.RectTransform.SetAnchors(Bottom, Top);
        window.RectTransform.Pivot = Top;
        window.RectTransform.SizeDelta = new Vector2(LP.WindowWidth, -LP.WindowSpare);
        window.RectTransform.AnchoredPosition = new Vector2(0f, LP.WindowTop);
        window.GameObject.AddComponent<RectMask>();
        var scroll = window.GameObject.AddComponent<ScrollList>();
        var rows = UIFactory.CreateElement(window.Transform, "Rows", new Vector2(LP.WindowWidth, LP.Height - LP.WindowSpare));
        Place(rows, Top, Top, Vector2.Zero);
        scroll.content = rows;
        var stack = rows.GameObject.AddComponent<StackLayout>();
        stack.vertical = true;
        stack.spacing = LP.RowSpacing;

        var list = card.GameObject.AddComponent<SingleUpgradesPopulator>();
        list.displayerParent = rows.Transform;
        list.displayerTemplate = CreateUpgradeRowTemplate(wallet, cash);
        list.upgrades.AddRange(upgrades);
        return list;
    }

    /// <summary>
    /// A row of the upgrade list (1000 × 124): the upgrade's icon with the affordable badge, its
    /// description and a buy button with the price. Its animator pulses the icon while "AnimateIcon"
    /// is set and bounces the row on "Bounce".
    /// </summary>
    public static SingleUpgradeDisplayer CreateUpgradeRowTemplate(ScriptableResourceManager wallet, ResourceInfo cash)
    {
        var root = GameObject.CreateTemplate("UpgradeRow");
        Engine.UI.RectTransform.Of(root).SizeDelta = RP.Size;
        var background = root.AddComponent<Image>();
        background.Color = Tile;
        background.CornerRadius = RP.Radius;
        var row = root.AddComponent<SingleUpgradeDisplayer>();
        row.scriptableResourceManager = wallet;
        row.cash = cash;

        var iconGroup = UIFactory.CreateElement(root.Transform, "Icon", new Vector2(RP.Icon, RP.Icon));
        Place(iconGroup, Left, Middle, RP.IconAt);
        Icon(iconGroup.Transform, "Backdrop", CircleSpriteName, IconBackdrop, RP.Icon, Middle, Vector2.Zero);
        row.icon = Icon(iconGroup.Transform, "Picture", null, White, RP.Picture, Middle, Vector2.Zero);
        var badge = Icon(iconGroup.Transform, "Available", CircleSpriteName, BuyGreen, RP.Badge, Middle, RP.BadgeAt);
        Icon(badge.Transform, "Arrow", ArrowUpSpriteName, White, RP.BadgeArrow, Middle, Vector2.Zero);
        row.availableIndicator = badge.GameObject;
        badge.GameObject.SetActive(false);

        row.descriptionText = Text(root.Transform, "Description", "", RP.DescriptionFont, FontStyle.Bold, TextAnchor.MiddleLeft, Ink,
            RP.DescriptionSize, Left, Left, RP.DescriptionAt);
        Shrinks(row.descriptionText, RP.DescriptionMinFont);

        var buy = BuyButton(root.Transform, "BuyButton", RP.ButtonSize, null, out var price, out _, out var shake);
        Place(buy.RectTransform(), Right, Middle, new Vector2(-RP.ButtonMargin - (RP.ButtonSize.X * 0.5f), 0f));
        row.button = buy;
        row.priceText = price;
        row.onPurchaseRefused.Bind(shake, nameof(ClipAnimation.Play), ShakeClipName);

        var animator = root.AddComponent<Animator>();
        animator.Controller = RowController();
        row.animator = animator;
        return row;
    }

    /// <summary>
    /// The marker over <paramref name="station"/>: a green disc with a bobbing arrow, drawn on
    /// <paramref name="canvas"/> over the station's popup anchor. Its indicator sits on the
    /// station, so a station that is still for sale shows no marker.
    /// </summary>
    public static StationUpgradeAvailableIndicator AddStationMarker(Station station, Transform canvas, ScriptableResourceManager wallet, ResourceInfo cash)
    {
        ArgumentNullException.ThrowIfNull(station);
        ArgumentNullException.ThrowIfNull(canvas);
        var disc = Icon(canvas, "Marker " + station.Name, CircleSpriteName, BuyGreen, MP.Disc, Middle, Vector2.Zero);
        disc.RectTransform.Pivot = Bottom;
        var follower = disc.GameObject.AddComponent<WorldAnchoredPanel>();
        follower.Target = station.popupPosition ?? station.Transform;
        // A station along the far wall of a low window sits at the top edge: its marker stays in sight.
        follower.KeepOnScreen = true;
        follower.ScreenOffset = MP.LiftOverPoint;
        Icon(disc.Transform, "Arrow", ArrowUpSpriteName, White, MP.Arrow, Middle, Vector2.Zero);
        var bob = new AnimationClip("Bob", 0.9f, WrapMode.Loop);
        // Local positions count from the disc's pivot at its bottom edge: the arrow rests at its centre.
        bob.AddTrack("Arrow", "localPosition.y", new AnimationCurve(new Keyframe(0f, MP.BobLow), new Keyframe(0.45f, MP.BobHigh), new Keyframe(0.9f, MP.BobLow)));
        var animation = disc.GameObject.AddComponent<ClipAnimation>();
        animation.Clip = bob;
        disc.GameObject.SetActive(false);

        var indicator = station.GameObject.AddComponent<StationUpgradeAvailableIndicator>();
        indicator.station = station;
        indicator.indicator = disc.GameObject;
        indicator.cash = cash;
        indicator.scriptableResourceManager = wallet;
        disc.RaycastTarget = true;
        disc.GameObject.AddComponent<Button>().OnClick.Bind(indicator, nameof(StationUpgradeAvailableIndicator.OpenPopup));
        return indicator;
    }

    /// <summary>A milestone bonus toast (380 × 88): a gold pill with a star and the bonus ("+1 Machine"), popping in when taken.</summary>
    public static StationMilestoneToast CreateMilestoneToastTemplate()
    {
        var root = GameObject.CreateTemplate("MilestoneToast");
        Engine.UI.RectTransform.Of(root).SizeDelta = MS.ToastSize;
        var pill = root.AddComponent<Image>();
        pill.Color = Gold;
        pill.CornerRadius = MS.ToastRadius;
        pill.RaycastTarget = false;
        Icon(root.Transform, "Star", StarSpriteName, White, MS.Star, Left, MS.StarAt);
        var toast = root.AddComponent<StationMilestoneToast>();
        toast.initialPoolSize = 2;
        toast.descriptionText = Text(root.Transform, "Text", "", MS.TextFont, FontStyle.Bold, TextAnchor.MiddleLeft, Ink,
            MS.TextSize, Left, Left, MS.TextAt);
        toast.descriptionText.WordWrap = false;
        Shrinks(toast.descriptionText, MS.TextMinFont);
        var pop = new AnimationClip("Pop", 0.3f);
        var scale = new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(0.18f, 1.14f), new Keyframe(0.3f, 1f));
        pop.AddTrack("", "localScale.x", scale).AddTrack("", "localScale.y", scale);
        root.AddComponent<ClipAnimation>().Clip = pop;
        return toast;
    }

    /// <summary>A milestone marker: a grey dot, covered by a gold star once the milestone is reached.</summary>
    public static StationPopupMilestoneDisplayer CreateMilestoneMarkerTemplate()
    {
        var root = GameObject.CreateTemplate("MilestoneMarker");
        Engine.UI.RectTransform.Of(root).SizeDelta = new Vector2(MS.MarkerSize, MS.MarkerSize);
        Icon(root.Transform, "Back", CircleSpriteName, Track, MS.MarkerDot, Middle, Vector2.Zero);
        var marker = root.AddComponent<StationPopupMilestoneDisplayer>();
        marker.fill = Icon(root.Transform, "Fill", StarSpriteName, White, MS.MarkerSize, Middle, Vector2.Zero);
        marker.fill.Enabled = false;
        return marker;
    }

    // ---- pieces ----

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    // A label that shrinks to fit its box, down to the given size, from the size it was made with.
    private static void Shrinks(Label label, float smallest)
    {
        label.BestFit = true;
        label.MinSize = smallest;
        label.MaxSize = label.FontSize;
    }

    private static Color Rgb(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    // A popup's card: rounded paper in a thin outline, whose pivot sits under the tail, with the
    // group that fades it and lets the pointer through while closed, the raycaster that tells taps
    // on it, and the panel that keeps it over its point in the ward. Children go on the paper.
    /// <summary>A popup on its own card, named after its type, wired to the wallet and to the card's group, clips and tail.</summary>
    private static TPopup PopupCard<TPopup, TStation>(Transform canvas, Vector2 size, ScriptableResourceManager wallet, ResourceInfo cash)
        where TPopup : WardPopup<TStation>, new()
        where TStation : Behaviour, IPopupAnchor
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var card = Card(canvas, typeof(TPopup).Name, size, out var tail);
        var popup = card.GameObject.AddComponent<TPopup>();
        popup.scriptableResourceManager = wallet;
        popup.cash = cash;
        popup.canvasGroup = card.GameObject.GetComponent<CanvasGroup>();
        popup.animation = PopupClips(card.GameObject);
        popup.openAnimation = OpenClipName;
        popup.closeAnimation = CloseClipName;
        popup.tail = tail;
        return popup;
    }

    private static Image Card(Transform canvas, string name, Vector2 size, out RectTransform tail)
    {
        var card = UIFactory.CreateImage(canvas, name, Outline, null, size);
        card.CornerRadius = CP.Radius;
        card.RectTransform.Pivot = Bottom;
        card.GameObject.AddComponent<CanvasGroup>();
        card.GameObject.AddComponent<GraphicRaycaster>();
        // The card's bottom edge sits above the point, so that the tail's tip lands on it; over a
        // station high on a low landscape window it slides down to show whole.
        var follower = card.GameObject.AddComponent<WorldAnchoredPanel>();
        follower.ScreenOffset = new Vector2(0f, CP.LiftOverPoint);
        follower.KeepOnScreen = true;

        // A diamond under the bottom edge, outlined like the card; its top half hides behind the paper.
        var outline = UIFactory.CreateImage(card.Transform, "Tail", Outline, null, new Vector2(CP.TailSize, CP.TailSize));
        tail = outline.RectTransform;
        tail.SetAnchors(Bottom, Bottom);
        tail.AnchoredPosition = Vector2.Zero;
        outline.Transform.LocalRotation = MathEx.Euler(0f, 0f, CP.TailAngle);
        outline.RaycastTarget = false;
        var inner = UIFactory.CreateImage(outline.Transform, "Paper", Paper, null, new Vector2(CP.TailPaperSize, CP.TailPaperSize));
        inner.RaycastTarget = false;

        var paper = UIFactory.CreateImage(card.Transform, "Paper", Paper);
        paper.RectTransform.Stretch();
        paper.RectTransform.OffsetMin = new Vector2(CP.PaperInset, CP.PaperInset);
        paper.RectTransform.OffsetMax = new Vector2(-CP.PaperInset, -CP.PaperInset);
        paper.CornerRadius = CP.PaperRadius;
        return card;
    }

    private static ClipAnimation PopupClips(GameObject card)
    {
        var open = new AnimationClip(OpenClipName, 0.24f);
        var grow = new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.15f, 1.06f), new Keyframe(0.24f, 1f));
        var appear = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.1f, 1f), new Keyframe(0.24f, 1f));
        open.AddTrack("", "localScale.x", grow).AddTrack("", "localScale.y", grow).AddTrack("", "alpha", appear);
        var close = new AnimationClip(CloseClipName, 0.14f);
        var shrink = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.14f, 0.5f));
        var vanish = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.14f, 0f));
        close.AddTrack("", "localScale.x", shrink).AddTrack("", "localScale.y", shrink).AddTrack("", "alpha", vanish);
        var animation = card.AddComponent<ClipAnimation>();
        animation.PlayAutomatically = false;
        // The default clip is the opening: its first frame is the closed pose.
        animation.Clip = open;
        animation.Clips.Add(close);
        return animation;
    }

    // A green button: an optional caption on the left and the price beside the coin on the
    // right (centred without a caption). Its content shakes when a purchase is refused; the shake
    // moves it about the button's centre, so the button keeps its pivot there.
    private static Button BuyButton(Transform parent, string name, Vector2 size, string? caption, out Label price, out GameObject coin, out ClipAnimation shaker)
    {
        var image = UIFactory.CreateImage(parent, name, BuyGreen, null, size);
        image.CornerRadius = MathF.Min(BP.MaxRadius, size.Y * 0.5f);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = SelectableTransition.ColorTint | SelectableTransition.Scale;
        button.DisabledColor = DisabledTint;

        var content = UIFactory.CreateElement(image.Transform, "Content");
        content.Stretch();
        var shake = new AnimationClip(ShakeClipName, 0.32f);
        shake.AddTrack("Content", "localPosition.x", new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(0.05f, -16f), new Keyframe(0.12f, 14f), new Keyframe(0.19f, -10f), new Keyframe(0.26f, 6f), new Keyframe(0.32f, 0f)));
        shaker = image.GameObject.AddComponent<ClipAnimation>();
        shaker.PlayAutomatically = false;
        shaker.Clips.Add(shake);

        if (caption is null)
        {
            coin = Icon(content.Transform, "Coin", CoinSpriteName, White, BP.Coin, Middle, BP.CoinAt).GameObject;
            price = Text(content.Transform, "Price", "0", BP.PriceFont, FontStyle.Bold, TextAnchor.MiddleLeft, White,
                BP.PriceSize, Middle, Left, BP.PriceAt);
            return button;
        }
        Icon(content.Transform, "Arrow", ArrowUpSpriteName, White, BP.Arrow, Left, BP.ArrowAt);
        Text(content.Transform, "Caption", caption, BP.CaptionFont, FontStyle.Bold, TextAnchor.MiddleLeft, White,
            BP.CaptionSize, Left, Left, BP.CaptionAt);
        var pillHeight = size.Y - BP.PillInset;
        var pill = Box(content.Transform, "PricePill", White, new Vector2(BP.PillWidth, pillHeight), Right, Right, BP.PillAt, pillHeight * 0.5f);
        pill.RaycastTarget = false;
        coin = Icon(pill.Transform, "Coin", CoinSpriteName, White, BP.Coin, Left, BP.PillCoinAt).GameObject;
        price = Text(pill.Transform, "Price", "0", BP.PriceFont, FontStyle.Bold, TextAnchor.MiddleLeft, Ink,
            BP.PillPriceSize, Left, Left, BP.PillPriceAt);
        return button;
    }

    private static Image Box(Transform parent, string name, Color color, Vector2 size, Vector2 anchor, Vector2 pivot, Vector2 position, float radius)
    {
        var image = UIFactory.CreateImage(parent, name, color, null, size);
        image.CornerRadius = radius;
        Place(image.RectTransform, anchor, pivot, position);
        return image;
    }

    // A square icon that keeps its picture's proportions; it does not catch the pointer.
    private static Image Icon(Transform parent, string name, string? sprite, Color color, float size, Vector2 anchor, Vector2 position)
    {
        var image = UIFactory.CreateImage(parent, name, color, sprite is null ? null : new Sprite(sprite), new Vector2(size, size));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        Place(image.RectTransform, anchor, Middle, position);
        return image;
    }

    private static Label Text(Transform parent, string name, string text, float fontSize, FontStyle style, TextAnchor alignment, Color color, Vector2 size, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        var label = UIFactory.CreateLabel(parent, name, text, fontSize, alignment, size);
        label.FontStyle = style;
        label.Color = color;
        Place(label.RectTransform, anchor, pivot, position);
        return label;
    }

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
    }

    private static RectTransform RectTransform(this Component component) => Engine.UI.RectTransform.Of(component.GameObject);

    // Idle and pulsing icon states, and a bounce of the whole row that returns to either.
    private static AnimatorStateMachine RowController()
    {
        var rest = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.05f, 1f));
        var idle = new AnimationClip("Idle", 0.05f).AddTrack("Icon", "localScale.x", rest).AddTrack("Icon", "localScale.y", rest);
        var pulseCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 1.14f), new Keyframe(0.8f, 1f));
        var pulse = new AnimationClip("AnimateIcon", 0.8f, WrapMode.Loop).AddTrack("Icon", "localScale.x", pulseCurve).AddTrack("Icon", "localScale.y", pulseCurve);
        var hop = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 1.06f), new Keyframe(0.22f, 0.98f), new Keyframe(0.34f, 1f));
        var bounce = new AnimationClip("Bounce", 0.34f).AddTrack("", "localScale.x", hop).AddTrack("", "localScale.y", hop);

        var machine = new AnimatorStateMachine { name = "UpgradeRow" };
        machine.Parameters.Add(new AnimatorParameterDefinition(SingleUpgradeDisplayer.AnimateIconParameter, AnimatorParameterType.Bool));
        machine.Parameters.Add(new AnimatorParameterDefinition(SingleUpgradeDisplayer.BounceTrigger, AnimatorParameterType.Trigger));
        var animate = new AnimatorCondition(SingleUpgradeDisplayer.AnimateIconParameter, AnimatorConditionMode.If);
        var still = new AnimatorCondition(SingleUpgradeDisplayer.AnimateIconParameter, AnimatorConditionMode.IfNot);
        machine.AddState("Idle", idle).Transitions.Add(new AnimatorTransition("AnimateIcon", animate));
        machine.AddState("AnimateIcon", pulse).Transitions.Add(new AnimatorTransition("Idle", still));
        var bouncing = machine.AddState("Bounce", bounce);
        bouncing.Transitions.Add(new AnimatorTransition("AnimateIcon", animate).WithExitTime());
        bouncing.Transitions.Add(new AnimatorTransition("Idle", still).WithExitTime());
        machine.AnyStateTransitions.Add(new AnimatorTransition("Bounce", new AnimatorCondition(SingleUpgradeDisplayer.BounceTrigger, AnimatorConditionMode.If)) { CanTransitionToSelf = true });
        return machine;
    }
}
