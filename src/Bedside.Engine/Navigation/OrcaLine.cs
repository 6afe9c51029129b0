using System.Numerics;

namespace Bedside.Engine.Navigation;

/// <summary>
/// A half-plane of allowed velocities: those on the left of the line through <see cref="Point"/>
/// along <see cref="Direction"/>. Optimal reciprocal collision avoidance gives one per neighbour;
/// the small linear programs below pick the allowed velocity nearest the preferred one.
/// </summary>
internal struct OrcaLine
{
    public Vector2 Point;
    public Vector2 Direction;

    /// <summary>
    /// The half-plane that keeps agent A clear of agent B for the time horizon, with A taking
    /// <paramref name="share"/> of the needed change. <paramref name="aFirst"/> breaks the tie when
    /// both stand on the same spot with the same velocity.
    /// </summary>
    public static OrcaLine For(Vector2 pa, Vector2 va, float ra, Vector2 pb, Vector2 vb, float rb,
        float tau, float dt, float share, bool aFirst)
    {
        var relPos = pb - pa;
        var relVel = va - vb;
        var distSq = relPos.LengthSquared();
        var r = ra + rb;
        var rSq = r * r;
        Vector2 direction;
        Vector2 u;
        if (distSq > rSq)
        {
            // Not touching: the velocity obstacle is a cone cut off by a circle at the horizon.
            var w = relVel - relPos / tau;
            var wLenSq = w.LengthSquared();
            var dot = Vector2.Dot(w, relPos);
            if (dot < 0f && dot * dot > rSq * wLenSq)
            {
                var wLen = MathF.Sqrt(wLenSq);
                var unitW = w / wLen;
                direction = new Vector2(unitW.Y, -unitW.X);
                u = (r / tau - wLen) * unitW;
            }
            else
            {
                var leg = MathF.Sqrt(distSq - rSq);
                if (NavMesh.Det(relPos, w) > 0f)
                {
                    direction = new Vector2(relPos.X * leg - relPos.Y * r, relPos.X * r + relPos.Y * leg) / distSq;
                }
                else
                {
                    direction = -new Vector2(relPos.X * leg + relPos.Y * r, -relPos.X * r + relPos.Y * leg) / distSq;
                }
                u = Vector2.Dot(relVel, direction) * direction - relVel;
            }
        }
        else
        {
            // Already overlapping: push apart within this step.
            var invDt = 1f / MathF.Max(dt, 1e-4f);
            var w = relVel - relPos * invDt;
            var wLen = w.Length();
            var unitW = wLen > 1e-6f ? w / wLen : new Vector2(aFirst ? -1f : 1f, 0f);
            direction = new Vector2(unitW.Y, -unitW.X);
            u = (r * invDt - wLen) * unitW;
        }
        return new OrcaLine { Point = va + share * u, Direction = direction };
    }

    /// <summary>The best velocity on line <paramref name="i"/> that keeps the earlier lines and the speed limit.</summary>
    private static bool Lp1(ReadOnlySpan<OrcaLine> lines, int i, float radius, Vector2 opt, bool directionOpt, ref Vector2 result)
    {
        var line = lines[i];
        var dot = Vector2.Dot(line.Point, line.Direction);
        var disc = dot * dot + radius * radius - line.Point.LengthSquared();
        if (disc < 0f)
            return false;
        var sq = MathF.Sqrt(disc);
        var tLeft = -dot - sq;
        var tRight = -dot + sq;
        for (var j = 0; j < i; j++)
        {
            var other = lines[j];
            var denom = NavMesh.Det(line.Direction, other.Direction);
            var numer = NavMesh.Det(other.Direction, line.Point - other.Point);
            if (MathF.Abs(denom) <= 1e-6f)
            {
                if (numer < 0f)
                    return false;
                continue;
            }
            var t = numer / denom;
            if (denom >= 0f)
                tRight = MathF.Min(tRight, t);
            else
                tLeft = MathF.Max(tLeft, t);
            if (tLeft > tRight)
                return false;
        }
        float tBest;
        if (directionOpt)
            tBest = Vector2.Dot(opt, line.Direction) > 0f ? tRight : tLeft;
        else
            tBest = Math.Clamp(Vector2.Dot(line.Direction, opt - line.Point), tLeft, tRight);
        result = line.Point + line.Direction * tBest;
        return true;
    }

    /// <summary>
    /// The velocity nearest <paramref name="opt"/> (or furthest along it, for a direction) inside all
    /// lines and the speed circle. Returns the number of lines, or the index of the first that could
    /// not be met.
    /// </summary>
    public static int Lp2(ReadOnlySpan<OrcaLine> lines, float radius, Vector2 opt, bool directionOpt, ref Vector2 result)
    {
        if (directionOpt)
            result = opt * radius;
        else if (opt.LengthSquared() > radius * radius)
            result = Vector2.Normalize(opt) * radius;
        else
            result = opt;
        for (var i = 0; i < lines.Length; i++)
        {
            if (NavMesh.Det(lines[i].Direction, lines[i].Point - result) > 0f)
            {
                var kept = result;
                if (!Lp1(lines, i, radius, opt, directionOpt, ref result))
                {
                    result = kept;
                    return i;
                }
            }
        }
        return lines.Length;
    }

    /// <summary>When the lines cannot all be met: the velocity that breaks the worst of them the least.</summary>
    public static void Lp3(ReadOnlySpan<OrcaLine> lines, int begin, float radius, OrcaLine[] scratch, ref Vector2 result)
    {
        var distance = 0f;
        for (var i = begin; i < lines.Length; i++)
        {
            var line = lines[i];
            if (NavMesh.Det(line.Direction, line.Point - result) <= distance)
                continue;
            var n = 0;
            for (var j = 0; j < i; j++)
            {
                var other = lines[j];
                var det = NavMesh.Det(line.Direction, other.Direction);
                Vector2 point;
                if (MathF.Abs(det) <= 1e-6f)
                {
                    if (Vector2.Dot(line.Direction, other.Direction) > 0f)
                        continue;
                    point = 0.5f * (line.Point + other.Point);
                }
                else
                {
                    point = line.Point + line.Direction * (NavMesh.Det(other.Direction, line.Point - other.Point) / det);
                }
                var dir = other.Direction - line.Direction;
                var len = dir.Length();
                if (len <= 1e-9f)
                    continue;
                scratch[n++] = new OrcaLine { Point = point, Direction = dir / len };
            }
            var kept = result;
            var normal = new Vector2(-line.Direction.Y, line.Direction.X);
            if (Lp2(scratch.AsSpan(0, n), radius, normal, true, ref result) < n)
                result = kept;
            distance = NavMesh.Det(line.Direction, line.Point - result);
        }
    }
}
