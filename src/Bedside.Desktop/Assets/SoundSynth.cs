namespace Bedside.Desktop.Assets;

/// <summary>Names of the synthesised sounds.</summary>
public static class SoundNames
{
    public const string Click = "click";
    public const string Coin = "coin";
    public const string LevelUp = "level_up";
    public const string Thud = "thud";
    public const string Ready = "ready";
}

/// <summary>
/// Synthesises the game's short sounds as 16-bit mono PCM, so no sound files ship. Each sound is
/// a few oscillators under an envelope; the noise is seeded, so the clips are the same every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Every sound by name.</summary>
    public static IReadOnlyList<(string Name, Func<short[]> Make)> All { get; } =
    [
        (SoundNames.Click, Click),
        (SoundNames.Coin, Coin),
        (SoundNames.LevelUp, LevelUp),
        (SoundNames.Thud, Thud),
        (SoundNames.Ready, Ready),
    ];

    public static short[] Click()
    {
        var buffer = new float[Samples(ClickSeconds)];
        var phase = 0.0;
        var noise = new Random(7);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var freq = 1900 - (9000 * t);
            phase += 2 * Math.PI * freq / SampleRate;
            var env = MathF.Exp(-t * 90);
            var transient = t < 0.004f ? (float)((noise.NextDouble() * 2) - 1) * (1 - (t / 0.004f)) * 0.35f : 0;
            buffer[i] = ((float)Math.Sin(phase) * env * 0.6f) + transient;
        }
        return ToPcm(buffer, 0.55f);
    }

    public static short[] Coin()
    {
        var buffer = new float[Samples(CoinSeconds)];
        AddNote(buffer, 0, 0.07f, 987.77f, 0.5f, 40);
        AddNote(buffer, 0.065f, 0.35f, 1318.51f, 0.55f, 9);
        return ToPcm(buffer, 0.5f);
    }

    public static short[] LevelUp()
    {
        var buffer = new float[Samples(LevelUpSeconds)];
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var n = 0; n < notes.Length; n++)
        {
            var last = n == notes.Length - 1;
            AddNote(buffer, n * 0.085f, last ? 0.45f : 0.16f, notes[n], 0.45f, last ? 6 : 18);
        }
        return ToPcm(buffer, 0.5f);
    }

    public static short[] Thud()
    {
        var buffer = new float[Samples(ThudSeconds)];
        var phase = 0.0;
        var noise = new Random(11);
        var low = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var freq = 45 + (75 * MathF.Exp(-t * 18));
            phase += 2 * Math.PI * freq / SampleRate;
            var body = (float)Math.Sin(phase) * MathF.Exp(-t * 14);
            // A one-pole low pass turns the noise into the dull knock of the box landing.
            low += (((float)((noise.NextDouble() * 2) - 1)) - low) * 0.08f;
            var knock = low * MathF.Exp(-t * 40) * 1.6f;
            buffer[i] = (body * 0.9f) + knock;
        }
        return ToPcm(buffer, 0.7f);
    }

    // Two soft high notes, quieter than the coin: heard often, so it must not tire the ear.
    public static short[] Ready()
    {
        var buffer = new float[Samples(ReadySeconds)];
        AddNote(buffer, 0, 0.12f, 1567.98f, 0.35f, 30);
        AddNote(buffer, 0.06f, 0.2f, 2093f, 0.3f, 22);
        return ToPcm(buffer, 0.3f);
    }

    /// <summary>Length in seconds of the sound of that name, or 0 for an unknown name.</summary>
    public static float LengthOf(string name) => name switch
    {
        SoundNames.Click => ClickSeconds,
        SoundNames.Coin => CoinSeconds,
        SoundNames.LevelUp => LevelUpSeconds,
        SoundNames.Thud => ThudSeconds,
        SoundNames.Ready => ReadySeconds,
        _ => 0,
    };

    private const float ClickSeconds = 0.045f;
    private const float CoinSeconds = 0.42f;
    private const float LevelUpSeconds = 0.75f;
    private const float ThudSeconds = 0.3f;
    private const float ReadySeconds = 0.26f;

    private static int Samples(float seconds) => (int)(seconds * SampleRate);

    // A soft bell-like note: a sine with a little of its octave, quick attack, exponential decay.
    private static void AddNote(float[] buffer, float start, float length, float freq, float gain, float decay)
    {
        var first = (int)(start * SampleRate);
        var count = Math.Min(buffer.Length - first, (int)(length * SampleRate));
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var attack = MathF.Min(1, t / 0.004f);
            var release = MathF.Min(1, (length - t) / 0.02f);
            var env = attack * release * MathF.Exp(-t * decay);
            var w = 2 * MathF.PI * freq * t;
            buffer[first + i] += (MathF.Sin(w) + (0.3f * MathF.Sin(2 * w)) + (0.08f * MathF.Sin(3 * w))) * env * gain;
        }
    }

    // Normalises to the given peak and converts to 16-bit samples.
    private static short[] ToPcm(float[] buffer, float peak)
    {
        var max = 1e-6f;
        foreach (var v in buffer)
            max = MathF.Max(max, MathF.Abs(v));
        var scale = peak / max;
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(buffer[i] * scale * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }
}
