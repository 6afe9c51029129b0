using System.Numerics;

namespace Bedside.Engine.Physics;

/// <summary>An axis-aligned box in world space, kept as a centre and half sizes (the world bounds of a collider).</summary>
public readonly record struct Aabb(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public Vector3 Size => Extents * 2f;

    public static Aabb FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>The eight corners: corner i takes the maximum x when bit 0 of i is set, y for bit 1 and z for bit 2.</summary>
    public void GetCorners(Span<Vector3> corners)
    {
        if (corners.Length < 8)
            throw new ArgumentException("Eight corners are needed.", nameof(corners));
        var min = Min;
        var max = Max;
        for (var i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }

    /// <summary>True when <paramref name="point"/> lies inside or on the box.</summary>
    public bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public bool Intersects(Aabb other)
    {
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>The smallest box holding this one and <paramref name="point"/>.</summary>
    public Aabb Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>The smallest box holding this one and <paramref name="other"/>.</summary>
    public Aabb Encapsulate(Aabb other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>Distance along the ray to the box (0 when the origin is inside), or false when the ray misses it.</summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        var hit = ShapeMath.RaySlab(ray.Origin - Center, ray.Direction, Extents, out var enter, out var exit, out _);
        distance = hit ? Math.Max(enter, 0f) : 0f;
        return hit && exit >= 0f;
    }
}
