/*
 * Works out in world space whether and where shapes, points, rays and swept spheres meet, keeping
 * no state between calls. A ColliderShape is built by one of its three factories, which also fills
 * the Bounds that PhysicsWorld tests first to reject far colliders cheaply. The survivors go to
 * ShapeMath, whose entry points branch on Kind and pass the work to a helper for that shape. Box
 * tests first turn their input into the box's own frame, where the box is axis-aligned at the
 * origin, and turn points and normals back afterwards. Ray and sweep distances are world units
 * only when the direction has unit length, so callers normalize it first.
 */
using System.Numerics;

namespace Bedside.Engine.Physics;

/// <summary>
/// Box is the zero value, so a default ColliderShape reads as a box of no size. The switches below
/// handle boxes in their default branch, so a new kind without its own case would be tested as a
/// box.
/// </summary>
internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's shape in world space, with scale already applied: an oriented box (centre,
/// rotation, half sizes), a sphere (centre, radius) or a capsule (segment A–B, radius).
/// </summary>
internal struct ColliderShape
{
    /// <summary>
    /// Decides which fields carry meaning: a box uses Rotation and HalfExtents, a sphere Radius, a
    /// capsule A, B and Radius. Center and Bounds are set for all three.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// Must be of unit length, because the tests use its conjugate as its inverse.
    /// </summary>
    public Quaternion Rotation;
    /// <summary>
    /// Measured along the box's own axes, not the world's. Components must not be negative, since
    /// they serve as the limits -h to h when clamping.
    /// </summary>
    public Vector3 HalfExtents;
    public float Radius;
    public Vector3 A;
    public Vector3 B;
    /// <summary>
    /// World-aligned box enclosing the shape, computed once by the factory. Changing another field
    /// later leaves it stale, and queries would then skip real hits.
    /// </summary>
    public Aabb Bounds;

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        // With row vectors, row n of this matrix is the world direction of the box's local axis n.
        // Half sizes (2, 1, 1) turned 45 degrees about Y give a world X half size of 0.707 * 2 +
        // 0.707 * 1, about 2.12.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Each world half size is the sum of the box's rotated half axes projected on that world axis.
        var extents = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return new ColliderShape { Kind = ShapeKind.Box, Center = center, Rotation = rotation, HalfExtents = halfExtents, Bounds = new Aabb(center, extents) };
    }

    public static ColliderShape Sphere(Vector3 center, float radius)
        => new() { Kind = ShapeKind.Sphere, Center = center, Rotation = Quaternion.Identity, Radius = radius, Bounds = new Aabb(center, new Vector3(radius)) };

    /// <summary>
    /// The ends may coincide; the capsule then acts as a sphere, because the segment helpers treat
    /// a very short axis as a point.
    /// </summary>
    public static ColliderShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new ColliderShape
        {
            Kind = ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            Rotation = Quaternion.Identity,
            Radius = radius,
            A = a,
            B = b,
            Bounds = Aabb.FromMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r),
        };
    }
}

/// <summary>Exact geometric tests between rays, points, spheres, capsules and oriented boxes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 0.00003 units counts
    /// as a point.
    /// </summary>
    private const float Epsilon = 1e-9f;

    // ---- points ----

    public static Vector3 ClosestPoint(in ColliderShape s, Vector3 p)
    {
        // A point inside the shape or on its surface comes back unchanged, so the offset from the
        // result to it is zero and gives no direction.
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                var v = p - s.Center;
                var d2 = v.LengthSquared();
                // The division is reached only when d2 exceeds the squared radius, so it cannot be
                // zero. With radius 2 and v = (6, 0, 0) the scale is 2 / 6 and the result lies 2
                // units from the centre.
                return d2 <= s.Radius * s.Radius ? p : s.Center + v * (s.Radius / MathF.Sqrt(d2));
            }
            case ShapeKind.Capsule:
            {
                // A capsule is a sphere slid along its axis, so the nearest axis point serves as
                // the centre of a sphere test.
                var q = ClosestOnSegment(p, s.A, s.B);
                var v = p - q;
                var d2 = v.LengthSquared();
                return d2 <= s.Radius * s.Radius ? p : q + v * (s.Radius / MathF.Sqrt(d2));
            }
            default:
            {
                var inv = Quaternion.Conjugate(s.Rotation);
                var local = Vector3.Transform(p - s.Center, inv);
                var clamped = Vector3.Clamp(local, -s.HalfExtents, s.HalfExtents);
                // Returning p itself when clamping changed nothing spares an inside point the
                // rounding of two rotations.
                return clamped == local ? p : s.Center + Vector3.Transform(clamped, s.Rotation);
            }
        }
    }

    /// <summary>True when a sphere at <paramref name="center"/> with <paramref name="radius"/> touches the shape.</summary>
    public static bool OverlapsSphere(in ColliderShape s, Vector3 center, float radius)
    {
        // Squared distances are compared, which avoids a square root, and equality counts as
        // touching: radii 1 and 2 with centres 3 apart give 9 <= 9.
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                var r = s.Radius + radius;
                return Vector3.DistanceSquared(center, s.Center) <= r * r;
            }
            case ShapeKind.Capsule:
            {
                var r = s.Radius + radius;
                return DistanceSquaredToSegment(center, s.A, s.B) <= r * r;
            }
            default:
            {
                var local = Vector3.Transform(center - s.Center, Quaternion.Conjugate(s.Rotation));
                // The distance is 0 for a centre inside the box, so that case passes with any
                // radius.
                return DistanceSquaredToBox(local, s.HalfExtents) <= radius * radius;
            }
        }
    }

    /// <summary>True when two shapes overlap or touch.</summary>
    public static bool Overlaps(in ColliderShape a, in ColliderShape b)
    {
        // The order of these checks narrows the pairs: once spheres are handled, only capsules and
        // boxes remain. The test is symmetric, so the arguments may be swapped to fit a helper.
        if (a.Kind == ShapeKind.Sphere)
            return OverlapsSphere(b, a.Center, a.Radius);
        if (b.Kind == ShapeKind.Sphere)
            return OverlapsSphere(a, b.Center, b.Radius);
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            // Two capsules touch when their axes come within the sum of the radii.
            var r = a.Radius + b.Radius;
            return SegmentSegmentDistanceSquared(a.A, a.B, b.A, b.B) <= r * r;
        }
        if (a.Kind == ShapeKind.Capsule)
            return CapsuleBox(a, b);
        if (b.Kind == ShapeKind.Capsule)
            return CapsuleBox(b, a);
        return BoxBox(a, b);
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // Guards the division below against a segment of no length.
        if (len2 < Epsilon)
            return a;
        // Fraction of the way from a to b, clamped to stay on the segment. For a = (0, 0, 0), b =
        // (4, 0, 0) and p = (6, 1, 0) it is 24 / 16 = 1.5, cut to 1, which gives b.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static float DistanceSquaredToSegment(Vector3 p, Vector3 a, Vector3 b)
        => Vector3.DistanceSquared(p, ClosestOnSegment(p, a, b));

    /// <summary>Squared distance from a point to an axis-aligned box centred at the origin (0 inside).</summary>
    public static float DistanceSquaredToBox(Vector3 local, Vector3 half)
        => (local - Vector3.Clamp(local, -half, half)).LengthSquared();

    /// <summary>Squared distance between segments p1–q1 and p2–q2 (closest points by clamped parameters).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        // s runs along the first segment and t along the second, both from 0 to 1. The branches
        // for very short segments come first because the general case divides by both squared
        // lengths.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
            return r.LengthSquared();
        if (a <= Epsilon)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                // Tends to zero as the segments become parallel. Many pairs are then equally near,
                // so s starts at 0 and the steps for t below correct it where needed.
                var denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // Best t for the chosen s. If it falls outside 0 to 1, t is pinned to that end and
                // s is solved again for the end point; clamping t alone could leave s at a point
                // that is not the nearest.
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    private static bool CapsuleBox(in ColliderShape capsule, in ColliderShape box)
    {
        // Moving the axis ends into the box's frame leaves lengths alone, so the capsule's radius
        // can be used unchanged.
        var inv = Quaternion.Conjugate(box.Rotation);
        var p0 = Vector3.Transform(capsule.A - box.Center, inv);
        var p1 = Vector3.Transform(capsule.B - box.Center, inv);
        return SegmentBoxDistanceSquared(p0, p1, box.HalfExtents) <= capsule.Radius * capsule.Radius;
    }

    /// <summary>Squared distance between a segment and an axis-aligned box centred at the origin.</summary>
    public static float SegmentBoxDistanceSquared(Vector3 p0, Vector3 p1, Vector3 half)
    {
        // Deliberately not normalized: RaySlab's parameters are then fractions of the segment,
        // which is why they are compared with 0 and 1. From (-3, 0, 0) to (3, 0, 0) through a box
        // of half size 1 they are 1/3 and 2/3, so the distance is 0.
        var dir = p1 - p0;
        if (dir.LengthSquared() < Epsilon)
            return DistanceSquaredToBox(p0, half);
        if (RaySlab(p0, dir, half, out var enter, out var exit, out _) && enter <= 1f && exit >= 0f)
            return 0f;
        // The squared distance to a convex box is a convex function along the segment, so a
        // golden-section search finds its minimum.
        const float Ratio = 0.618034f;
        float lo = 0f, hi = 1f;
        // The two probes sit at about 0.382 and 0.618 of the interval. With this ratio, one of
        // them lands on a probe position of the shortened interval, so each pass needs just one
        // new distance.
        var x1 = hi - Ratio * (hi - lo);
        var x2 = lo + Ratio * (hi - lo);
        var f1 = DistanceSquaredToBox(p0 + dir * x1, half);
        var f2 = DistanceSquaredToBox(p0 + dir * x2, half);
        // Each pass keeps 0.618 of the interval, so 40 passes shrink it to a few billionths of the
        // segment.
        for (var i = 0; i < 40; i++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - Ratio * (hi - lo);
                f1 = DistanceSquaredToBox(p0 + dir * x1, half);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + Ratio * (hi - lo);
                f2 = DistanceSquaredToBox(p0 + dir * x2, half);
            }
        }
        // The probes approach the ends without reaching them, so both ends are measured directly
        // for the case where the minimum lies there.
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(DistanceSquaredToBox(p0, half), DistanceSquaredToBox(p1, half)));
    }

    /// <summary>Separating-axis test of two oriented boxes (the 3 + 3 face axes and the 9 edge cross products).</summary>
    private static bool BoxBox(in ColliderShape a, in ColliderShape b)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        // The matrix rows are the box's axes in world space.
        Span<Vector3> ua = [new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33)];
        Span<Vector3> ub = [new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33)];
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                // Holds the cosine between axis i of a and axis j of b, which together describe
                // b's orientation in a's frame.
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                // The small bias keeps near-parallel edges from producing a false separating axis.
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        }
        var d = b.Center - a.Center;
        // Offset between the centres, measured along a's axes.
        Span<float> t = [Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2])];
        Span<float> ea = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z];
        Span<float> eb = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];

        for (var i = 0; i < 3; i++)
        {
            // Half the width of b's shadow on a's axis i. The boxes are apart when the centre
            // offset exceeds both half widths: unrotated boxes of half size 1 are apart at 3
            // units, but count as touching at 2.
            var rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb)
                return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            // Column j of r turns the offset from a's axes onto b's axis j.
            var dist = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(dist) > ra + eb[j])
                return false;
        }
        for (var i = 0; i < 3; i++)
        {
            // The axis tested is a's axis i crossed with b's axis j. It has no component along
            // either of them, so only the other two axes of each box add to the widths. It is not
            // normalized, which is harmless because both sides of the comparison scale alike.
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                var rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                var dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb)
                    return false;
            }
        }
        // For two convex boxes, finding no gap on any of these 15 axes proves that they overlap.
        return true;
    }

    // ---- rays (direction of unit length) ----

    /// <summary>
    /// Clips a line against an axis-aligned box centred at the origin. Gives the entry and exit
    /// parameters (in units of <paramref name="dir"/>) and the axis of the entry face.
    /// </summary>
    public static bool RaySlab(Vector3 origin, Vector3 dir, Vector3 half, out float enter, out float exit, out int axis)
    {
        // The interval starts as the whole line and each axis cuts it down. Results may be
        // negative, meaning behind the origin, so callers check the signs themselves. From (-5, 0,
        // 0) along +X with half size 1 the result is enter 4, exit 6, axis 0.
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = dir[i];
            var h = half[i];
            // A line parallel to this pair of faces never crosses them: it lies between them all
            // along or misses the box. Handling it here also avoids dividing by zero.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (MathF.Abs(o) > h)
                    return false;
                continue;
            }
            var inv = 1f / d;
            var t1 = (-h - o) * inv;
            var t2 = (h - o) * inv;
            // A negative direction meets the far face first, so the two crossings are put in
            // order.
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            if (t1 > enter)
            {
                enter = t1;
                axis = i;
            }
            if (t2 < exit)
                exit = t2;
            // The line has left one pair of faces before entering another. Equal values still
            // pass, so grazing an edge counts.
            if (enter > exit)
                return false;
        }
        return true;
    }

    /// <summary>
    /// The first point where the ray enters the shape, within <paramref name="maxDistance"/>.
    /// A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in ColliderShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        bool hit;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                hit = RaySphere(origin, dir, s.Center, s.Radius, out distance);
                normal = hit ? Vector3.Normalize(origin + dir * distance - s.Center) : default;
                break;
            case ShapeKind.Capsule:
                hit = RayCapsule(origin, dir, s.A, s.B, s.Radius, out distance, out normal);
                break;
            default:
                hit = RayBox(s, origin, dir, out distance, out normal);
                break;
        }
        // The limit is applied last, so distance and normal may be filled even when the result is
        // false; use them only after true.
        return hit && distance <= maxDistance;
    }

    private static bool RayBox(in ColliderShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var inv = Quaternion.Conjugate(s.Rotation);
        var lo = Vector3.Transform(origin - s.Center, inv);
        // Rotation keeps the direction's length, so the entry parameter found in this frame is
        // also the world distance.
        var ld = Vector3.Transform(dir, inv);
        var h = s.HalfExtents;
        // The comparison is strict, so an origin exactly on a face is not inside; a ray going
        // inward from there hits at distance 0.
        if (MathF.Abs(lo.X) < h.X && MathF.Abs(lo.Y) < h.Y && MathF.Abs(lo.Z) < h.Z)
            return false;
        if (!RaySlab(lo, ld, h, out var enter, out var exit, out var axis) || exit < 0f || enter < 0f || axis < 0)
            return false;
        var ln = Vector3.Zero;
        // The entry face looks back against the ray: moving along +X, the ray enters through the
        // -X face.
        ln[axis] = ld[axis] > 0 ? -1f : 1f;
        distance = enter;
        normal = Vector3.Transform(ln, s.Rotation);
        return true;
    }

    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, out float distance)
    {
        distance = 0;
        var m = origin - center;
        // Negative when the origin is inside the sphere, and zero on its surface.
        var c = m.LengthSquared() - radius * radius;
        if (c < 0f)
            return false;
        var b = Vector3.Dot(m, dir);
        // Starting outside and moving away from the centre, the ray cannot meet the sphere.
        if (b > 0f)
            return false;
        var disc = b * b - c;
        if (disc < 0f)
            return false;
        // The smaller root is the entry; the maximum clears tiny negatives left by rounding. From
        // 5 units away, aimed at the centre of a sphere of radius 1, b = -5 and c = 24 give 5 - 1
        // = 4.
        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>Ray against a capsule: the nearest entry into its side or either end sphere.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float radius, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var r2 = radius * radius;
        if (DistanceSquaredToSegment(origin, a, b) < r2)
            return false;
        // The side and both end spheres are tried, and the smallest entry distance wins. The
        // capsule is their union, so a ray starting outside enters it where it first enters one of
        // them.
        var best = float.PositiveInfinity;
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 > Epsilon)
        {
            // Entry into the infinite cylinder around the axis, kept when it falls between the ends.
            var ao = origin - a;
            var abd = Vector3.Dot(ab, dir);
            var abao = Vector3.Dot(ab, ao);
            // Quadratic for the cylinder, multiplied through by len2 to avoid a division. qa nears
            // zero when the ray runs along the axis; the side is then skipped, and the end spheres
            // give the hit.
            var qa = len2 - abd * abd;
            var qb = len2 * Vector3.Dot(ao, dir) - abao * abd;
            var qc = len2 * ao.LengthSquared() - abao * abao - r2 * len2;
            if (qa > Epsilon)
            {
                var disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    var t = (-qb - MathF.Sqrt(disc)) / qa;
                    // Position of the hit along the axis, scaled so that 0 is end a and len2 is
                    // end b. For an axis from (0, 0, 0) to (0, 4, 0), radius 1 and a ray from (-5,
                    // 2, 0) along +X, t = (80 - 16) / 16 = 4 and along = 8 of 16, so the side is
                    // hit.
                    var along = abao + t * abd;
                    if (t >= 0f && along >= 0f && along <= len2)
                    {
                        best = t;
                        var p = origin + dir * t;
                        normal = Vector3.Normalize(p - (a + ab * (along / len2)));
                    }
                }
            }
        }
        if (RaySphere(origin, dir, a, radius, out var ta) && ta < best)
        {
            best = ta;
            normal = Vector3.Normalize(origin + dir * ta - a);
        }
        // With a very short axis the sphere at a already stands for the whole capsule.
        if (len2 > Epsilon && RaySphere(origin, dir, b, radius, out var tb) && tb < best)
        {
            best = tb;
            normal = Vector3.Normalize(origin + dir * tb - b);
        }
        if (float.IsPositiveInfinity(best))
            return false;
        distance = best;
        return true;
    }

    /// <summary>
    /// A sphere of <paramref name="radius"/> swept along the ray: the distance at which it first
    /// touches the shape, with the contact point and the surface normal there. A sphere that
    /// already overlaps the shape at the start does not hit it.
    /// </summary>
    public static bool SphereCast(in ColliderShape s, Vector3 origin, Vector3 dir, float radius, float maxDistance, out float distance, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        bool hit;
        switch (s.Kind)
        {
            // Sweeping a sphere equals casting its centre as a ray at the shape grown by the
            // radius. A sphere of radius 1 moving towards one of radius 2 centred 10 units away
            // stops at 10 - 3 = 7.
            case ShapeKind.Sphere:
                hit = RaySphere(origin, dir, s.Center, s.Radius + radius, out distance);
                break;
            case ShapeKind.Capsule:
                hit = RayCapsule(origin, dir, s.A, s.B, s.Radius + radius, out distance, out _);
                break;
            default:
                hit = SweepSphereBox(s, origin, dir, radius, out distance);
                break;
        }
        if (!hit || distance > maxDistance)
            return false;
        var sweptCenter = origin + dir * distance;
        // The contact is taken on the shape at its real size, not the grown one.
        point = ClosestPoint(s, sweptCenter);
        var n = sweptCenter - point;
        // The centre lies on the surface itself when the radius is zero, so there is no offset to
        // normalize and the normal falls back to facing the sweep.
        normal = n.LengthSquared() > Epsilon ? Vector3.Normalize(n) : -dir;
        return true;
    }

    // The box grown by the radius is the union of three boxes grown along one axis each and
    // twelve capsules along its edges; the sweep enters it where the ray enters the first of them.
    private static bool SweepSphereBox(in ColliderShape s, Vector3 origin, Vector3 dir, float radius, out float distance)
    {
        distance = 0;
        var inv = Quaternion.Conjugate(s.Rotation);
        var lo = Vector3.Transform(origin - s.Center, inv);
        var ld = Vector3.Transform(dir, inv);
        var h = s.HalfExtents;
        if (DistanceSquaredToBox(lo, h) < radius * radius)
            return false;
        var best = float.PositiveInfinity;
        for (var k = 0; k < 3; k++)
        {
            // Growing all axes at once would add square corners the sphere does not reach: for
            // half size 1 and radius 1, (2, 2, 2) is about 1.73 from the real corner.
            var grown = h;
            grown[k] += radius;
            if (RaySlab(lo, ld, grown, out var enter, out var exit, out _) && exit >= 0f && enter >= 0f && enter < best)
                best = enter;
        }
        // With no radius the grown boxes equal the box itself, and the edges add nothing.
        if (radius > 0f)
        {
            for (var k = 0; k < 3; k++)
            {
                var k1 = (k + 1) % 3;
                var k2 = (k + 2) % 3;
                for (var corner = 0; corner < 4; corner++)
                {
                    // The two bits of corner choose the signs on the other two axes, giving the
                    // four edges parallel to axis k; corner 1 means +k1 and -k2. The capsules'
                    // round ends also cover the box's corners, so these need no test of their own.
                    var p0 = Vector3.Zero;
                    p0[k1] = (corner & 1) == 0 ? -h[k1] : h[k1];
                    p0[k2] = (corner & 2) == 0 ? -h[k2] : h[k2];
                    var p1 = p0;
                    p0[k] = -h[k];
                    p1[k] = h[k];
                    if (RayCapsule(lo, ld, p0, p1, radius, out var t, out _) && t < best)
                        best = t;
                }
            }
        }
        if (float.IsPositiveInfinity(best))
            return false;
        distance = best;
        return true;
    }
}
