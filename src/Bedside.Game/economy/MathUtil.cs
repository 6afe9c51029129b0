using System.Globalization;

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
        if (number > 999999)
            return (number / 100000 * 100000 / 1000000d).ToString("0.#", culture) + "M";
        if (number >= 1000)
            return (number / 100 * 100 / 1000d).ToString("0.#", culture) + "K";
        return number.ToString("0.#", culture);
    }
}
