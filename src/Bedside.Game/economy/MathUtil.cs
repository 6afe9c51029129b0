namespace Bedside.Economy;

/// <summary>Small numeric helpers, among them the abbreviated money text of every money display.</summary>
public static class MathUtil
{
    /// <summary>Maps <paramref name="t"/> linearly from the range a..b onto c..d, without clamping.</summary>
    public static float Map(float a, float b, float c, float d, float t) => (d - c) * ((t - a) / (b - a)) + c;

    /// <summary>Rotates <paramref name="v"/> by <paramref name="delta"/> radians counter-clockwise.</summary>
    public static Vector2 Rotate(Vector2 v, float delta)
    {
        var (sin, cos) = MathF.SinCos(delta);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>
    /// The number with at most one decimal and a suffix: "M" above 999999 (truncated to whole
    /// hundred-thousands), "K" from 1000 (truncated to whole hundreds), and the number itself below
    /// 1000, negative numbers included. 1250 gives 1.2K, 1099 gives 1K, 1000000 gives 1M.
    /// </summary>
    public static string GetAbbreviatedString(int number)
    {
        // The decimal separator follows the player's number format.
        var culture = CultureInfo.CurrentCulture;
        // Amounts shown again and again (a wallet counting, prices) keep their text: one string per shown value.
        var key = number > 999999 ? (2L << 32) | (uint)(number / 100000)
            : number >= 1000 ? (1L << 32) | (uint)(number / 100)
            : (uint)number;
        var cache = abbreviated ??= new TextCache<long>();
        if (cache.TryGet(key, culture, out var text))
            return text;
        Span<char> buffer = stackalloc char[AbbreviatedLength];
        text = new string(buffer[..FormatAbbreviated(number, buffer)]);
        cache.Add(key, culture, text);
        return text;
    }

    /// <summary>Room enough for any text of <see cref="FormatAbbreviated"/>.</summary>
    public const int AbbreviatedLength = 32;

    /// <summary>
    /// Writes the text of <see cref="GetAbbreviatedString"/> into <paramref name="destination"/>
    /// (at least <see cref="AbbreviatedLength"/> long) and returns its length, for a display that
    /// changes every frame and keeps the characters itself.
    /// </summary>
    public static int FormatAbbreviated(int number, Span<char> destination)
    {
        var culture = CultureInfo.CurrentCulture;
        int written;
        var ok = number > 999999 ? (number / 100000 * 100000 / 1000000d).TryFormat(destination, out written, "0.#", culture)
            : number >= 1000 ? (number / 100 * 100 / 1000d).TryFormat(destination, out written, "0.#", culture)
            : number.TryFormat(destination, out written, "0.#", culture);
        if (!ok || written >= destination.Length)
            throw new ArgumentException("The destination is too short for the amount.", nameof(destination));
        if (number >= 1000)
            destination[written++] = number > 999999 ? 'M' : 'K';
        return written;
    }

    /// <summary>"+" and the amount, as a payment shows it; kept per amount.</summary>
    public static string GetSignedString(int amount)
    {
        var cache = signed ??= new TextCache<int>();
        if (cache.TryGet(amount, CultureInfo.InvariantCulture, out var text))
            return text;
        text = string.Format(CultureInfo.InvariantCulture, "+{0}", amount);
        cache.Add(amount, CultureInfo.InvariantCulture, text);
        return text;
    }

    [ThreadStatic]
    private static TextCache<long>? abbreviated;

    [ThreadStatic]
    private static TextCache<int>? signed;

    /// <summary>Texts by value for one culture; forgets everything when the culture changes or it grows large.</summary>
    private sealed class TextCache<T>
        where T : notnull
    {
        private const int Limit = 1024;
        private readonly Dictionary<T, string> texts = [];
        private CultureInfo? culture;

        public bool TryGet(T key, CultureInfo forCulture, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
        {
            text = null;
            return ReferenceEquals(culture, forCulture) && texts.TryGetValue(key, out text);
        }

        public void Add(T key, CultureInfo forCulture, string text)
        {
            if (!ReferenceEquals(culture, forCulture) || texts.Count >= Limit)
            {
                texts.Clear();
                culture = forCulture;
            }
            texts[key] = text;
        }
    }
}
