using Bedside.Core;
using Bedside.Engine.Animation;
using Bedside.Engine.Audio;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Insight;
using Bedside.UI;

namespace Bedside.Hospitals;

/// <summary>
/// The shell around play: the shared one-shot player with the pieces that play through it (the
/// crate landing, a station's item ready) and its mute button (also the M key); the pause panel
/// with the Escape and pause keys; the settings rows for pausing in the background and for the
/// full reset behind its confirmation.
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
    private static readonly Sprite CrossSprite = new("cross", 128f, 128f);

    private static PauseMenu BuildPauseAndReset(Scene scene, Setting settings)
    {
        var pause = PauseWidgets.CreatePauseMenu(scene, settings, ReferenceResolution);
        // The ward's statistics page, when the scene has one, is the pause panel's Statistics row.
        pause.statisticsPanel = Find<StatisticsPanel>(scene);

        var background = SettingsRows.Add(settings, PauseInBackgroundName, PauseInBackgroundCaption, ShellStyle.Butter, out var backgroundIcon);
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
        resetIcon.Sprite = CrossSprite;
        reset.OnClick.Bind(confirmation, nameof(ConfirmDialog.Ask));
        return pause;
    }
}
