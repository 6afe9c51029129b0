/*
 * Holds a colour as four independent floats and converts it to and from bytes, hexadecimal text
 * and vectors. Arithmetic and interpolation work on raw floats and treat alpha like the other
 * channels, without clamping results, so values may leave [0, 1]. Clamping and rounding happen
 * only on the way to bytes, which ToHex also goes through, so both lose precision. Hex parsing
 * runs the other way: text becomes one integer, its digits become bytes, and FromBytes scales
 * those to floats.
 */
using System.Globalization;
using System.Numerics;

namespace Bedside.Engine;

/// <summary>
/// A colour with float channels, nominally in [0, 1] (values outside are kept; the renderer
/// clamps). Shared by the renderer, the interface, particles and gradients.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    /// <summary>
    /// Alpha defaults to opaque here, but default(Color) bypasses this constructor and is
    /// transparent black.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f);

    public static Color Green => new(0f, 1f, 0f);

    public static Color Blue => new(0f, 0f, 1f);

    /// <summary>
    /// Not full red plus green: through ToHex this gives FFEB04FF.
    /// </summary>
    public static Color Yellow => new(1f, 0.92f, 0.016f);

    public static Color Cyan => new(0f, 1f, 1f);

    public static Color Magenta => new(1f, 0f, 1f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public static Color Grey => Gray;

    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Channel-wise interpolation with t clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, MathEx.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: black to white at 1.5 gives 1.5 in red, green and blue.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Each channel as a byte in 0..255 (clamped, rounded).</summary>
    public readonly (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Parses "RGB", "RGBA", "RRGGBB" or "RRGGBBAA" hexadecimal, with or without a leading '#'.
    /// Throws <see cref="FormatException"/> for anything else.
    /// </summary>
    public static Color FromHex(string hex)
    {
        if (!TryFromHex(hex, out var color))
            throw new FormatException($"'{hex}' is not a colour: expected #RGB, #RGBA, #RRGGBB or #RRGGBBAA");
        return color;
    }

    /// <inheritdoc cref="FromHex(string)"/>
    public static bool TryFromHex(string? hex, out Color color)
    {
        // Callers get transparent black whenever the result is false.
        color = default;
        if (hex is null)
            return false;
        var span = hex.AsSpan().Trim();
        if (span.Length > 0 && span[0] == '#')
            span = span[1..];
        // Parsing rejects empty text, signs, inner spaces and values beyond 32 bits, but it
        // accepts other digit counts, which the switch then turns away.
        if (!uint.TryParse(span, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
            return false;
        // The digit count picks the layout because the integer has lost its leading zeros: "0F0"
        // and "00F0" both parse to 0xF0, yet the first is opaque green and the second is blue with
        // zero alpha.
        switch (span.Length)
        {
            case 3:
                // The leftmost digit is the highest nibble, so "F80" gives 255, 136, 0, with alpha
                // left at 255.
                color = FromBytes(Nibble(bits, 2), Nibble(bits, 1), Nibble(bits, 0));
                return true;
            case 4:
                color = FromBytes(Nibble(bits, 3), Nibble(bits, 2), Nibble(bits, 1), Nibble(bits, 0));
                return true;
            case 6:
                color = FromBytes((byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
                return true;
            case 8:
                color = FromBytes((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
                return true;
            default:
                return false;
        }
    }

    /// <summary>"RRGGBBAA" in upper case, without '#'.</summary>
    public readonly string ToHex()
    {
        var (r, g, b, a) = ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2}{a:X2}");
    }

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>Channel-wise product (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too, so White * 0.5f is half transparent as well as darker.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color operator *(float k, Color a) => a * k;

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Exact comparison without tolerance: 0.5 stored as a byte returns as 128/255 and no longer
    /// equals 0.5.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    /// <summary>
    /// Clamping first keeps the cast within a byte. Ties go to the even neighbour, so 0.5 becomes
    /// 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathEx.RoundToInt(MathEx.Clamp01(channel) * 255f);

    private static byte Nibble(uint bits, int index)
    {
        var n = (bits >> (index * 4)) & 0xF;
        // Multiplying by 17 repeats the digit, as 0x8 * 17 = 0x88, so F reaches the full 255.
        return (byte)(n * 17);
    }
}
