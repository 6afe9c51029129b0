namespace Bedside.Characters;

/// <summary>Two integers, a minimum and a maximum, both included (designer data).</summary>
[Serializable]
public struct IntRange : IEquatable<IntRange>
{
    public int Min;
    public int Max;

    public IntRange(int min, int max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>A uniform random integer from <see cref="Min"/> to <see cref="Max"/>, both included.</summary>
    public readonly int Random() => Max <= Min ? Min : Rng.Range(Min, Max + 1);

    public readonly bool Equals(IntRange other) => Min == other.Min && Max == other.Max;

    public override readonly bool Equals(object? obj) => obj is IntRange other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Min, Max);

    public static bool operator ==(IntRange a, IntRange b) => a.Equals(b);

    public static bool operator !=(IntRange a, IntRange b) => !a.Equals(b);
}
