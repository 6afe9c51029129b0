using Bedside.Core;
using Bedside.Engine.Animation;
using Bedside.Engine.Audio;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.UI;

namespace Bedside.Hospitals;

/// <summary>
/// The shell around play: the shared one-shot player with the pieces that play through it (the
/// crate landing, a station's item ready) and its mute button (also the M key).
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
}
