using System.Numerics;

namespace Bedside.Engine.Navigation;

/// <summary>
/// Steps a set of agents over one navigation mesh: computes requested paths, then moves every agent
/// along its path with reciprocal velocity obstacles (ORCA) for avoidance. All agents decide on their
/// new velocity from the same snapshot before any of them moves, so a step with the same input gives
/// the same output.
/// <para>
/// Avoidance: an agent steers around every agent at least as important as itself (equal ones share
/// the effort; a more important one leaves it all to us) and ignores less important ones. Agents
/// without a path stand and are not pushed: walkers of any importance steer wholly around them, and
/// a new plan bends round those that stand on its way. A standing agent steps aside only for an
/// agent whose end point it stands on. Jams come undone by these rules: a blocked agent steps to its
/// right (to its left when its right has no room); one jammed for 1.5 s stops giving way to its
/// equals for 1 s; one held up for 1 s by a more important or a standing agent plans a way round it;
/// one jammed for 2 s plans again; one held up near its end point by someone standing there,
/// appearing there or heading there too counts as arrived; and one that has got no closer to its
/// destination for 6 s is moved along its path past the block, with a warning in the log.
/// </para>
/// <para>
/// A plan that leads nowhere from where the agent stands is made again from the nearest walkable
/// point, and then every half second while the request stays pending; after 3 s the agent is moved
/// to its destination, with a warning.
/// </para>
/// </summary>
public sealed class NavCrowd
{
    private const float SideStepAngle = 60f * (MathF.PI / 180f);
    private const float StuckPushTime = 1.5f;
    private const float StuckArriveTime = 0.25f;
    private const float PushDuration = 1f;
    private const float DetourTime = 1f;
    private const float ProgressStep = 0.05f;
    private const float ReplanTime = 2f;
    private const float StandingArriveTime = 1f;
    private const float InvalidRetryTime = 0.5f;

    /// <summary>Seconds an agent may get no closer to its destination before it is moved past the block.</summary>
    public const float MovePastTime = 6f;

    /// <summary>Seconds a request may find no way on before the agent is moved to its destination.</summary>
    public const float InvalidMovePastTime = 3f;

    // Ways round a standing agent kept clear of it by this much beyond the two radii.
    private const float BypassMargin = 0.1f;
    private const int MaxBypasses = 8;

    private readonly List<NavAgentState> agents = [];
    private readonly OrcaLine[] lines;
    private readonly OrcaLine[] projected;
    private readonly List<Vector3> detour = new(32);
    private readonly List<NavAgentState> cluster = new(16);
    private readonly List<int> near = new(64);
    private readonly List<int> nearOther = new(64);
    private readonly int[] neighborIndex;
    private readonly float[] neighborDistance;
    private bool[] avoids = new bool[16];
    // What avoidance asks of each agent, taken as it starts and read straight from arrays while
    // looking for neighbours: most agents in the cells looked at are out of reach or ignored.
    private Vector2[] flatPositions = new Vector2[16];
    private float[] flatSpeeds = new float[16];
    private float[] radii = new float[16];
    private int[] priorities = new int[16];
    private bool[] standing = new bool[16];
    private int[] cellNext = new int[16];
    private int[] cellHead = [];
    private float cellSize;
    private float gridMinX;
    private float gridMinZ;
    private int gridWidth;
    private int gridHeight;
    private float maxRadius;
    private float fastestMoving;
    private NavMesh? lastMesh;

    public NavCrowd(int maxNeighbors = 8)
    {
        MaxNeighbors = Math.Max(1, maxNeighbors);
        lines = new OrcaLine[MaxNeighbors];
        projected = new OrcaLine[MaxNeighbors];
        neighborIndex = new int[MaxNeighbors];
        neighborDistance = new float[MaxNeighbors];
    }

    /// <summary>The mesh agents walk on. Setting a new one makes every agent with a path plan again.</summary>
    public NavMesh? NavMesh { get; set; }

    /// <summary>How far ahead, in seconds, agents look for collisions with each other.</summary>
    public float AvoidanceTimeHorizon { get; set; } = 1f;

    /// <summary>How many of the nearest agents each agent steers around.</summary>
    public int MaxNeighbors { get; }

    public IReadOnlyList<NavAgentState> Agents => agents;

    public void Add(NavAgentState agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        if (agent.Crowd == this)
            return;
        if (agent.Crowd is not null)
            throw new InvalidOperationException("The agent already belongs to another crowd.");
        agent.Crowd = this;
        agents.Add(agent);
        if (avoids.Length < agents.Count)
        {
            Array.Resize(ref avoids, agents.Count * 2);
            Array.Resize(ref cellNext, agents.Count * 2);
            Array.Resize(ref flatPositions, agents.Count * 2);
            Array.Resize(ref flatSpeeds, agents.Count * 2);
            Array.Resize(ref radii, agents.Count * 2);
            Array.Resize(ref priorities, agents.Count * 2);
            Array.Resize(ref standing, agents.Count * 2);
        }
        if (agent.NeedsSnap)
            agent.SnapIfPossible();
    }

    public bool Remove(NavAgentState agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        if (agent.Crowd != this)
            return false;
        agent.Crowd = null;
        return agents.Remove(agent);
    }

    /// <summary>
    /// One navigation update: pending paths are computed first (even when <paramref name="dt"/> is 0),
    /// then every enabled agent moves for <paramref name="dt"/> seconds.
    /// </summary>
    public void Step(float dt) => Step(dt, int.MaxValue);

    /// <summary>A step of frame <paramref name="frame"/>: requests made in that frame wait for the next one.</summary>
    internal void Step(float dt, int frame)
    {
        var mesh = NavMesh;
        if (mesh != lastMesh)
        {
            lastMesh = mesh;
            foreach (var a in agents)
            {
                if (!a.Enabled)
                    continue;
                a.NeedsSnap = true;
                if (a.HasPath || a.PathPending)
                    a.NeedsReplan = true;
            }
        }
        if (mesh is null || mesh.IsEmpty)
            return;

        foreach (var a in agents)
        {
            a.Standing = a.Enabled && !a.HasPath && !a.PathPending;
            if (a.Enabled && a.NeedsSnap)
                a.SnapIfPossible();
        }
        // Plans look up the agents standing near their legs on the grid.
        FillGrid(mesh);
        foreach (var a in agents)
        {
            if (!a.Enabled)
                continue;
            var deferred = a.PathPending && a.RequestFrame >= frame;
            if (!deferred && (a.PathPending || (a.NeedsReplan && a.WantsPath)))
            {
                if (a.InvalidTime > 0f && a.ReplanCooldown > 0f)
                    a.InvalidTime += dt;
                else
                    Plan(mesh, a, dt);
            }
        }
        if (!(dt > 0f))
            return;

        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            avoids[i] = a.Enabled && Prepare(a, dt);
            flatPositions[i] = NavMesh.Flat(a.Position);
            flatSpeeds[i] = NavMesh.Flat(a.Velocity).Length();
            radii[i] = a.Radius;
            priorities[i] = a.AvoidancePriority;
            standing[i] = a.Standing;
        }
        for (var i = 0; i < agents.Count; i++)
        {
            if (avoids[i])
                agents[i].NewVelocity = Avoid(mesh, i, dt);
        }
        for (var i = 0; i < agents.Count; i++)
        {
            if (avoids[i])
                Move(mesh, agents[i], dt);
        }
    }

    private void Plan(NavMesh mesh, NavAgentState a, float dt)
    {
        var isNew = a.PathPending;
        var complete = mesh.FindPath(a.Position, a.RequestedDestination, a.PathCorners);
        if (a.PathCorners.Count < 2 && !StandsAtGoal(mesh, a))
        {
            // Nothing leads on from here: plan again from the nearest walkable point.
            var near = mesh.ClosestPoint(a.Position);
            if (NavMesh.Flat(near) != NavMesh.Flat(a.Position))
            {
                a.SetPosition(near);
                a.OnPath = false;
                complete = mesh.FindPath(a.Position, a.RequestedDestination, a.PathCorners);
            }
        }
        if (a.PathCorners.Count < 2 && !StandsAtGoal(mesh, a))
        {
            a.InvalidTime += MathF.Max(dt, 1e-3f);
            if (a.InvalidTime <= InvalidMovePastTime)
            {
                a.KeepRequest();
                a.ReplanCooldown = InvalidRetryTime;
                return;
            }
            var goal = mesh.ClosestPoint(a.RequestedDestination);
            Log.Warning(FormattableString.Invariant(
                $"Navigation: {a.Name ?? "an agent"} found no way on from ({a.Position.X:0.##}, {a.Position.Z:0.##}) for {InvalidMovePastTime:0.#} s and was moved to its destination ({goal.X:0.##}, {goal.Z:0.##})."));
            a.PathCorners.Clear();
            a.PathCorners.Add(a.Position);
            a.PathCorners.Add(goal);
            a.AcceptPath(true);
            a.Arrive();
            return;
        }
        if (a.PathCorners.Count >= 2)
            RouteAroundStanding(mesh, a);
        a.AcceptPath(complete, keepProgress: !isNew);
    }

    private static bool StandsAtGoal(NavMesh mesh, NavAgentState a)
        => Vector2.DistanceSquared(NavMesh.Flat(a.Position), NavMesh.Flat(mesh.ClosestPoint(a.RequestedDestination))) <= 1e-6f;

    /// <summary>
    /// Bends a fresh path round the agents that stand on it (their path-less bodies are not in the
    /// mesh): each leg that runs through one gets a corner beside it, on the side the leg passes
    /// on, if that side leaves room. Those standing at the start (touching us already) or on the end
    /// point (where we are going) are left to avoidance.
    /// </summary>
    private void RouteAroundStanding(NavMesh mesh, NavAgentState a)
    {
        var corners = a.PathCorners;
        var end = NavMesh.Flat(corners[^1]);
        var added = 0;
        for (var k = 0; k < corners.Count - 1 && added < MaxBypasses; k++)
        {
            var p0 = NavMesh.Flat(corners[k]);
            var p1 = NavMesh.Flat(corners[k + 1]);
            var leg = p1 - p0;
            var length = leg.Length();
            if (length < 1e-4f)
                continue;
            var d = leg / length;
            var blocker = -1;
            var blockerT = float.PositiveInfinity;
            var pad = new Vector2(a.Radius + maxRadius);
            Gather(Vector2.Min(p0, p1) - pad, Vector2.Max(p0, p1) + pad, near);
            foreach (var j in near)
            {
                var b = agents[j];
                if (b == a || !b.Standing)
                    continue;
                var pb = NavMesh.Flat(b.Position);
                var reach = a.Radius + b.Radius;
                if (Vector2.DistanceSquared(pb, end) < reach * reach || Vector2.DistanceSquared(pb, NavMesh.Flat(corners[0])) < reach * reach)
                    continue;
                var t = Math.Clamp(Vector2.Dot(pb - p0, d), 0f, length);
                var inner = reach - 0.02f;
                if (Vector2.DistanceSquared(p0 + d * t, pb) < inner * inner && t < blockerT)
                {
                    blocker = j;
                    blockerT = t;
                }
            }
            if (blocker < 0 || !TryBypass(mesh, a, agents[blocker], p0, p1, d, out var q))
                continue;
            corners.Insert(k + 1, mesh.Lift(q));
            added++;
            // The leg up to the new corner may pass another.
            k--;
        }
    }

    private bool TryBypass(NavMesh mesh, NavAgentState a, NavAgentState b, Vector2 p0, Vector2 p1, Vector2 d, out Vector2 q)
    {
        var pb = NavMesh.Flat(b.Position);
        var left = new Vector2(-d.Y, d.X);
        var clearance = a.Radius + b.Radius + BypassMargin;
        // First on the side the leg already passes on.
        var first = NavMesh.Det(d, pb - p0) > 0f ? -1f : 1f;
        for (var k = 0; k < 2; k++)
        {
            var side = k == 0 ? first : -first;
            q = pb + left * (side * clearance);
            if (mesh.IsWalkable(q) && mesh.SegmentFree(p0, q) && mesh.SegmentFree(q, p1) && ClearOfStanding(a, q))
                return true;
        }
        // It stands in a row or a knot too close to pass through (a queue): round the end of it.
        FindCluster(a, b);
        for (var k = 0; k < 2; k++)
        {
            var side = k == 0 ? first : -first;
            var outer = pb;
            var reach = float.NegativeInfinity;
            foreach (var member in cluster)
            {
                var pm = NavMesh.Flat(member.Position);
                var along = Vector2.Dot(pm - pb, left) * side;
                if (along > reach)
                {
                    reach = along;
                    outer = pm;
                }
            }
            q = outer + left * (side * clearance);
            if (mesh.IsWalkable(q) && mesh.SegmentFree(p0, q) && mesh.SegmentFree(q, p1) && ClearOfStanding(a, q))
                return true;
        }
        q = default;
        return false;
    }

    // The standing agents linked to b by gaps too narrow for a to pass through.
    private void FindCluster(NavAgentState a, NavAgentState b)
    {
        cluster.Clear();
        cluster.Add(b);
        for (var i = 0; i < cluster.Count; i++)
        {
            var pc = NavMesh.Flat(cluster[i].Position);
            var pad = new Vector2(cluster[i].Radius + maxRadius + 2f * a.Radius + BypassMargin);
            Gather(pc - pad, pc + pad, nearOther);
            foreach (var j in nearOther)
            {
                var other = agents[j];
                if (other == a || !other.Standing || cluster.Contains(other))
                    continue;
                var gap = cluster[i].Radius + other.Radius + 2f * a.Radius + BypassMargin;
                if (Vector2.DistanceSquared(NavMesh.Flat(other.Position), pc) < gap * gap)
                    cluster.Add(other);
            }
        }
    }

    private bool ClearOfStanding(NavAgentState a, Vector2 q)
    {
        var pad = new Vector2(a.Radius + maxRadius);
        Gather(q - pad, q + pad, nearOther);
        foreach (var j in nearOther)
        {
            var b = agents[j];
            if (b == a || !b.Standing)
                continue;
            var reach = a.Radius + b.Radius;
            if (Vector2.DistanceSquared(NavMesh.Flat(b.Position), q) < reach * reach)
                return false;
        }
        return true;
    }

    /// <summary>Works out the speed and velocity the agent wants this step.</summary>
    private static bool Prepare(NavAgentState a, float dt)
    {
        var velocity = NavMesh.Flat(a.Velocity);
        var speed = velocity.Length();
        var maxUp = MathF.Min(a.Speed, speed + a.Acceleration * dt);
        var maxDown = MathF.Max(0f, speed - a.Acceleration * dt);
        a.ReplanCooldown = MathF.Max(0f, a.ReplanCooldown - dt);
        if (a.HasPath)
        {
            var desired = 0f;
            if (!a.IsStopped)
            {
                var left = a.RemainingDistance - a.StoppingDistance;
                if (a.StoppingDistance <= 0f || left > 0f)
                {
                    // The fastest speed from which braking by the acceleration every step still
                    // stops within the distance left: v²/2a plus half a step at v.
                    var half = 0.5f * a.Acceleration * dt;
                    var brake = MathF.Sqrt(half * half + 2f * a.Acceleration * MathF.Max(0f, left)) - half;
                    desired = MathF.Min(a.Speed, brake);
                }
            }
            var newSpeed = Math.Clamp(desired, maxDown, MathF.Max(maxDown, maxUp));
            var toTarget = NavMesh.Flat(a.PathCorners[a.CornerIndex]) - NavMesh.Flat(a.Position);
            var len = toTarget.Length();
            a.NewSpeed = newSpeed;
            a.PreferredVelocity = len > 1e-6f ? toTarget * (newSpeed / len) : Vector2.Zero;
            return true;
        }
        // Without a path the agent wants to stand, but still gives way to the others.
        a.NewSpeed = maxDown;
        a.PreferredVelocity = speed > 0f ? velocity * (maxDown / speed) : Vector2.Zero;
        return true;
    }

    private Vector2 Avoid(NavMesh mesh, int self, float dt)
    {
        var a = agents[self];
        a.Blocker = -1;
        var pa = NavMesh.Flat(a.Position);
        var va = NavMesh.Flat(a.Velocity);
        var tau = MathF.Max(0.01f, AvoidanceTimeHorizon);

        // An agent jammed for a while stops giving way to its equals, so a knot of them always
        // comes undone: the others still give way to it.
        if (a.StuckTime > StuckPushTime)
        {
            a.PushTime = PushDuration;
            a.StuckTime = 0f;
        }
        var pushing = a.PushTime > 0f;
        a.PushTime -= dt;
        var count = 0;
        // Others can close in no faster than they move now and we can at most at our top speed.
        var reach = a.Radius + maxRadius + (a.Speed + fastestMoving) * tau;
        // No agent's own range below is wider than this (same sums of no larger terms).
        var reachSquared = reach * reach;
        var x0 = CellX(pa.X - reach);
        var x1 = CellX(pa.X + reach);
        var z0 = CellZ(pa.Y - reach);
        var z1 = CellZ(pa.Y + reach);
        for (var cz = z0; cz <= z1; cz++)
        {
            for (var cx = x0; cx <= x1; cx++)
            {
                for (var j = cellHead[cz * gridWidth + cx]; j >= 0; j = cellNext[j])
                {
                    var d = Vector2.DistanceSquared(pa, flatPositions[j]);
                    if (d > reachSquared || j == self)
                        continue;
                    if (a.Standing)
                    {
                        // A standing agent steps aside only for one whose end point it stands on.
                        var b = agents[j];
                        if (!b.HasPath || !EndsAt(b, pa, a.Radius + b.Radius))
                            continue;
                    }
                    else if (!standing[j] && (priorities[j] > a.AvoidancePriority
                        || (pushing && priorities[j] == a.AvoidancePriority)))
                    {
                        continue;
                    }
                    var range = a.Radius + radii[j] + (a.Speed + flatSpeeds[j]) * tau;
                    if (d > range * range)
                        continue;
                    // Keep the nearest few, sorted by distance, ties by index.
                    if (count == MaxNeighbors && (d > neighborDistance[count - 1]
                        || (d == neighborDistance[count - 1] && j > neighborIndex[count - 1])))
                        continue;
                    var k = count < MaxNeighbors ? count++ : count - 1;
                    while (k > 0 && (neighborDistance[k - 1] > d || (neighborDistance[k - 1] == d && neighborIndex[k - 1] > j)))
                    {
                        neighborDistance[k] = neighborDistance[k - 1];
                        neighborIndex[k] = neighborIndex[k - 1];
                        k--;
                    }
                    neighborDistance[k] = d;
                    neighborIndex[k] = j;
                }
            }
        }

        var preferred = a.PreferredVelocity;
        if (count == 0)
            return preferred;

        for (var n = 0; n < count; n++)
        {
            var j = neighborIndex[n];
            var b = agents[j];
            // A more important agent ignores us and leaves all the avoiding to us, as does one that
            // stands; an equal one takes half.
            var share = b.Standing || a.Standing || b.AvoidancePriority < a.AvoidancePriority || !avoids[j] ? 1f : 0.5f;
            lines[n] = OrcaLine.For(pa, va, a.Radius, NavMesh.Flat(b.Position), NavMesh.Flat(b.Velocity), b.Radius,
                tau, dt, share, self < j);
        }

        var maxSpeed = MathF.Max(a.NewSpeed, MathF.Min(a.Speed, va.Length() + a.Acceleration * dt));
        var result = Solve(count, maxSpeed, preferred);
        {
            // Remember the nearest more important or standing agent touching us: it will not move for us.
            for (var n = 0; n < count; n++)
            {
                var b = agents[neighborIndex[n]];
                var reachOf = a.Radius + b.Radius + 0.1f;
                if ((b.Standing || b.AvoidancePriority < a.AvoidancePriority) && neighborDistance[n] <= reachOf * reachOf)
                {
                    a.Blocker = neighborIndex[n];
                    break;
                }
            }
        }

        // Blocked: step aside. Both sides of a head-on meeting step to their own right, which parts
        // them; an agent whose right is walled off or jammed turns to its left and keeps to that
        // side until it is free. Stepping aside only helps when the way goes on past the one in
        // front, not when that one stands on our end point.
        if (a.NewSpeed > 1e-3f && result.Length() < 0.3f * a.NewSpeed
            && a.RemainingDistance > MathF.Sqrt(neighborDistance[0]) + a.Radius)
        {
            var (sin, cos) = MathF.SinCos(SideStepAngle);
            var right = new Vector2(preferred.Y, -preferred.X);
            var toRight = Solve(count, maxSpeed, preferred * cos + right * sin);
            var toLeft = Solve(count, maxSpeed, preferred * cos - right * sin);
            var rightScore = SideScore(mesh, pa, toRight);
            var leftScore = SideScore(mesh, pa, toLeft);
            var (kept, keptScore, other, otherScore) = a.SideSign >= 0
                ? (toRight, rightScore, toLeft, leftScore)
                : (toLeft, leftScore, toRight, rightScore);
            if (otherScore > 2f * keptScore + 1e-3f)
            {
                a.SideSign = a.SideSign >= 0 ? -1 : 1;
                kept = other;
                keptScore = otherScore;
            }
            if (keptScore > result.Length())
                result = kept;
        }
        return result;
    }

    private static bool EndsAt(NavAgentState b, Vector2 p, float reach)
        => Vector2.DistanceSquared(NavMesh.Flat(b.PathCorners[^1]), p) < reach * reach;

    /// <summary>
    /// Plans around a more important agent that stands in the way (it will not give way, and the
    /// path may run right through where it stands): first to a point beside it, then on to the
    /// destination.
    /// </summary>
    private void TryDetour(NavMesh mesh, NavAgentState a)
    {
        var blocker = agents[a.Blocker];
        var p = NavMesh.Flat(a.Position);
        var b = NavMesh.Flat(blocker.Position);
        // No way round one that stands on our end point: wait for it there.
        if (a.RemainingDistance <= Vector2.Distance(p, b) + a.Radius)
            return;
        var d = NavMesh.Flat(a.PathCorners[a.CornerIndex]) - p;
        if (d.LengthSquared() < 1e-8f)
            d = b - p;
        if (d.LengthSquared() < 1e-8f)
            return;
        d = Vector2.Normalize(d);
        var right = new Vector2(d.Y, -d.X);
        var clearance = a.Radius + blocker.Radius + 0.15f;
        for (var k = 0; k < 2; k++)
        {
            var side = (k == 0 ? a.SideSign : -a.SideSign) >= 0 ? 1f : -1f;
            var q = b + right * (side * clearance);
            if (!mesh.IsWalkable(q) || !mesh.SegmentFree(p, q))
                continue;
            var complete = mesh.FindPath(mesh.Lift(q), a.RequestedDestination, detour);
            if (detour.Count < 2)
                continue;
            var corners = a.PathCorners;
            corners.Clear();
            corners.Add(a.Position);
            for (var i = 0; i < detour.Count; i++)
                corners.Add(detour[i]);
            a.AcceptPath(complete, keepProgress: false, keepGoal: true);
            return;
        }
    }

    // Someone holds the end point (stands on it, has just appeared there, or is heading for it too)
    // within reach, and we are within reach of it too.
    private bool HeldNear(NavAgentState a, Vector2 end, float remaining)
    {
        var pad = new Vector2(a.Radius + maxRadius);
        Gather(end - pad, end + pad, nearOther);
        foreach (var j in nearOther)
        {
            var b = agents[j];
            if (b == a || !b.Enabled)
                continue;
            if (!b.Standing && !b.PathPending && !(b.HasPath && EndsAt(b, end, a.Radius + b.Radius)))
                continue;
            var reach = a.Radius + b.Radius;
            if (remaining <= reach && Vector2.DistanceSquared(NavMesh.Flat(b.Position), end) < reach * reach)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The last resort of a jam: the agent is put further along its own path, on the first walkable
    /// point clear of everyone at least two radii on, or on its end point, and the log says so.
    /// </summary>
    private void MovePast(NavMesh mesh, NavAgentState a)
    {
        var corners = a.PathCorners;
        var from = NavMesh.Flat(a.Position);
        var p = from;
        var index = a.CornerIndex;
        var travelled = 0f;
        var minimum = 2f * a.Radius;
        const float sample = 0.1f;
        var placed = false;
        while (index < corners.Count)
        {
            var c = NavMesh.Flat(corners[index]);
            var left = Vector2.Distance(p, c);
            if (left <= sample)
            {
                travelled += left;
                p = c;
                index++;
                if (index == corners.Count)
                    break;
                continue;
            }
            p += (c - p) * (sample / left);
            travelled += sample;
            if (travelled >= minimum && mesh.IsWalkable(p) && ClearOfEveryone(a, p))
            {
                placed = true;
                break;
            }
        }
        Log.Warning(FormattableString.Invariant(
            $"Navigation: {a.Name ?? "an agent"} got no closer to its destination for {MovePastTime:0.#} s at ({from.X:0.##}, {from.Y:0.##}) and was moved along its path to ({p.X:0.##}, {p.Y:0.##})."));
        if (!placed)
        {
            a.Arrive();
            return;
        }
        a.SetPosition(mesh.Lift(p));
        a.CornerIndex = Math.Min(index, corners.Count - 1);
        a.OnPath = true;
        a.UpdateRemaining();
        a.BestRemaining = a.GoalBest = a.RemainingDistance;
        a.StuckTime = a.NoProgressTime = 0f;
    }

    private bool ClearOfEveryone(NavAgentState a, Vector2 q)
    {
        var pad = new Vector2(a.Radius + maxRadius);
        Gather(q - pad, q + pad, nearOther);
        foreach (var j in nearOther)
        {
            var b = agents[j];
            if (b == a || !b.Enabled)
                continue;
            var reach = a.Radius + b.Radius;
            if (Vector2.DistanceSquared(NavMesh.Flat(b.Position), q) < reach * reach)
                return false;
        }
        return true;
    }

    /// <summary>How fast a side step goes, or 0 when the floor does not leave room for it.</summary>
    private static float SideScore(NavMesh mesh, Vector2 p, Vector2 v)
    {
        var speed = v.Length();
        return speed > 1e-4f && mesh.SegmentFree(p, p + v * (0.3f / speed)) ? speed : 0f;
    }

    /// <summary>Buckets the enabled agents on a coarse grid over the floor for the neighbour search.</summary>
    private void FillGrid(NavMesh mesh)
    {
        var bounds = mesh.FloorBounds;
        var sizeX = MathF.Max(bounds.MaxX - bounds.MinX, 1f);
        var sizeZ = MathF.Max(bounds.MaxZ - bounds.MinZ, 1f);
        // Cells of at least 4 m, and no more than about 4096 of them.
        cellSize = MathF.Max(4f, MathF.Sqrt(sizeX * sizeZ / 4096f));
        gridMinX = bounds.MinX;
        gridMinZ = bounds.MinZ;
        gridWidth = Math.Max(1, (int)MathF.Ceiling(sizeX / cellSize));
        gridHeight = Math.Max(1, (int)MathF.Ceiling(sizeZ / cellSize));
        var cells = gridWidth * gridHeight;
        if (cellHead.Length < cells)
            cellHead = new int[cells];
        Array.Fill(cellHead, -1, 0, cells);
        maxRadius = 0f;
        fastestMoving = 0f;
        // Filled from the back so that each cell lists its agents in index order.
        for (var i = agents.Count - 1; i >= 0; i--)
        {
            var a = agents[i];
            if (!a.Enabled)
                continue;
            var cell = CellZ(a.Position.Z) * gridWidth + CellX(a.Position.X);
            cellNext[i] = cellHead[cell];
            cellHead[cell] = i;
            maxRadius = MathF.Max(maxRadius, a.Radius);
            fastestMoving = MathF.Max(fastestMoving, NavMesh.Flat(a.Velocity).Length());
        }
    }

    /// <summary>The enabled agents in the grid cells under a rectangle (more than the rectangle holds).</summary>
    private void Gather(Vector2 min, Vector2 max, List<int> into)
    {
        into.Clear();
        var x1 = CellX(max.X);
        var z1 = CellZ(max.Y);
        for (var cz = CellZ(min.Y); cz <= z1; cz++)
        {
            for (var cx = CellX(min.X); cx <= x1; cx++)
            {
                for (var j = cellHead[cz * gridWidth + cx]; j >= 0; j = cellNext[j])
                    into.Add(j);
            }
        }
    }

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - gridMinX) / cellSize), 0, gridWidth - 1);

    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - gridMinZ) / cellSize), 0, gridHeight - 1);

    private Vector2 Solve(int count, float maxSpeed, Vector2 preferred)
    {
        var result = Vector2.Zero;
        var failed = OrcaLine.Lp2(lines.AsSpan(0, count), maxSpeed, preferred, false, ref result);
        if (failed < count)
            OrcaLine.Lp3(lines.AsSpan(0, count), failed, maxSpeed, projected, ref result);
        return result;
    }

    private void Move(NavMesh mesh, NavAgentState a, float dt)
    {
        if (!a.HasPath && a.NewVelocity == Vector2.Zero)
        {
            a.Velocity = Vector3.Zero;
            return;
        }
        // Once per jam, when it has lasted a while.
        if (a.HasPath && a.Blocker >= 0 && a.StuckTime > DetourTime && a.StuckTime - dt <= DetourTime)
            TryDetour(mesh, a);
        if (a.HasPath && a.StuckTime > ReplanTime && a.StuckTime - dt <= ReplanTime)
            a.NeedsReplan = true;

        // Held up on the last leg by someone on the end point: close enough.
        if (a.HasPath && a.CornerIndex == a.PathCorners.Count - 1 && a.StuckTime > StandingArriveTime
            && HeldNear(a, NavMesh.Flat(a.PathCorners[^1]), a.RemainingDistance))
        {
            a.Arrive();
            a.StuckTime = 0f;
            return;
        }

        // Jammed just short of the end point (someone stands on it): close enough.
        if (a.HasPath && a.CornerIndex == a.PathCorners.Count - 1 && a.StuckTime > StuckArriveTime
            && a.RemainingDistance <= 0.25f * a.Radius)
        {
            a.Arrive();
            a.StuckTime = 0f;
            return;
        }
        var p = NavMesh.Flat(a.Position);
        var exact = a.HasPath && a.NewVelocity == a.PreferredVelocity;
        if (exact && !a.OnPath)
        {
            // Pushed off the path earlier: walk straight on only if the way to the corner is clear.
            a.OnPath = mesh.SegmentFree(p, NavMesh.Flat(a.PathCorners[a.CornerIndex]));
            exact = a.OnPath;
        }
        Vector2 velocity;
        if (exact)
        {
            // Nothing to avoid: walk the path itself, through as many corners as the step reaches.
            var corners = a.PathCorners;
            var step = a.NewSpeed * dt;
            var dir = a.NewSpeed > 0f ? a.PreferredVelocity / a.NewSpeed : Vector2.Zero;
            while (true)
            {
                var c = NavMesh.Flat(corners[a.CornerIndex]);
                var d = c - p;
                var dist = d.Length();
                if (dist > 1e-6f)
                    dir = d / dist;
                if (step >= dist)
                {
                    if (a.CornerIndex == corners.Count - 1)
                    {
                        a.Arrive();
                        return;
                    }
                    p = c;
                    step -= dist;
                    a.CornerIndex++;
                    continue;
                }
                p += dir * step;
                break;
            }
            velocity = dir * a.NewSpeed;
        }
        else
        {
            a.OnPath = false;
            var step = a.NewVelocity * dt;
            var stepLength = step.Length();
            if (a.HasPath && a.CornerIndex == a.PathCorners.Count - 1
                && Vector2.Distance(NavMesh.Flat(a.PathCorners[^1]), p) <= stepLength)
            {
                a.Arrive();
                return;
            }
            var next = p + step;
            var clamped = false;
            if (!mesh.SegmentFree(p, next) || !mesh.IsWalkable(next))
            {
                clamped = true;
                if (!mesh.IsWalkable(next) && mesh.TryClosestPoint(next, out var q))
                    next = q;
                else if (!mesh.IsWalkable(next))
                    next = p;
            }
            velocity = (next - p) / dt;
            p = next;
            if (a.HasPath)
            {
                var corners = a.PathCorners;
                // A corner counts as rounded when the agent is at it or past it, and sees the next.
                while (a.CornerIndex < corners.Count - 1)
                {
                    var c = NavMesh.Flat(corners[a.CornerIndex]);
                    var prev = NavMesh.Flat(corners[a.CornerIndex - 1]);
                    if (Vector2.Distance(c, p) > stepLength + 1e-3f && Vector2.Dot(p - c, c - prev) < 0f)
                        break;
                    if (!mesh.SegmentFree(p, NavMesh.Flat(corners[a.CornerIndex + 1])))
                        break;
                    a.CornerIndex++;
                }
                // Held up off the path (someone may stand on the corner), the agent may already see
                // the corner after next: head there.
                while (a.StuckTime > StuckArriveTime && a.CornerIndex < corners.Count - 1
                    && mesh.SegmentFree(p, NavMesh.Flat(corners[a.CornerIndex + 1])))
                    a.CornerIndex++;
                if ((clamped || a.NewVelocity == a.PreferredVelocity) && a.ReplanCooldown <= 0f
                    && !mesh.SegmentFree(p, NavMesh.Flat(corners[a.CornerIndex])))
                {
                    a.NeedsReplan = true;
                    a.ReplanCooldown = 0.5f;
                }
            }
        }

        a.SetPosition(mesh.Lift(p));
        a.Velocity = new Vector3(velocity.X, 0f, velocity.Y);
        a.UpdateRemaining();

        // Jammed means no headway along the path for a while, however much it shuffles about.
        var wanted = a.HasPath && !a.IsStopped && (a.StoppingDistance <= 0f || a.RemainingDistance > a.StoppingDistance);
        if (!wanted || a.RemainingDistance < a.BestRemaining - ProgressStep)
        {
            a.BestRemaining = a.RemainingDistance;
            a.StuckTime = 0f;
        }
        else
        {
            a.StuckTime += dt;
        }
        if (!wanted || a.RemainingDistance < a.GoalBest - ProgressStep)
        {
            a.GoalBest = a.RemainingDistance;
            a.NoProgressTime = 0f;
        }
        else
        {
            a.NoProgressTime += dt;
            if (a.NoProgressTime > MovePastTime)
                MovePast(mesh, a);
        }
        if (a.UpdateRotation && velocity.LengthSquared() > 1e-6f)
        {
            var target = MathF.Atan2(velocity.X, velocity.Y) * (180f / MathF.PI);
            var delta = target - a.Yaw;
            delta -= 360f * MathF.Floor((delta + 180f) / 360f);
            var turn = a.AngularSpeed * dt;
            var yaw = a.Yaw + Math.Clamp(delta, -turn, turn);
            yaw -= 360f * MathF.Floor((yaw + 180f) / 360f);
            a.Yaw = yaw;
        }
    }
}
