namespace Bedside.Engine.Audio;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>, with loop and a playback time)
/// and any number of overlapping one-shots (<see cref="PlayOneShot"/>). Playback is timed by the
/// engine in real time (sound does not slow with the time scale) times the pitch; a non-looping
/// sound ends after its length. The host plays what <see cref="AudioSystem.Voices"/> lists.
/// </summary>
/// <remarks>
/// Muting silences the source but its sounds go on (and end) as if heard. Disabling the source or
/// switching its object off stops everything it plays; playing needs an enabled source on an active
/// object, as it does for a device. <see cref="IsPlaying"/> is true while the main clip or any
/// one-shot sounds, and false while paused.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;

    [NonCopied]
    private float pendingTime;

    [NonCopied]
    internal int MainVoice = -1;

    [NonCopied]
    internal int OneShotCount;

    [NonCopied]
    internal bool PausedFlag;

    /// <summary>The main clip. Changing it while the source plays stops the main sound.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            clip = value;
            if (MainVoice >= 0)
                World.Current?.FindSystem<AudioSystem>()?.StopMain(this);
        }
    }

    /// <summary>Loudness in [0, 1] (values outside are clamped).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : MathEx.Clamp01(value);
    }

    /// <summary>Playback rate in [0, 3]: 1 normal, 2 an octave up and twice as fast, 0 frozen.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : MathEx.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Play the main clip each time the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 plays flat (interface sounds), 1 fully placed at the object's position.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsNaN(value) ? 0f : MathEx.Clamp01(value);
    }

    /// <summary>Keep playing while <see cref="AudioListener.Pause"/> is set (menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    public bool IsPlaying => (MainVoice >= 0 || OneShotCount > 0) && !PausedFlag;

    public bool IsPaused => PausedFlag;

    /// <summary>Seconds into the main clip. Setting it seeks the playing sound, or sets where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get => MainVoice >= 0 && World.Current?.FindSystem<AudioSystem>() is { } audio ? audio.TimeOf(this) : pendingTime;
        set
        {
            var length = clip?.Length ?? 0f;
            var t = float.IsFinite(value) ? MathEx.Clamp(value, 0f, length) : 0f;
            if (MainVoice >= 0 && World.Current?.FindSystem<AudioSystem>() is { } audio)
                audio.Seek(this, t);
            else
                pendingTime = t;
        }
    }

    /// <summary>Plays the main clip from the start (or from a time set while stopped), replacing a main sound already playing.</summary>
    public void Play()
    {
        if (!CanPlay())
            return;
        PausedFlag = false;
        if (clip is null)
            return;
        var start = pendingTime;
        pendingTime = 0f;
        World.Current!.GetSystem<AudioSystem>().StartMain(this, clip, start);
    }

    /// <summary>Plays a clip over whatever already sounds, at <paramref name="volumeScale"/> of the source volume; it does not change <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Warning($"Audio source on '{GameObject?.Name}': PlayOneShot without a clip.");
            return;
        }
        if (!CanPlay())
            return;
        World.Current!.GetSystem<AudioSystem>().StartOneShot(this, oneShot, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        PausedFlag = false;
        pendingTime = 0f;
        if (MainVoice >= 0 || OneShotCount > 0)
            World.Current?.FindSystem<AudioSystem>()?.StopAll(this);
    }

    /// <summary>Holds every sound of this source where it is until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (MainVoice >= 0 || OneShotCount > 0)
            PausedFlag = true;
    }

    public void UnPause() => PausedFlag = false;

    protected override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private bool CanPlay()
    {
        if (IsActiveAndEnabled && World.Current is not null)
            return true;
        Log.Warning($"Audio source on '{GameObject?.Name}' cannot play: it is disabled or its object is switched off.");
        return false;
    }
}

/// <summary>
/// The ears of the scene: its position is where spatial sounds are heard from. The master
/// <see cref="Volume"/> and <see cref="Pause"/> apply to every source.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float volume = 1f;

    /// <summary>Master loudness in [0, 1].</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : MathEx.Clamp01(value);
    }

    /// <summary>Holds every sound (except sources that ignore it) where it is.</summary>
    public static bool Pause { get; set; }

    /// <summary>The first enabled listener, or null.</summary>
    public static AudioListener? Active
    {
        get
        {
            var list = World.Current?.Enabled<AudioListener>() ?? default;
            return list.Count > 0 ? list[0] : null;
        }
    }
}
