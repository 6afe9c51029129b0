using System.Runtime.InteropServices;
using Bedside.Engine;
using Raylib_cs;

namespace Bedside.Desktop.Assets;

/// <summary>
/// Opens the audio device and turns the synthesised clips into playable sounds. Without a
/// device the bank stays silent: every play call is ignored, and one line says so in the log.
/// </summary>
public sealed class SoundBank : IDisposable
{
    private readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);

    private SoundBank(bool ready) => IsReady = ready;

    /// <summary>Whether an audio device is open.</summary>
    public bool IsReady { get; }

    public static SoundBank Open()
    {
        // The audio layer prints several warnings when there is no device; one line of our own is enough.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            Log.Info("audio: no audio device, running silent");
            return new SoundBank(false);
        }

        var bank = new SoundBank(true);
        foreach (var (name, make) in SoundSynth.All)
            bank.sounds[name] = Load(make());
        return bank;
    }

    /// <summary>Plays a sound by name; unknown names and a missing device are ignored.</summary>
    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (!IsReady || !sounds.TryGetValue(name, out var sound))
            return;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        foreach (var sound in sounds.Values)
            Raylib.UnloadSound(sound);
        sounds.Clear();
        if (IsReady)
            Raylib.CloseAudioDevice();
    }

    private static unsafe Sound Load(short[] pcm)
    {
        var bytes = (nuint)(pcm.Length * sizeof(short));
        var data = NativeMemory.Alloc(bytes);
        try
        {
            fixed (short* source = pcm)
                Buffer.MemoryCopy(source, data, (long)bytes, (long)bytes);
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }
}
