using Bedside.Desktop.Assets;
using Bedside.Engine;
using Bedside.Engine.Audio;
using Raylib_cs;

namespace Bedside.Desktop.Session;

/// <summary>
/// Keeps the device's sounds in step with the engine's voices after every frame: a new voice
/// starts a sound, a voice that is gone stops its sound, and volume, pitch and pause follow the
/// source. Each voice plays on its own alias of its clip's sound, so one clip can overlap itself.
/// Silent when the bank has no device.
/// </summary>
internal sealed class AudioPlayer(SoundBank bank) : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Playing> playing = [];
    private readonly List<int> finished = [];
    private int frame;

    public int PlayingCount => playing.Count;

    public void Sync(World world)
    {
        if (!bank.IsReady)
            return;
        frame++;
        var system = world.FindSystem<AudioSystem>();
        if (system is not null)
        {
            foreach (ref readonly var voice in system.Voices)
                Follow(voice);
        }
        finished.Clear();
        foreach (var (id, p) in playing)
        {
            if (p.Frame != frame)
                finished.Add(id);
        }
        foreach (var id in finished)
        {
            var p = playing[id];
            Raylib.StopSound(p.Sound);
            Raylib.UnloadSoundAlias(p.Sound);
            playing.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var p in playing.Values)
        {
            Raylib.StopSound(p.Sound);
            Raylib.UnloadSoundAlias(p.Sound);
        }
        playing.Clear();
        foreach (var (clip, sound) in clips)
        {
            // Generated sounds belong to the bank.
            if (!clip.IsGenerated)
                Raylib.UnloadSound(sound);
        }
        clips.Clear();
    }

    private void Follow(in AudioVoice voice)
    {
        if (playing.TryGetValue(voice.Id, out var p))
        {
            p.Frame = frame;
            Raylib.SetSoundVolume(p.Sound, voice.Volume);
            Raylib.SetSoundPitch(p.Sound, MathF.Max(0.05f, voice.Pitch));
            if (voice.IsPaused != p.Paused)
            {
                if (voice.IsPaused)
                    Raylib.PauseSound(p.Sound);
                else
                    Raylib.ResumeSound(p.Sound);
                p.Paused = voice.IsPaused;
            }
            // A looping voice that the device finished is started again.
            if (voice.Loop && !voice.IsPaused && !Raylib.IsSoundPlaying(p.Sound))
                Raylib.PlaySound(p.Sound);
            return;
        }
        if (!TryGetSound(voice.Clip, out var sound))
            return;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, voice.Volume);
        Raylib.SetSoundPitch(alias, MathF.Max(0.05f, voice.Pitch));
        if (!voice.IsPaused)
            Raylib.PlaySound(alias);
        playing[voice.Id] = new Playing { Sound = alias, Frame = frame, Paused = voice.IsPaused };
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (clips.TryGetValue(clip, out sound))
            return sound.FrameCount > 0;
        if (clip.IsGenerated)
            bank.TryGetGenerated(clip.GeneratorId, out sound);
        else if (clip.Samples.Length > 0)
            sound = bank.FromSamples(clip.Samples, clip.SampleRate, clip.Channels);
        clips[clip] = sound;
        return sound.FrameCount > 0;
    }

    private sealed class Playing
    {
        public Sound Sound;
        public int Frame;
        public bool Paused;
    }
}
