using System.Numerics;

namespace Bedside.Engine;

/// <summary>
/// Scalar, vector and rotation helpers on top of System.Numerics.
/// </summary>
/// <remarks>
/// Axis convention, fixed for the whole engine: +X is right, +Y is up, +Z is forward. Rotations
/// are System.Numerics quaternions and follow the right-hand rule for positive angles, so a
/// positive turn about +Y (yaw) carries forward (+Z) toward right (+X), a positive turn about +X
/// (pitch) tips forward down toward −Y, and a positive turn about +Z (roll) carries right toward up.
/// <c>a * b</c> applies <c>b</c> first, then <c>a</c>. Euler angles are degrees and are applied
/// about Z first, then X, then Y (all about the fixed parent axes): Euler(x, y, z) = Ry·Rx·Rz.
/// Angles given to and returned by this class are degrees unless a name says otherwise.
/// </remarks>
public static class MathEx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    private const double DegToRadD = Math.PI / 180.0;
    private const double RadToDegD = 180.0 / Math.PI;

    // Below this squared length a direction is treated as zero.
    private const float DirectionEpsilonSq = 1e-15f;

    /// <summary>Rounds to the nearest integer; a value exactly halfway goes to the even neighbour (10.5 → 10, 11.5 → 12, −2.5 → −2).</summary>
    public static int RoundToInt(float value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <inheritdoc cref="RoundToInt(float)"/>
    public static int RoundToInt(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>Rounds to the nearest whole value with ties to even, as a float.</summary>
    public static float Round(float value) => MathF.Round(value, MidpointRounding.ToEven);

    public static int FloorToInt(float value) => (int)MathF.Floor(value);

    public static int CeilToInt(float value) => (int)MathF.Ceiling(value);

    /// <summary>1 for zero and positive values, −1 for negative ones (unlike <see cref="MathF.Sign(float)"/>, never 0).</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Linear interpolation of vectors with <paramref name="t"/> clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <inheritdoc cref="Lerp(Vector3, Vector3, float)"/>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Interpolates angles in degrees along the shorter way round, t clamped to [0, 1].</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
            return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <inheritdoc cref="MoveTowards(float, float, float)"/>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distanceSq = delta.LengthSquared();
        if (distanceSq == 0f || (maxDistanceDelta >= 0f && distanceSq <= maxDistanceDelta * maxDistanceDelta))
            return target;
        return current + delta / MathF.Sqrt(distanceSq) * maxDistanceDelta;
    }

    /// <summary>Like <see cref="MoveTowards(float, float, float)"/> for angles in degrees, going the shorter way round.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
            return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>True when a and b differ by no more than a small relative tolerance (absolute near zero).</summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>Wraps <paramref name="t"/> into [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Goes from 0 up to <paramref name="length"/> and back down as t grows.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>The shortest signed difference from <paramref name="current"/> to <paramref name="target"/> in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        if (delta > 180f)
            delta -= 360f;
        return delta;
    }

    // ---- critically damped smoothing ----

    /// <summary>
    /// Moves a value toward a target like a critically damped spring that reaches it in about
    /// <paramref name="smoothTime"/> seconds. <paramref name="velocity"/> carries the state
    /// between calls (start it at 0). Never overshoots the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
        => SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>
    /// <see cref="SmoothDamp(float, float, ref float, float, float)"/> with a top speed: the
    /// distance the spring pulls on is at most <paramref name="maxSpeed"/> × smooth time.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var (omega, e, maxChange) = Spring(smoothTime, maxSpeed, deltaTime);
        var change = current - target;
        change = Clamp(change, -maxChange, maxChange);
        // The spring pulls toward a target moved to within reach; the original target still decides overshoot.
        var reachTarget = current - change;
        var tmp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * tmp) * e;
        var result = reachTarget + (change + tmp) * e;
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>Critically damped smoothing of a position; see <see cref="SmoothDamp(float, float, ref float, float, float)"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
        => SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>Critically damped smoothing of a position with a top speed; see <see cref="SmoothDamp(float, float, ref float, float, float, float)"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var (omega, e, maxChange) = Spring(smoothTime, maxSpeed, deltaTime);
        var change = current - target;
        var changeSq = change.LengthSquared();
        if (changeSq > maxChange * maxChange)
            change = change / MathF.Sqrt(changeSq) * maxChange;
        var reachTarget = current - change;
        var tmp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * tmp) * e;
        var result = reachTarget + (change + tmp) * e;
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }

    /// <summary>
    /// The spring's stiffness, its decay over <paramref name="deltaTime"/> (a close fit of e^−x) and
    /// the farthest it pulls at the top speed.
    /// </summary>
    private static (float Omega, float Decay, float MaxChange) Spring(float smoothTime, float maxSpeed, float deltaTime)
    {
        var st = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / st;
        var x = omega * deltaTime;
        return (omega, 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x), maxSpeed * st);
    }

    /// <summary>Critically damped smoothing of an angle in degrees, going the shorter way round.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime)
        => SmoothDampAngle(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <inheritdoc cref="SmoothDampAngle(float, float, ref float, float, float)"/>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
        => SmoothDamp(current, current + DeltaAngle(current, target), ref velocity, smoothTime, maxSpeed, deltaTime);

    /// <summary>
    /// Critically damped smoothing of a rotation along the shorter arc to <paramref name="target"/>.
    /// <paramref name="angularVelocity"/> is the rate, in degrees per second, at which the
    /// remaining angle changes (negative while closing in); start it at 0.
    /// </summary>
    public static Quaternion SmoothDamp(Quaternion current, Quaternion target, ref float angularVelocity, float smoothTime, float deltaTime)
        => SmoothDamp(current, target, ref angularVelocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <inheritdoc cref="SmoothDamp(Quaternion, Quaternion, ref float, float, float)"/>
    public static Quaternion SmoothDamp(Quaternion current, Quaternion target, ref float angularVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var angle = Angle(current, target);
        if (angle <= 0f)
        {
            angularVelocity = 0f;
            return target;
        }
        var remaining = SmoothDamp(angle, 0f, ref angularVelocity, smoothTime, maxSpeed, deltaTime);
        return SlerpUnclamped(current, target, 1f - remaining / angle);
    }

    // ---- angles ----

    /// <summary>The unsigned angle between two directions in degrees, in [0, 180]; 0 when either is (near) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < DirectionEpsilonSq || to.LengthSquared() < DirectionEpsilonSq)
            return 0f;
        // atan2 of the cross and dot products stays accurate for small and near-opposite angles, where acos does not.
        double ax = from.X, ay = from.Y, az = from.Z, bx = to.X, by = to.Y, bz = to.Z;
        var cx = ay * bz - az * by;
        var cy = az * bx - ax * bz;
        var cz = ax * by - ay * bx;
        var cross = Math.Sqrt(cx * cx + cy * cy + cz * cz);
        var dot = ax * bx + ay * by + az * bz;
        return (float)(Math.Atan2(cross, dot) * RadToDegD);
    }

    /// <summary>
    /// The angle in degrees from <paramref name="from"/> to <paramref name="to"/>, positive when the
    /// turn is counter-clockwise about <paramref name="axis"/> by the right-hand rule (so +Z to +X about +Y is +90).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>The angle between two rotations in degrees: 2·acos(min(|q1·q2|, 1)); q and −q are the same rotation.</summary>
    /// <remarks>The dot product is taken in double precision over the quaternions' own lengths, so float rounding of a unit quaternion does not show as a small false angle.</remarks>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var lengths = Math.Sqrt(SquaredLength(a) * SquaredLength(b));
        if (lengths == 0.0)
            return 0f;
        var dot = Math.Abs((double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z + (double)a.W * b.W) / lengths;
        return (float)(2.0 * Math.Acos(Math.Min(dot, 1.0)) * RadToDegD);
    }

    private static double SquaredLength(Quaternion q) => (double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W;

    // ---- rotations ----

    /// <summary>A rotation of <paramref name="degrees"/> about <paramref name="axis"/> (right-hand rule).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < DirectionEpsilonSq)
            return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);
    }

    /// <summary>
    /// The rotation whose forward (+Z) is <paramref name="forward"/> and whose up leans toward
    /// <paramref name="up"/>: z = forward normalised, x = up × z normalised, y = z × x. A zero
    /// forward gives identity. When up is parallel to forward, the shortest turn from +Z to forward is used.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < DirectionEpsilonSq)
            return Quaternion.Identity;
        var zl = Math.Sqrt((double)forward.X * forward.X + (double)forward.Y * forward.Y + (double)forward.Z * forward.Z);
        double zx = forward.X / zl, zy = forward.Y / zl, zz = forward.Z / zl;
        // x = up × z
        var xx = up.Y * zz - up.Z * zy;
        var xy = up.Z * zx - up.X * zz;
        var xz = up.X * zy - up.Y * zx;
        var xl = Math.Sqrt(xx * xx + xy * xy + xz * xz);
        var upLength = Math.Sqrt((double)up.X * up.X + (double)up.Y * up.Y + (double)up.Z * up.Z);
        if (xl <= 1e-6 * upLength || upLength == 0.0)
            return FromToRotation(Vector3.UnitZ, forward);
        xx /= xl;
        xy /= xl;
        xz /= xl;
        // y = z × x
        var yx = zy * xz - zz * xy;
        var yy = zz * xx - zx * xz;
        var yz = zx * xy - zy * xx;
        return FromBasis(xx, xy, xz, yx, yy, yz, zx, zy, zz);
    }

    /// <summary><see cref="LookRotation(Vector3, Vector3)"/> with +Y as up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto direction <paramref name="to"/>; identity when either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < DirectionEpsilonSq || to.LengthSquared() < DirectionEpsilonSq)
            return Quaternion.Identity;
        var a = Normalize(from);
        var b = Normalize(to);
        var dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        if (dot < -1.0 + 1e-12)
        {
            // Opposite directions: half a turn about any axis perpendicular to from.
            var axis = Math.Abs(a.X) < 0.9 ? Cross(a, (1, 0, 0)) : Cross(a, (0, 1, 0));
            var n = Normalize(axis);
            return new Quaternion((float)n.X, (float)n.Y, (float)n.Z, 0f);
        }
        var c = Cross(a, b);
        var w = 1.0 + dot;
        var length = Math.Sqrt(c.X * c.X + c.Y * c.Y + c.Z * c.Z + w * w);
        return new Quaternion((float)(c.X / length), (float)(c.Y / length), (float)(c.Z / length), (float)(w / length));
    }

    /// <summary>Spherical interpolation with t clamped to [0, 1], along the shorter arc.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc without clamping t.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        double ax = a.X, ay = a.Y, az = a.Z, aw = a.W;
        double bx = b.X, by = b.Y, bz = b.Z, bw = b.W;
        var dot = ax * bx + ay * by + az * bz + aw * bw;
        if (dot < 0.0)
        {
            // q and −q are the same rotation; flipping b takes the shorter arc.
            dot = -dot;
            bx = -bx;
            by = -by;
            bz = -bz;
            bw = -bw;
        }
        double wa, wb;
        if (dot > 0.9999995)
        {
            // Nearly the same rotation: linear blend, normalised below, avoids dividing by sin(θ) ≈ 0.
            wa = 1.0 - t;
            wb = t;
        }
        else
        {
            var theta = Math.Acos(Math.Min(dot, 1.0));
            var sin = Math.Sin(theta);
            wa = Math.Sin((1.0 - t) * theta) / sin;
            wb = Math.Sin(t * theta) / sin;
        }
        var x = wa * ax + wb * bx;
        var y = wa * ay + wb * by;
        var z = wa * az + wb * bz;
        var w = wa * aw + wb * bw;
        var length = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (length == 0.0)
            return Quaternion.Identity;
        return new Quaternion((float)(x / length), (float)(y / length), (float)(z / length), (float)(w / length));
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= 0f || maxDegrees >= angle)
            return to;
        return SlerpUnclamped(from, to, maxDegrees / angle);
    }

    /// <summary>Turns direction <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDegrees"/> while its length moves toward the target's by at most <paramref name="maxLengthDelta"/>.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxDegrees, float maxLengthDelta)
    {
        var currentLength = current.Length();
        var targetLength = target.Length();
        if (currentLength < 1e-7f || targetLength < 1e-7f)
            return MoveTowards(current, target, maxLengthDelta);
        var turn = RotateTowards(Quaternion.Identity, FromToRotation(current, target), maxDegrees);
        var direction = Vector3.Transform(current / currentLength, turn);
        return direction * MoveTowards(currentLength, targetLength, maxLengthDelta);
    }

    /// <summary>
    /// A rotation from Euler angles in degrees: about Z by <paramref name="z"/>, then about X by
    /// <paramref name="x"/>, then about Y by <paramref name="y"/> (Ry·Rx·Rz).
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var hx = x * DegToRadD * 0.5;
        var hy = y * DegToRadD * 0.5;
        var hz = z * DegToRadD * 0.5;
        double sx = Math.Sin(hx), cx = Math.Cos(hx);
        double sy = Math.Sin(hy), cy = Math.Cos(hy);
        double sz = Math.Sin(hz), cz = Math.Cos(hz);
        // Expanded product qY · qX · qZ.
        return new Quaternion(
            (float)(cy * sx * cz + sy * cx * sz),
            (float)(sy * cx * cz - cy * sx * sz),
            (float)(cy * cx * sz - sy * sx * cz),
            (float)(cy * cx * cz + sy * sx * sz));
    }

    /// <inheritdoc cref="Euler(float, float, float)"/>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles in degrees of a rotation, in the order of <see cref="Euler(float, float, float)"/>,
    /// each in [0, 360). X (pitch) comes out in [0, 90] ∪ [270, 360); at ±90° pitch, where yaw
    /// and roll turn about the same axis, all of the turn is put in Y and Z is 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        var norm = x * x + y * y + z * z + w * w;
        if (norm == 0.0)
            return Vector3.Zero;
        // Matrix entries of the normalised rotation (column vectors: v' = R v).
        var s = 2.0 / norm;
        var m00 = 1.0 - s * (y * y + z * z);
        var m02 = s * (x * z + w * y);
        var m10 = s * (x * y + w * z);
        var m11 = 1.0 - s * (x * x + z * z);
        var m12 = s * (y * z - w * x);
        var m20 = s * (x * z - w * y);
        var m22 = 1.0 - s * (x * x + y * y);
        // R = Ry·Rx·Rz gives m12 = −sin(pitch), m10 = cos(pitch)·sin(roll), m11 = cos(pitch)·cos(roll).
        var cosPitch = Math.Sqrt(m10 * m10 + m11 * m11);
        var pitch = Math.Atan2(-m12, cosPitch);
        double yaw, roll;
        if (cosPitch > 1e-6)
        {
            yaw = Math.Atan2(m02, m22);
            roll = Math.Atan2(m10, m11);
        }
        else
        {
            yaw = Math.Atan2(-m20, m00);
            roll = 0.0;
        }
        return new Vector3(WrapDegrees(pitch * RadToDegD), WrapDegrees(yaw * RadToDegD), WrapDegrees(roll * RadToDegD));
    }

    /// <summary>A quaternion scaled to unit length; identity for a zero quaternion.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        var lengthSq = q.LengthSquared();
        return lengthSq < 1e-20f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    private static float WrapDegrees(double degrees)
    {
        var d = degrees % 360.0;
        if (d < 0.0)
            d += 360.0;
        var f = (float)d;
        // A value just below 0 can round up to exactly 360 in single precision.
        return f >= 360f ? 0f : f;
    }

    // Quaternion of the rotation whose columns are the images of +X, +Y and +Z.
    private static Quaternion FromBasis(double m00, double m10, double m20, double m01, double m11, double m21, double m02, double m12, double m22)
    {
        double x, y, z, w;
        var trace = m00 + m11 + m22;
        if (trace > 0.0)
        {
            var s = Math.Sqrt(trace + 1.0) * 2.0;
            w = 0.25 * s;
            x = (m21 - m12) / s;
            y = (m02 - m20) / s;
            z = (m10 - m01) / s;
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = Math.Sqrt(1.0 + m00 - m11 - m22) * 2.0;
            w = (m21 - m12) / s;
            x = 0.25 * s;
            y = (m01 + m10) / s;
            z = (m02 + m20) / s;
        }
        else if (m11 > m22)
        {
            var s = Math.Sqrt(1.0 + m11 - m00 - m22) * 2.0;
            w = (m02 - m20) / s;
            x = (m01 + m10) / s;
            y = 0.25 * s;
            z = (m12 + m21) / s;
        }
        else
        {
            var s = Math.Sqrt(1.0 + m22 - m00 - m11) * 2.0;
            w = (m10 - m01) / s;
            x = (m02 + m20) / s;
            y = (m12 + m21) / s;
            z = 0.25 * s;
        }
        var length = Math.Sqrt(x * x + y * y + z * z + w * w);
        return new Quaternion((float)(x / length), (float)(y / length), (float)(z / length), (float)(w / length));
    }

    private static (double X, double Y, double Z) Normalize(Vector3 v)
    {
        var length = Math.Sqrt((double)v.X * v.X + (double)v.Y * v.Y + (double)v.Z * v.Z);
        return (v.X / length, v.Y / length, v.Z / length);
    }

    private static (double X, double Y, double Z) Normalize((double X, double Y, double Z) v)
    {
        var length = Math.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);
        return (v.X / length, v.Y / length, v.Z / length);
    }

    private static (double X, double Y, double Z) Cross((double X, double Y, double Z) a, (double X, double Y, double Z) b)
        => (a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
}
