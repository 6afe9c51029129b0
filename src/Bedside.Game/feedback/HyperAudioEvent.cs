using Bedside.Content;

namespace Bedside.Feedback;

/// <summary>
/// A designer's sound: which clip to play each time, how loud (a random volume in a range) and on
/// which pool of the <see cref="AudioManager"/>. It remembers the source that played it last, so a
/// looping sound can be stopped or faded later.
/// </summary>
public abstract class HyperAudioEvent : DataAsset
{
    public ClipType clipType = ClipType.sfx;

    /// <summary>Minimum (x) and maximum (y) volume, 0 to 1; each play draws a volume between them, both ends included.</summary>
    public Vector2 volumeRange = Vector2.One;

    /// <summary>The source that played this event last; none before the first play or when no audio manager was there.</summary>
    [NonSerialized]
    [ContentIgnore]
    public AudioSource? cachedSource;

    /// <summary>A new random volume in <see cref="volumeRange"/> on every read.</summary>
    private float Volume => Rng.Range(volumeRange.X, volumeRange.Y);

    /// <summary>Whether the source loops the clip.</summary>
    protected virtual bool Loop => false;

    /// <summary>The clip to play this time; none when the event has nothing to play.</summary>
    protected abstract AudioClip? GetClip();

    /// <summary>Plays the event on the audio manager's pool for its clip type; without an audio manager nothing plays.</summary>
    public void PlayClip() => cachedSource = AudioManager.PlayClip(GetClip(), clipType, Volume, Loop);

    /// <summary>The positional form; see <see cref="AudioManager.PlayClip(AudioClip?, ClipType, Vector3, float, bool)"/> for its gate.</summary>
    public void PlayClip(Vector3 SourcePosition) => cachedSource = AudioManager.PlayClip(GetClip(), clipType, SourcePosition, Volume, Loop);
}

/// <summary>Always the same clip.</summary>
public class HyperAudioEvent_Simple : HyperAudioEvent
{
    public AudioClip? clip;

    protected override AudioClip? GetClip() => clip;
}

/// <summary>A clip drawn uniformly at random from a list each time.</summary>
public class HyperAudioEvent_Random : HyperAudioEvent
{
    public AudioClip[] clips = [];

    protected override AudioClip? GetClip()
    {
        if (clips.Length == 0)
        {
            Log.Error($"{nameof(HyperAudioEvent_Random)} '{name}' has no clips to play.");
            return null;
        }
        return clips[Rng.Range(0, clips.Length)];
    }
}

/// <summary>
/// The clips of a list in turn, starting again at the first after the last. The position lives in
/// the loaded asset for the whole run and is not saved.
/// </summary>
public class HyperAudioEvent_Sequenced : HyperAudioEvent
{
    public AudioClip[] clips = [];

    [NonSerialized]
    private int currentIndex;

    /// <summary>The index of the clip the next play uses.</summary>
    public int CurrentIndex
    {
        get => currentIndex;
        set => currentIndex = value;
    }

    protected override AudioClip? GetClip()
    {
        if (clips.Length == 0)
        {
            Log.Error($"{nameof(HyperAudioEvent_Sequenced)} '{name}' has no clips to play.");
            return null;
        }
        // An index set out of range from outside starts again at the first clip.
        var index = currentIndex >= 0 && currentIndex < clips.Length ? currentIndex : 0;
        currentIndex = (index + 1) % clips.Length;
        return clips[index];
    }
}

/// <summary>A looping clip, with operations to stop it and to change its volume while it plays.</summary>
public class HyperAudioEvent_loop : HyperAudioEvent
{
    public AudioClip? clip;

    protected override bool Loop => true;

    protected override AudioClip? GetClip() => clip;

    /// <summary>
    /// Stops the loop, but only while its last source still plays this clip: a source the pool
    /// has since given to another sound is left alone.
    /// </summary>
    public void StopAudio()
    {
        if (StillOwnsSource())
            AudioManager.StopSource(clipType, cachedSource!);
    }

    /// <summary>Sets the volume of the loop's source, with the same ownership test as <see cref="StopAudio"/>.</summary>
    public void SetVolume(float volume)
    {
        if (StillOwnsSource())
            cachedSource!.Volume = volume;
    }

    private bool StillOwnsSource() => cachedSource.IsLive() && clip is not null && ReferenceEquals(cachedSource.Clip, clip);
}
