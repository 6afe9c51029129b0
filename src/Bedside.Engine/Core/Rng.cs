using System.Numerics;

namespace Bedside.Engine;

// The one home of the system generator: everything else draws from these seeded streams.
#pragma warning disable RS0030

/// <summary>
/// The shared, seedable uniform random generator. Integer ranges exclude the maximum
/// (a == b gives a); float ranges include both ends.
/// </summary>
public static class Rng
{
    private static System.Random random = new(12345);

    public static void InitState(int seed) => random = new System.Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Math.Min(1f, Value);

    public static Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Range(0f, MathF.PI * 2f);
            var r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var angle = Range(0f, MathF.PI * 2f);
            var r = MathF.Sqrt(1 - z * z);
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);
}

/// <summary>
/// A seeded random stream of its own, for a user whose draws must not move the shared
/// <see cref="Rng"/> (a bot playing the game, a tool). The same seed gives the same draws.
/// </summary>
public sealed class RandomStream(int seed)
{
    private readonly System.Random random = new(seed);

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => random.NextDouble();

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);
}
#pragma warning restore RS0030
