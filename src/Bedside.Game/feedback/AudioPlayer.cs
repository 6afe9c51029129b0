using Bedside.Core;

namespace Bedside.Feedback;

/// <summary>
/// The shared one-shot player, with the player's saved mute flag ("AudioPlayer": 1 muted, 0 not).
/// Its source is muted while the flag is set or the sound switch is off. The mute button of the
/// settings toggles the flag through <see cref="ChangeMute"/>; the pooled sound events of the
/// <see cref="AudioManager"/> do not hear the flag.
/// </summary>
public class AudioPlayer : Behaviour
{
    /// <summary>The source one-shots play on (the one on this object when not set).</summary>
    public AudioSource? audioSource;

    public static AudioPlayer? Instance { get; private set; }

    /// <summary>The saved mute flag, read from the store each time; writing saves it at once.</summary>
    public static bool SettingMute
    {
        get => SaveKeys.GetBool(SaveKeys.AudioPlayer, SaveKeys.AudioPlayerDefault);
        set => SaveKeys.SetBool(SaveKeys.AudioPlayer, value);
    }

    /// <summary>Plays a clip as a one-shot over earlier ones; nothing when there is no player or no clip.</summary>
    public static void Play(AudioClip? clip)
    {
        var player = Instance;
        if (clip is null || !player.IsLive() || !player.audioSource.IsLive())
            return;
        player.audioSource.PlayOneShot(clip);
    }

    /// <summary>Stops everything the player's source plays.</summary>
    public static void Stop()
    {
        var player = Instance;
        if (player.IsLive() && player.audioSource.IsLive())
            player.audioSource.Stop();
    }

    /// <summary>Flips the saved mute flag and applies it to the source.</summary>
    public void ChangeMute()
    {
        SettingMute = !SettingMute;
        ApplyMute();
    }

    protected override void Awake()
    {
        if (!audioSource.IsLive())
            audioSource = GetComponent<AudioSource>();
        ApplyMute();
        Instance = this;
    }

    protected override void Update() => ApplyMute();

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private void ApplyMute()
    {
        if (audioSource.IsLive())
            audioSource.Mute = SettingMute || !FeedbackSettings.IsSoundOn;
    }
}
