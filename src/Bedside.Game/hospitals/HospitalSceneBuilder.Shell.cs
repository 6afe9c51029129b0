using Bedside.Core;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Insight;
using Bedside.PlayerInput;
using Bedside.UI;

namespace Bedside.Hospitals;

/// <summary>
/// The shell around play: the shared one-shot player with the pieces that play through it (the
/// crate landing, a station's item ready) and its mute button (also the M key); the pause panel
/// with the Escape and pause keys; the settings rows for pausing in the background and for the
/// full reset behind its confirmation; the toasts of the game's steps; the card of the game's end;
/// the hidden debug menu (F3).
/// </summary>
public sealed partial class HospitalSceneBuilder
{
    /// <summary>Name of the mute button of the one-shot player.</summary>
    public const string MuteButtonName = "Mute Button";

    /// <summary>The key that flips the one-shot player's mute, like its button.</summary>
    public const Key MuteKey = Key.M;

    private static void BuildOneShotAudio(Scene scene, BuiltStations stations)
    {
        var go = GameObject.CreateIn(scene, nameof(AudioPlayer));
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        go.AddComponent<AudioPlayer>().audioSource = source;

        foreach (var station in stations.Stations)
        {
            foreach (var section in station.Sections)
            {
                var player = section.GameObject.AddComponent<AnimatorAudioPlayer>();
                section.onItemReady.BindObject(player, nameof(AnimatorAudioPlayer.PlayAudio), FeedbackSounds.Ready);
            }
        }
    }

    // The landing bounce calls the one-shot player as it starts, like an event a designer puts on the clip.
    private static UpgradeBox WithLandingSound(UpgradeBox box)
    {
        if (box.animationPlayer is { } bounce && bounce.GetComponent<ClipAnimation>()?.Clip is { } clip)
        {
            bounce.GameObject.AddComponent<AnimatorAudioPlayer>();
            clip.AddEvent(new AnimationEvent(0f, nameof(AnimatorAudioPlayer.PlayAudio)) { ObjectParameter = FeedbackSounds.Thud });
        }
        return box;
    }

    /// <summary>A round sound button left of the gear; it shows and flips the one-shot player's mute.</summary>
    private static MuteBtn BuildMuteButton(Transform ui)
    {
        var button = ShellStyle.Button(ui, MuteButtonName, "", new Vector2(150f, 150f), Vector2.Zero, ShellStyle.Sky);
        button.GetComponent<Image>()!.CornerRadius = 75f;
        ShellStyle.Pin(button.GetComponent<RectTransform>()!, Vector2.One, new Vector2(-210f, -40f));
        var icon = ShellStyle.Icon(button.Transform, "Icon", ShellWidgets.Sprites.SoundOn, new Vector2(96f, 96f), Vector2.Zero, ShellStyle.Ink);
        var mute = button.GameObject.AddComponent<MuteBtn>();
        mute.muteImage = icon;
        mute.muteSprite = ShellWidgets.Sprites.SoundOff;
        mute.unMuteSprite = ShellWidgets.Sprites.SoundOn;
        button.OnClick.Bind(mute, nameof(MuteBtn.OnClick));
        var key = button.GameObject.AddComponent<KeyCodeListener>();
        key.keyCode = MuteKey;
        key.onKeyDown.Bind(mute, nameof(MuteBtn.OnClick));
        return mute;
    }

    /// <summary>Names of the settings rows and the reset confirmation.</summary>
    public const string PauseInBackgroundName = "Pause In Background";

    public const string ResetButtonName = "Reset Progress";

    public const string ResetConfirmationName = "Reset Confirmation";

    public const string PauseInBackgroundCaption = "Pause when the window is in the background";

    private static readonly Sprite CheckSprite = new("check", 128f, 128f);
    private static readonly Sprite RingSprite = new("ring", 128f, 128f);
    private static readonly Sprite ResetSprite = new("reset", 128f, 128f);

    private static PauseMenu BuildPauseAndReset(Scene scene, Setting settings)
    {
        var pause = PauseWidgets.CreatePauseMenu(scene, settings, ReferenceResolution);
        // The ward's statistics page, when the scene has one, is the pause panel's Statistics row.
        pause.statisticsPanel = Find<StatisticsPanel>(scene);

        var background = SettingsRows.Add(settings, PauseInBackgroundName, PauseInBackgroundCaption, ShellStyle.Butter, out var backgroundIcon, 34f);
        var toggle = background.GameObject.AddComponent<SettingSwitch>();
        toggle.key = PauseMenu.PauseInBackgroundKey;
        toggle.icon = backgroundIcon;
        toggle.onSprite = CheckSprite;
        toggle.offSprite = RingSprite;
        background.OnClick.Bind(toggle, nameof(SettingSwitch.OnClick));

        var resetter = GameObject.CreateIn(scene, nameof(GameResetter)).AddComponent<GameResetter>();
        var confirmation = PauseWidgets.CreateConfirmDialog(pause.Transform, ResetConfirmationName, "Reset progress?",
            "Every hospital, all cash and every upgrade will be lost. This cannot be undone.", "Reset");
        confirmation.onConfirm.Bind(resetter, nameof(GameResetter.ResetGame));
        var reset = SettingsRows.Add(settings, ResetButtonName, "Reset progress", ShellStyle.Rose, out var resetIcon);
        resetIcon.Sprite = ResetSprite;
        reset.OnClick.Bind(confirmation, nameof(ConfirmDialog.Ask));
        return pause;
    }

    public const string CompletionCardName = "All Hospitals Complete";

    public const string CompletionCloseName = "Close Completion";

    /// <summary>The key that shows and hides the debug menu.</summary>
    public const Key DebugMenuKey = Key.F3;

    /// <summary>The debug menu draws over the hospital interface and the tutorial overlay (100), under the pause canvas.</summary>
    public const int DebugMenuSortingOrder = 200;

    private readonly ToastHelper toasts = new() { name = "ToastHelper" };

    // A refused purchase and a bought treatment say so in a toast; hired staff and the next hospital within reach too.
    private void WireToasts(Scene scene, BuiltStations stations, StationPopup stationPopup, UnlockPopup unlockPopup, SingleUpgradeDisplayer? upgradeRow, IEnumerable<SingleUpgrade> staffUpgrades)
    {
        var show = nameof(ToastHelper.TryShow);
        stationPopup.onPurchaseRefused.Bind(toasts, show, ProgressToasts.NotEnoughCash);
        unlockPopup.onPurchaseRefused.Bind(toasts, show, ProgressToasts.NotEnoughCash);
        upgradeRow?.onPurchaseRefused.Bind(toasts, show, ProgressToasts.NotEnoughCash);
        foreach (var (locked, _) in stations.Locked)
        {
            var station = locked.UnlockedStation;
            var title = station?.UpgradeInfo?.Title is { Length: > 0 } named ? named : station?.ItemInfo?.Id ?? locked.Name;
            locked.onUnlocked.Bind(toasts, show, string.Format(System.Globalization.CultureInfo.InvariantCulture, ProgressToasts.NewTreatmentFormat, title));
        }
        var progress = GameObject.CreateIn(scene, nameof(ProgressToasts)).AddComponent<ProgressToasts>();
        progress.scriptableResourceManager = walletPointer;
        progress.cash = cash;
        progress.staffUpgrades.AddRange(staffUpgrades);
    }

    /// <summary>The one-shot upgrades that hire automatic staff: the receptionist and each group's bed-side staff.</summary>
    private static List<SingleUpgrade> AutomaticStaffUpgrades(HospitalLayout layout)
    {
        var hires = new List<SingleUpgrade>();
        if (layout.reception.automaticReceptionist?.upgrade is { } receptionist)
            hires.Add(receptionist);
        foreach (var group in layout.bedGroups)
        {
            if (group.bedSideStaff?.upgrade is { } staff && !hires.Contains(staff))
                hires.Add(staff);
        }
        return hires;
    }

    // Small and low in the bottom left corner, beside the upgrades button: on a portrait screen under
    // the ward's door, on a landscape one beside the ward, clear of the queue either way.
    private static CompletionCard BuildCompletionCard(Transform ui, ScriptableEvent lastHospitalComplete)
    {
        var holder = UIFactory.CreateElement(ui, CompletionCardName, new Vector2(820f, 470f));
        ShellStyle.Pin(holder, Vector2.Zero, new Vector2(40f, 60f));
        holder.Transform.LocalScale = new Vector3(HospitalScreens.BesideTheWardScale, HospitalScreens.BesideTheWardScale, 1f);
        var card = ShellStyle.Card(holder.Transform, "Card", ShellStyle.Cream, new Vector2(820f, 470f), Vector2.Zero);
        card.RectTransform.Stretch();
        var ct = card.Transform;
        var star = ShellStyle.Icon(ct, "Star", new Sprite("star", 128f, 128f), new Vector2(96f, 96f), Vector2.Zero, PurchaseInterface.Gold);
        ShellStyle.Pin(star.RectTransform, new Vector2(0f, 1f), new Vector2(40f, -30f));
        ShellStyle.Text(ct, "Title", CompletionCard.Title, 56f, new Vector2(5f, 160f), new Vector2(520f, 90f));
        var patients = ShellStyle.Text(ct, "Patients", "", 46f, new Vector2(0f, 50f), new Vector2(720f, 70f), bold: false);
        var earned = ShellStyle.Text(ct, "Cash", "", 46f, new Vector2(0f, -40f), new Vector2(720f, 70f), bold: false);
        var time = ShellStyle.Text(ct, "Time", "", 46f, new Vector2(0f, -130f), new Vector2(720f, 70f), bold: false);
        var close = ShellStyle.Button(ct, CompletionCloseName, "X", new Vector2(100f, 100f), Vector2.Zero, ShellStyle.Rose, 54f);
        close.GetComponent<Image>()!.CornerRadius = 50f;
        ShellStyle.Pin(close.GetComponent<RectTransform>()!, Vector2.One, new Vector2(-24f, -24f));
        card.GameObject.SetActive(false);

        var completion = holder.GameObject.AddComponent<CompletionCard>();
        completion.content = card.GameObject;
        completion.lastHospitalCompleteEvent = lastHospitalComplete;
        completion.patientsText = patients;
        completion.cashText = earned;
        completion.timeText = time;
        close.OnClick.Bind(completion, nameof(CompletionCard.Dismiss));
        return completion;
    }

    // Hidden until F3: the camera margin and the touch rings (saved per control), and shortcuts for trying things out.
    private DebugMenu BuildDebugMenu(Scene scene, Transform ui)
    {
        var menu = ShellWidgets.CreateDebugMenu(ui, out var opener);
        // The desktop opens it with a key; players never see a button for it.
        opener.GameObject.SetActive(false);
        // Over the tutorial overlay, under the pause canvas.
        var layer = menu.GameObject.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = DebugMenuSortingOrder;
        var key = menu.GameObject.AddComponent<KeyCodeListener>();
        key.keyCode = DebugMenuKey;
        key.onKeyDown.Bind(menu, nameof(DebugMenu.ToggleVisibility));

        var tuning = menu.GameObject.AddComponent<DebugTuning>();
        tuning.rig = Find<HospitalCameraRig>(scene);
        tuning.touchRings = Find<TouchIndicatorManager>(scene)?.GameObject;
        tuning.scriptableResourceManager = walletPointer;
        tuning.cash = cash;

        var mt = menu.Transform;
        ShellStyle.Text(mt, "Margin Label", "Camera margin", 44f, new Vector2(-250f, 250f), new Vector2(320f, 70f), bold: false);
        var slider = UIFactory.CreateSlider(mt, "Camera Margin", new Vector2(380f, 48f));
        RectTransform.Of(slider.GameObject).AnchoredPosition = new Vector2(130f, 250f);
        slider.MinValue = 0f;
        slider.MaxValue = 3f;
        slider.Value = tuning.rig.IsLive() ? tuning.rig.margin : 0.5f;
        var value = ShellStyle.Text(mt, "Margin Value", "", 44f, new Vector2(380f, 250f), new Vector2(110f, 70f));
        var margin = slider.GameObject.AddComponent<SliderManager>();
        margin.key = DebugTuning.CameraMarginKey;
        margin.valueText = value;
        margin.OnValidate();
        slider.OnValueChanged.Bind(tuning, nameof(DebugTuning.SetCameraMargin));

        ShellStyle.Text(mt, "Rings Label", "Touch rings", 44f, new Vector2(-250f, 130f), new Vector2(320f, 70f), bold: false);
        var toggle = UIFactory.CreateToggle(mt, "Touch Rings", true, new Vector2(80f, 80f));
        RectTransform.Of(toggle.GameObject).AnchoredPosition = new Vector2(0f, 130f);
        var rings = toggle.GameObject.AddComponent<ToggleManager>();
        rings.key = DebugTuning.TouchRingsKey;
        rings.OnValidate();
        toggle.OnValueChanged.Bind(tuning, nameof(DebugTuning.SetTouchRings));

        var small = ShellStyle.Button(mt, "Add 1K", "+1K cash", new Vector2(360f, 120f), new Vector2(-200f, -10f), ShellStyle.Mint, 46f);
        small.OnClick.Bind(tuning, nameof(DebugTuning.AddCash), 1000);
        var large = ShellStyle.Button(mt, "Add 100K", "+100K cash", new Vector2(360f, 120f), new Vector2(200f, -10f), ShellStyle.Mint, 46f);
        large.OnClick.Bind(tuning, nameof(DebugTuning.AddCash), 100_000);
        var max = ShellStyle.Button(mt, "Max Stations", "Max every station", new Vector2(760f, 120f), new Vector2(0f, -160f), ShellStyle.Butter, 46f);
        max.OnClick.Bind(tuning, nameof(DebugTuning.MaxStations));
        var defaults = ShellStyle.Button(mt, "Tuning Defaults", "Tuning defaults", new Vector2(760f, 120f), new Vector2(0f, -310f), ShellStyle.Sky, 46f);
        defaults.OnClick.Bind(margin, nameof(SliderManager.SetToDefaultValue));
        defaults.OnClick.Bind(rings, nameof(ToggleManager.SetToDefaultValue));
        return menu;
    }
}
