using System.Runtime.InteropServices;
using Bedside.Engine;
using Bedside.Feedback;
using Raylib_cs;

namespace Bedside.Desktop.Assets;

/// <summary>
/// Opens the audio device and turns PCM (synthesised by name, or an engine clip's samples) into
/// playable sounds. Without a device the bank stays silent: nothing is loaded or played, and
/// one line in the log says so.
/// </summary>
public sealed class SoundBank : IDisposable
{
    private readonly Dictionary<string, Sound> generated = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);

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
            Log.Info("audio: no audio device, running silent");
        return new SoundBank(ready);
    }

    /// <summary>The synthesised sound of that name (see <see cref="FeedbackSounds"/>), made on first use.</summary>
    public bool TryGetGenerated(string name, out Sound sound)
    {
        sound = default;
        if (!IsReady)
            return false;
        if (generated.TryGetValue(name, out sound))
            return true;
        foreach (var (known, make) in SoundSynth.All)
        {
            if (!string.Equals(known, name, StringComparison.Ordinal))
                continue;
            sound = Load(make(), SoundSynth.SampleRate, 1);
            generated[name] = sound;
            return true;
        }
        if (unknown.Add(name))
            Log.Warning($"audio: there is no generated sound \"{name}\"");
        return false;
    }

    /// <summary>A sound from float samples in −1..1 (interleaved when there are two channels).</summary>
    public Sound FromSamples(float[] samples, int sampleRate, int channels)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        return Load(pcm, sampleRate, Math.Clamp(channels, 1, 2));
    }

    public void Dispose()
    {
        foreach (var sound in generated.Values)
            Raylib.UnloadSound(sound);
        generated.Clear();
        if (IsReady)
            Raylib.CloseAudioDevice();
    }

    private static unsafe Sound Load(short[] pcm, int sampleRate, int channels)
    {
        var bytes = (nuint)(pcm.Length * sizeof(short));
        var data = NativeMemory.Alloc(Math.Max(bytes, 2));
        try
        {
            fixed (short* source = pcm)
                Buffer.MemoryCopy(source, data, (long)bytes, (long)bytes);
            var wave = new Wave
            {
                SampleCount = (uint)(pcm.Length / channels),
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = (uint)channels,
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
