namespace Bedside.Engine.Audio;

/// <summary>
/// A sound as data: interleaved float PCM samples in [−1, 1] at a sample rate, or the id of a
/// generator the host synthesises it with (the desktop host makes its sounds procedurally) and
/// the generated sound's length. The engine only times clips; the host turns them into sound.
/// </summary>
public sealed class AudioClip : DataAsset
{
    public int SampleRate = 44100;
    public int Channels = 1;

    /// <summary>Interleaved samples (frame 0 of every channel, then frame 1, ...); empty for a generated clip.</summary>
    public float[] Samples = [];

    /// <summary>The host's generator for this clip; used when <see cref="Samples"/> is empty.</summary>
    public string GeneratorId = "";

    /// <summary>Length in seconds of a generated clip.</summary>
    public float GeneratedLength;

    public string Name => name;

    public bool IsGenerated => Samples.Length == 0 && !string.IsNullOrEmpty(GeneratorId);

    /// <summary>Sample frames per channel.</summary>
    public int SampleCount => Channels > 0 ? Samples.Length / Channels : 0;

    /// <summary>Seconds of sound: from the samples, or <see cref="GeneratedLength"/> for a generated clip. 0 for a clip with no valid data.</summary>
    public float Length
    {
        get
        {
            if (Samples.Length > 0)
                return SampleRate > 0 && Channels > 0 ? (float)((double)SampleCount / SampleRate) : 0f;
            return float.IsFinite(GeneratedLength) && GeneratedLength > 0f ? GeneratedLength : 0f;
        }
    }

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        return new AudioClip { name = name, Samples = samples, SampleRate = sampleRate, Channels = channels };
    }

    public static AudioClip Generated(string name, string generatorId, float length, int sampleRate = 44100, int channels = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(generatorId);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        return new AudioClip { name = name, GeneratorId = generatorId, GeneratedLength = length, SampleRate = sampleRate, Channels = channels };
    }
}
