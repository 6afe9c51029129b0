using Bedside.Feedback;

namespace Bedside.Desktop.Assets;

/// <summary>
/// Synthesises the game's sounds as 16-bit mono PCM, so no sound files ship. Each sound is a few
/// oscillators under an envelope; the noise is seeded, so the clips are the same every run. The
/// music loop is a slow chord progression whose note tails wrap round to its start, so it joins
/// end to start without a seam.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Every sound by name.</summary>
    public static IReadOnlyList<(string Name, Func<short[]> Make)> All { get; } =
    [
        (FeedbackSounds.ClickId, Click),
        (FeedbackSounds.CoinId, Coin),
        (FeedbackSounds.CoinUpId, CoinUp),
        (FeedbackSounds.CoinTopId, CoinTop),
        (FeedbackSounds.LevelUpId, LevelUp),
        (FeedbackSounds.ThudId, Thud),
        (FeedbackSounds.CheckInId, CheckIn),
        (FeedbackSounds.RefusedId, Refused),
        (FeedbackSounds.MilestoneId, Milestone),
        (FeedbackSounds.StepId, Step),
        (FeedbackSounds.FanfareId, Fanfare),
        (FeedbackSounds.MusicLoopId, MusicLoop),
        (FeedbackSounds.ReadyId, Ready),
    ];

    /// <summary>The names of the sounds that are played looping (and so may be long and end loud).</summary>
    public static IReadOnlySet<string> Loops { get; } = new HashSet<string> { FeedbackSounds.MusicLoopId };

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

    public static short[] Coin() => CoinAt(1f);

    // The same two notes raised a whole tone and a major third: payments in a row climb.
    public static short[] CoinUp() => CoinAt(1.122462f);

    public static short[] CoinTop() => CoinAt(1.259921f);

    private static short[] CoinAt(float pitch)
        => Notes(CoinSeconds, 0.5f, new(0, 0.07f, 987.77f * pitch, 0.5f, 40), new(0.065f, 0.35f, 1318.51f * pitch, 0.55f, 9));

    public static short[] LevelUp()
    {
        var buffer = new float[Samples(LevelUpSeconds)];
        AddArpeggio(buffer, [523.25f, 659.25f, 783.99f, 1046.5f], 0.085f, 0.45f, each: (0.16f, 18), last: (0.45f, 6));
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

    /// <summary>A patient checked in: a soft rising pair of notes.</summary>
    public static short[] CheckIn()
        => Notes(CheckInSeconds, 0.45f, new(0, 0.12f, 659.25f, 0.45f, 22), new(0.08f, 0.26f, 880f, 0.5f, 14));

    /// <summary>A purchase refused: two low, muffled falling notes.</summary>
    public static short[] Refused()
        => Notes(RefusedSeconds, 0.5f, new(0, 0.13f, 233.08f, 0.6f, 16), new(0.12f, 0.2f, 174.61f, 0.6f, 14));

    /// <summary>A station reached a milestone: a quick major arpeggio up to a held high note with a shimmer.</summary>
    public static short[] Milestone()
    {
        var buffer = new float[Samples(MilestoneSeconds)];
        AddArpeggio(buffer, [523.25f, 659.25f, 783.99f, 1046.5f, 1318.51f], 0.07f, 0.42f, each: (0.22f, 14), last: (0.75f, 4));
        AddNote(buffer, 0.35f, 0.7f, 1567.98f, 0.15f, 5);
        return ToPcm(buffer, 0.5f);
    }

    /// <summary>A tutorial step: a single gentle blip.</summary>
    public static short[] Step() => Notes(StepSeconds, 0.4f, new Note(0, 0.22f, 783.99f, 0.5f, 16));

    /// <summary>The next hospital bought: a short fanfare of two rising chords and a held top chord.</summary>
    public static short[] Fanfare()
    {
        var buffer = new float[Samples(FanfareSeconds)];
        float[][] chords = [[392f, 493.88f, 587.33f], [440f, 554.37f, 659.25f], [523.25f, 659.25f, 783.99f, 1046.5f]];
        float[] starts = [0f, 0.18f, 0.36f];
        for (var c = 0; c < chords.Length; c++)
        {
            var last = c == chords.Length - 1;
            foreach (var f in chords[c])
                AddNote(buffer, starts[c], last ? 1.2f : 0.2f, f, 0.3f, last ? 2.5f : 10);
        }
        return ToPcm(buffer, 0.55f);
    }

    /// <summary>
    /// The calm music loop: four bars of slow chords (C, A minor, F, G) as soft pads, with a
    /// quiet arpeggio over them and a low root on each bar. Notes that ring past the end wrap
    /// round to the start, so the loop has no seam.
    /// </summary>
    public static short[] MusicLoop()
    {
        var buffer = new float[Samples(MusicLoopSeconds)];
        var bar = MusicLoopSeconds / 4;
        float[][] chords =
        [
            [261.63f, 329.63f, 392f],
            [220f, 261.63f, 329.63f],
            [174.61f, 220f, 261.63f],
            [196f, 246.94f, 293.66f],
        ];
        for (var b = 0; b < chords.Length; b++)
        {
            var start = b * bar;
            foreach (var f in chords[b])
                AddPad(buffer, start, bar * 1.15f, f, 0.16f);
            AddPad(buffer, start, bar * 1.1f, chords[b][0] * 0.5f, 0.2f);
            // The arpeggio: eight soft notes a bar, up and back down the chord an octave higher.
            int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
            for (var n = 0; n < order.Length; n++)
                AddNote(buffer, start + (n * bar / order.Length), 0.9f, chords[b][order[n]] * 2, 0.09f, 4.5f, wrap: true);
        }
        return ToPcm(buffer, 0.35f);
    }

    // Two soft high notes, quieter than the coin: heard often, so it must not tire the ear.
    public static short[] Ready()
        => Notes(ReadySeconds, 0.3f, new(0, 0.12f, 1567.98f, 0.35f, 30), new(0.06f, 0.2f, 2093f, 0.3f, 22));

    /// <summary>Length in seconds of the sound of that name, or 0 for an unknown name.</summary>
    public static float LengthOf(string name) => name switch
    {
        FeedbackSounds.ClickId => ClickSeconds,
        FeedbackSounds.CoinId or FeedbackSounds.CoinUpId or FeedbackSounds.CoinTopId => CoinSeconds,
        FeedbackSounds.LevelUpId => LevelUpSeconds,
        FeedbackSounds.ThudId => ThudSeconds,
        FeedbackSounds.CheckInId => CheckInSeconds,
        FeedbackSounds.RefusedId => RefusedSeconds,
        FeedbackSounds.MilestoneId => MilestoneSeconds,
        FeedbackSounds.StepId => StepSeconds,
        FeedbackSounds.FanfareId => FanfareSeconds,
        FeedbackSounds.MusicLoopId => MusicLoopSeconds,
        FeedbackSounds.ReadyId => ReadySeconds,
        _ => 0,
    };

    private const float ClickSeconds = 0.045f;
    private const float CoinSeconds = 0.42f;
    private const float LevelUpSeconds = 0.75f;
    private const float ThudSeconds = 0.3f;
    private const float CheckInSeconds = 0.36f;
    private const float RefusedSeconds = 0.34f;
    private const float MilestoneSeconds = 1.1f;
    private const float StepSeconds = 0.24f;
    private const float FanfareSeconds = 1.6f;

    /// <summary>Four bars at 60 beats a minute, four beats a bar.</summary>
    public const float MusicLoopSeconds = 16f;
    private const float ReadySeconds = 0.26f;

    private static int Samples(float seconds) => (int)(seconds * SampleRate);

    // A soft bell-like note: a sine with a little of its octave, quick attack, exponential decay.
    // With wrap set, the part past the buffer's end continues at its start (for loops).
    /// <summary>One struck note: where it starts and how long it rings, in seconds, its pitch, its loudness and how fast it fades.</summary>
    private readonly record struct Note(float Start, float Length, float Freq, float Gain, float Decay);

    /// <summary>A sound of a few struck notes, mixed down to <paramref name="gain"/>.</summary>
    private static short[] Notes(float seconds, float gain, params Note[] notes)
    {
        var buffer = new float[Samples(seconds)];
        foreach (var n in notes)
            AddNote(buffer, n.Start, n.Length, n.Freq, n.Gain, n.Decay);
        return ToPcm(buffer, gain);
    }

    /// <summary>The notes one after another, <paramref name="step"/> seconds apart: each rings and fades as <paramref name="each"/> says, the last as <paramref name="last"/>.</summary>
    private static void AddArpeggio(float[] buffer, float[] freqs, float step, float gain, (float Length, float Decay) each, (float Length, float Decay) last)
    {
        for (var n = 0; n < freqs.Length; n++)
        {
            var (length, decay) = n == freqs.Length - 1 ? last : each;
            AddNote(buffer, n * step, length, freqs[n], gain, decay);
        }
    }

    private static void AddNote(float[] buffer, float start, float length, float freq, float gain, float decay, bool wrap = false)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        if (!wrap)
            count = Math.Min(buffer.Length - first, count);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var attack = MathF.Min(1, t / 0.004f);
            var release = MathF.Min(1, (length - t) / 0.02f);
            var env = attack * release * MathF.Exp(-t * decay);
            var w = 2 * MathF.PI * freq * t;
            buffer[(first + i) % buffer.Length] += (MathF.Sin(w) + (0.3f * MathF.Sin(2 * w)) + (0.08f * MathF.Sin(3 * w))) * env * gain;
        }
    }

    // A pad: a slow swell and fade of two slightly detuned sines, wrapping round the buffer's end.
    private static void AddPad(float[] buffer, float start, float length, float freq, float gain)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Sin(MathF.PI * t / length);
            env *= env;
            var w = 2 * MathF.PI * freq * t;
            var tone = MathF.Sin(w) + (0.6f * MathF.Sin(w * 1.004f)) + (0.15f * MathF.Sin(2 * w));
            buffer[(first + i) % buffer.Length] += tone * env * gain;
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
