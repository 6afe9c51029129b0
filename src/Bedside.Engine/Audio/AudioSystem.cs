using System.Numerics;

namespace Bedside.Engine.Audio;

/// <summary>
/// One sound that is playing: a source's main clip or one of its one-shots. The host reads these
/// after each frame and keeps its device streams in step: a new <see cref="Id"/> is a sound to
/// start, an id that is gone is a sound to stop, a changed <see cref="SeekVersion"/> a jump to
/// <see cref="Time"/>. Volume, pitch, loop and pause are read live from the source.
/// </summary>
public struct AudioVoice
{
    /// <summary>Unique for the run; a restarted clip gets a new id.</summary>
    public int Id;
    public AudioSource Source;
    public AudioClip Clip;
    public bool IsOneShot;

    /// <summary>Seconds into the clip, as timed by the engine.</summary>
    public float Time;

    /// <summary>Scale of a one-shot's volume (1 for the main clip).</summary>
    public float VolumeScale;

    /// <summary>Bumped each time the time is set from outside, so the host knows to seek.</summary>
    public int SeekVersion;

    internal int StartFrame;

    /// <summary>What the host should play it at: 0 when muted; else source volume × one-shot scale × master volume.</summary>
    public readonly float Volume => Source.Mute ? 0f : Source.Volume * VolumeScale * AudioListener.Volume;

    public readonly float Pitch => Source.Pitch;

    public readonly bool Loop => !IsOneShot && Source.Loop;

    public readonly float SpatialBlend => Source.SpatialBlend;

    /// <summary>The source's world position, for spatial sounds.</summary>
    public readonly Vector3 Position => Source.Transform.Position;

    public readonly bool IsPaused => Source.PausedFlag || (AudioListener.Pause && !Source.IgnoreListenerPause);
}

/// <summary>
/// The registry of playing sounds (<see cref="Voices"/>) and their clock: before the per-frame
/// calls of every frame each sound advances by the real delta times its pitch (a sound started in
/// this frame waits for the next), and a sound that is not looping ends after its length. There
/// is no device here; the desktop host plays the voices. Once its arrays have grown nothing allocates.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private AudioVoice[] voices = new AudioVoice[16];
    private int count;
    private int nextId = 1;

    public override int Order => -100;

    /// <summary>The sounds playing now, in no particular order.</summary>
    public ReadOnlySpan<AudioVoice> Voices => voices.AsSpan(0, count);

    public int VoiceCount => count;

    public override void BeforeUpdate()
    {
        var world = World.Current;
        if (world is null)
            return;
        var dt = world.Clock.UnscaledDeltaTime;
        var frame = world.Clock.FrameCount;
        var i = 0;
        while (i < count)
        {
            ref var v = ref voices[i];
            if (v.StartFrame == frame || v.IsPaused || dt <= 0f)
            {
                i++;
                continue;
            }
            var length = v.Clip.Length;
            v.Time += dt * v.Source.Pitch;
            if (v.Time >= length)
            {
                if (v.Loop && length > 0f)
                {
                    v.Time = MathEx.Repeat(v.Time, length);
                    if (v.Time >= length)
                        v.Time = 0f;
                }
                else
                {
                    RemoveAt(i);
                    continue;
                }
            }
            i++;
        }
    }

    public override void Shutdown() => count = 0;

    internal void StartMain(AudioSource source, AudioClip clip, float time)
    {
        if (source.MainVoice >= 0)
            RemoveAt(source.MainVoice);
        source.MainVoice = Add(source, clip, false, 1f, time);
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        Add(source, clip, true, volumeScale, 0f);
        source.OneShotCount++;
    }

    internal void StopMain(AudioSource source)
    {
        if (source.MainVoice >= 0)
            RemoveAt(source.MainVoice);
    }

    internal void StopAll(AudioSource source)
    {
        var i = 0;
        while (i < count)
        {
            if (ReferenceEquals(voices[i].Source, source))
                RemoveAt(i);
            else
                i++;
        }
        source.MainVoice = -1;
        source.OneShotCount = 0;
    }

    internal float TimeOf(AudioSource source) => source.MainVoice >= 0 && source.MainVoice < count ? voices[source.MainVoice].Time : 0f;

    internal void Seek(AudioSource source, float time)
    {
        if (source.MainVoice < 0 || source.MainVoice >= count)
            return;
        ref var v = ref voices[source.MainVoice];
        v.Time = time;
        v.SeekVersion++;
    }

    private int Add(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, float time)
    {
        if (count == voices.Length)
            Array.Resize(ref voices, voices.Length * 2);
        var index = count++;
        voices[index] = new AudioVoice
        {
            Id = nextId++,
            Source = source,
            Clip = clip,
            IsOneShot = oneShot,
            VolumeScale = volumeScale,
            Time = time,
            StartFrame = World.Current?.Clock.FrameCount ?? 0,
        };
        return index;
    }

    // Swap-remove, keeping each source's index of its main voice right.
    private void RemoveAt(int index)
    {
        var removed = voices[index];
        if (removed.IsOneShot)
            removed.Source.OneShotCount = Math.Max(0, removed.Source.OneShotCount - 1);
        else if (removed.Source.MainVoice == index)
            removed.Source.MainVoice = -1;
        var last = --count;
        if (index != last)
        {
            voices[index] = voices[last];
            if (!voices[index].IsOneShot)
                voices[index].Source.MainVoice = index;
        }
        voices[last] = default;
        if (removed.Source.OneShotCount == 0 && removed.Source.MainVoice < 0)
            removed.Source.PausedFlag = false;
    }
}
