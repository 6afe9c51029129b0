namespace Bedside.UI;

/// <summary>
/// Builds the settings panel, the toast banner and the debug menu as a designer would lay them
/// out, for hospital scenes and showcases. Pieces are built switched on but wake only when their
/// scene does, so every field is set before their creation call.
/// </summary>
public static class ShellWidgets
{
    /// <summary>Names of the icons the host draws for these pieces.</summary>
    public static class Sprites
    {
        public static readonly Sprite Gear = new("gear", 128f, 128f);
        public static readonly Sprite SoundOn = new("sound_on", 128f, 128f);
        public static readonly Sprite SoundOff = new("sound_off", 128f, 128f);
        public static readonly Sprite VibrationOn = new("vibration_on", 128f, 128f);
        public static readonly Sprite VibrationOff = new("vibration_off", 128f, 128f);
        public static readonly Sprite MusicOn = new("music_on", 128f, 128f);
        public static readonly Sprite MusicOff = new("music_off", 128f, 128f);
    }

    /// <summary>
    /// The caption of the vibration switch: on a machine without a vibrator the switch governs
    /// the camera shake, so it says so. The saved key stays the same either way.
    /// </summary>
    public static string VibrationCaption => Platform.VibratorService.Current.HasVibrator ? "Vibration" : ScreenShakeCaption;

    public const string ScreenShakeCaption = "Screen shake";

    /// <summary>Seconds the settings panel takes to open or close.</summary>
    public const float SettingsAnimationLength = 0.2f;

    /// <summary>Seconds a toast stays before it has faded out.</summary>
    public const float ToastLength = 2.2f;

    /// <summary>
    /// The gear button in the top-right corner with the settings panel below it: a sound, a music
    /// and a vibration (screen shake) switch, each an icon button. The panel opens and closes with the
    /// "Setting_Open" and "Setting_Close" clips, which scale and fade it in and out.
    /// </summary>
    public static Setting CreateSettings(Transform parent)
    {
        var root = UIFactory.CreateElement(parent, "Settings", new Vector2(150f, 150f));
        ShellStyle.Pin(root, Vector2.One, new Vector2(-40f, -40f));

        var gear = ShellStyle.Button(root.Transform, "Gear", "", new Vector2(150f, 150f), Vector2.Zero, ShellStyle.Lavender);
        gear.GetComponent<Image>()!.CornerRadius = 75f;
        ShellStyle.Icon(gear.Transform, "Gear Icon", Sprites.Gear, new Vector2(100f, 100f), Vector2.Zero, ShellStyle.Ink);

        // The clips pop and fade "Panel"; the card in it shrinks to fit a low window (both about
        // the same corner under the gear), so the rows added below stay on the screen.
        var holder = UIFactory.CreateElement(root.Transform, "Panel", Vector2.Zero);
        ShellStyle.Pin(holder, new Vector2(1f, 0f), new Vector2(0f, -30f));
        holder.Pivot = Vector2.One;
        holder.GameObject.AddComponent<CanvasGroup>();
        var panel = ShellStyle.Card(holder.Transform, "Card", ShellStyle.Cream, new Vector2(520f, 630f), Vector2.Zero);
        ShellStyle.Pin(panel.RectTransform, Vector2.One, Vector2.Zero);
        panel.RectTransform.Pivot = Vector2.One;
        panel.GameObject.AddComponent<FitOnScreen>();
        var pt = panel.Transform;
        ShellStyle.Text(pt, "Title", "Settings", 64f, new Vector2(0f, 240f), new Vector2(460f, 90f));
        var sound = Switch(pt, "Sound", "Sound", new Vector2(0f, 110f), ShellStyle.Mint, out var soundIcon);
        var music = Switch(pt, "Music", "Music", new Vector2(0f, -50f), ShellStyle.Butter, out var musicIcon);
        var vibration = Switch(pt, "Vibration", VibrationCaption, new Vector2(0f, -210f), ShellStyle.Sky, out var vibrationIcon);
        holder.GameObject.SetActive(false);

        var anim = root.GameObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.Clips = [PanelClip(Setting.OpenClip, opening: true), PanelClip(Setting.CloseClip, opening: false)];
        // The panel also opens over a still game (the pause panel, a greeting page).
        anim.UpdateMode = AnimationUpdateMode.UnscaledTime;

        var setting = root.GameObject.AddComponent<Setting>();
        setting.anim = anim;
        setting.soundIcon = soundIcon;
        setting.vibrationIcon = vibrationIcon;
        setting.soundOn = Sprites.SoundOn;
        setting.soundOff = Sprites.SoundOff;
        setting.vibrateOn = Sprites.VibrationOn;
        setting.vibrateOff = Sprites.VibrationOff;
        setting.musicIcon = musicIcon;
        setting.musicOn = Sprites.MusicOn;
        setting.musicOff = Sprites.MusicOff;
        setting.panelRect = panel.RectTransform;
        setting.gearRect = gear.GetComponent<RectTransform>();
        music.OnClick.Bind(setting, nameof(Setting.OnMusicClick));
        gear.OnClick.Bind(setting, nameof(Setting.OnGearClick));
        sound.OnClick.Bind(setting, nameof(Setting.OnSoundClick));
        vibration.OnClick.Bind(setting, nameof(Setting.OnVibrateClick));
        return setting;
    }

    /// <summary>
    /// The toast banner: a dark pill with a white line of text that pops in, stays and fades (its
    /// clip plays each time the banner is switched on). It keeps off the ward: on a portrait screen
    /// just under the title row, over the progress bar and clear of the back of the room; on a
    /// landscape one, smaller, in the empty band left of the ward.
    /// </summary>
    public static Toast CreateToast(Transform parent)
    {
        var root = UIFactory.CreateElement(parent, "Toast", new Vector2(820f, 130f));
        var place = root.GameObject.AddComponent<OrientationPlacement>();
        place.portrait = new OrientationPlacement.Placement { anchor = new Vector2(0.5f, 1f), position = new Vector2(0f, -190f), scale = 0.82f };
        place.landscape = new OrientationPlacement.Placement { anchor = new Vector2(0f, 0.5f), position = new Vector2(40f, 0f), scale = 0.66f };
        var banner = ShellStyle.Card(root.Transform, "Banner", new Color(0.18f, 0.2f, 0.31f, 0.9f), new Vector2(820f, 130f), Vector2.Zero, 65f);
        banner.RaycastTarget = false;
        banner.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var text = ShellStyle.Text(banner.Transform, "Text", "", 56f, Vector2.Zero, new Vector2(760f, 110f), ShellStyle.White);

        var appear = new AnimationClip("Toast_Appear", ToastLength);
        appear.AddTrack("", "alpha", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(ToastLength - 0.4f, 1f), new Keyframe(ToastLength, 0f)));
        var pop = new AnimationCurve(new Keyframe(0f, 0.8f), new Keyframe(0.12f, 1.06f), new Keyframe(0.22f, 1f));
        appear.AddTrack("", "localScale.x", pop).AddTrack("", "localScale.y", pop);
        var animation = banner.GameObject.AddComponent<ClipAnimation>();
        animation.Clips = [appear];
        banner.GameObject.SetActive(false);

        var toast = root.GameObject.AddComponent<Toast>();
        toast.content = banner.GameObject;
        toast.text = text;
        return toast;
    }

    /// <summary>
    /// The hidden tuning menu: an empty card on a canvas group, and a small button in the
    /// bottom-left corner that shows and hides it. Callers add their sliders and toggles to the card.
    /// </summary>
    public static DebugMenu CreateDebugMenu(Transform parent, out Button opener)
    {
        // In the middle and shrunk to fit, so a low landscape window shows all of it.
        var card = ShellStyle.Card(parent, "Debug Menu", new Color(1f, 0.98f, 0.94f, 0.96f), new Vector2(900f, 900f), Vector2.Zero);
        card.GameObject.AddComponent<CanvasGroup>();
        card.GameObject.AddComponent<FitInParent>();
        ShellStyle.Text(card.Transform, "Title", "Debug", 60f, new Vector2(0f, 380f), new Vector2(800f, 90f));
        var menu = card.GameObject.AddComponent<DebugMenu>();
        opener = ShellStyle.Button(parent, "Debug Button", "Debug", new Vector2(220f, 100f), Vector2.Zero, ShellStyle.Butter, 40f);
        ShellStyle.Pin(opener.GetComponent<RectTransform>()!, new Vector2(0f, 0f), new Vector2(30f, 30f));
        opener.OnClick.Bind(menu, nameof(DebugMenu.ToggleVisibility));
        return menu;
    }

    private static Button Switch(Transform parent, string name, string caption, Vector2 position, Color color, out Image icon)
    {
        var button = ShellStyle.Button(parent, name, caption, new Vector2(440f, 130f), position, color, 52f);
        var label = button.GetComponentInChildren<Label>(true)!;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RectTransform.OffsetMin = new Vector2(150f, 0f);
        icon = ShellStyle.Icon(button.Transform, "Icon", null, new Vector2(96f, 96f), Vector2.Zero, ShellStyle.Ink);
        ShellStyle.Pin(icon.RectTransform, new Vector2(0f, 0.5f), new Vector2(30f, 0f));
        return button;
    }

    // The panel grows out of the gear's corner and fades; closing ends with the panel switched off.
    private static AnimationClip PanelClip(string clipName, bool opening)
    {
        var t = SettingsAnimationLength;
        var clip = new AnimationClip(clipName, t);
        var scale = opening
            ? new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(t * 0.7f, 1.04f), new Keyframe(t, 1f))
            : new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(t, 0.6f));
        var alpha = opening
            ? new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(t * 0.6f, 1f))
            : new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(t, 0f));
        var active = opening
            ? new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(t, 1f))
            : new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(t * 0.99f, 1f), new Keyframe(t, 0f));
        clip.AddTrack("Panel", "active", active)
            .AddTrack("Panel", "localScale.x", scale)
            .AddTrack("Panel", "localScale.y", scale)
            .AddTrack("Panel", "alpha", alpha);
        return clip;
    }
}
