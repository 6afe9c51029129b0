namespace Bedside.Engine;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per
/// unit of time) with which the curve arrives at and leaves the key. An infinite tangent makes
/// the segment on that side a step that holds the earlier key's value.
/// </summary>
public struct Keyframe : IEquatable<Keyframe>
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public readonly bool Equals(Keyframe other)
        => Time.Equals(other.Time) && Value.Equals(other.Value) && InTangent.Equals(other.InTangent) && OutTangent.Equals(other.OutTangent);

    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Time, Value, InTangent, OutTangent);

    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);

    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);
}

/// <summary>
/// A curve through keys ordered by time, cubic Hermite between neighbouring keys using their
/// tangents. Before the first key the first key's value holds and after the last key the last
/// key's value holds; one key gives a constant and no key gives 0. Evaluating does not allocate.
/// </summary>
/// <remarks>Serializable, so that template copies get their own copy of the keys.</remarks>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] keys;
    private int count;

    public AnimationCurve()
    {
        keys = [];
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = [];
        Keys = keys;
    }

    /// <summary>The keys in time order. Reading returns a copy; setting copies and sorts the given keys (one key per time: a later duplicate replaces an earlier one).</summary>
    public Keyframe[] Keys
    {
        get => keys.AsSpan(0, count).ToArray();
        set
        {
            keys = new Keyframe[Math.Max(4, value.Length)];
            count = 0;
            foreach (var key in value)
            {
                var index = IndexOfTime(key.Time);
                if (index >= 0)
                    keys[index] = key;
                else
                    Insert(~index, key);
            }
        }
    }

    public int Length => count;

    public Keyframe this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
            return keys[index];
        }
    }

    /// <summary>Adds a key with flat tangents; returns its index, or −1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key; returns its index, or −1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        var index = IndexOfTime(key.Time);
        if (index >= 0)
            return -1;
        index = ~index;
        Insert(index, key);
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/>; returns the key's new index after re-sorting, or −1 if another key already has the new time.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
        var existing = IndexOfTime(key.Time);
        if (existing >= 0 && existing != index)
            return -1;
        RemoveKey(index);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
        Array.Copy(keys, index + 1, keys, index, count - index - 1);
        count--;
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        if (count == 0)
            return 0f;
        if (count == 1 || time <= keys[0].Time)
            return keys[0].Value;
        var last = keys[count - 1];
        if (time >= last.Time)
            return last.Value;

        // First key strictly after time; its predecessor starts the segment.
        int lo = 1, hi = count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time > time)
                hi = mid;
            else
                lo = mid + 1;
        }
        return Hermite(keys[lo - 1], keys[lo], time);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1); a single key when the times are equal.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>A flat curve of <paramref name="value"/> from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, value));
        return new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        var s = (time - a.Time) / dt;
        var m0 = a.OutTangent * dt;
        var m1 = b.InTangent * dt;
        if (float.IsInfinity(m0) || float.IsInfinity(m1))
            return a.Value;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value
            + (s3 - 2f * s2 + s) * m0
            + (-2f * s3 + 3f * s2) * b.Value
            + (s3 - s2) * m1;
    }

    // Index of the key at exactly this time, or the bitwise complement of where it would go.
    private int IndexOfTime(float time)
    {
        int lo = 0, hi = count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var t = keys[mid].Time;
            if (t == time)
                return mid;
            if (t < time)
                lo = mid + 1;
            else
                hi = mid - 1;
        }
        return ~lo;
    }

    private void Insert(int index, Keyframe key)
    {
        if (count == keys.Length)
            Array.Resize(ref keys, Math.Max(4, keys.Length * 2));
        Array.Copy(keys, index, keys, index + 1, count - index);
        keys[index] = key;
        count++;
    }
}
