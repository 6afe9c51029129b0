using System.Numerics;

namespace Bedside.Engine.Navigation;

/// <summary>
/// One walking agent, simulated by a <see cref="NavCrowd"/>. It follows the shortest path to its
/// destination at up to <see cref="Speed"/>, changes speed by at most <see cref="Acceleration"/>
/// per second (braking so that it stops on the end point), turns its facing towards its direction
/// of travel at up to <see cref="AngularSpeed"/> degrees per second, and steers around other agents
/// that are at least as important as itself (see <see cref="NavCrowd"/> for the avoidance rules).
/// To keep clear of another agent, avoidance may slow it down faster than its acceleration.
/// </summary>
public sealed class NavAgentState
{
    private readonly List<Vector3> corners = new(32);
    private readonly List<float> suffix = new(32);
    private Vector3 position;
    private Vector3 requestedDestination;
    private NavAgentSettings settings = new();
    private bool enabled = true;

    internal NavCrowd? Crowd;
    internal int CornerIndex;
    internal bool NeedsSnap;
    internal bool NeedsReplan;
    internal float ReplanCooldown;
    internal Vector2 NewVelocity;
    internal float NewSpeed;
    internal Vector2 PreferredVelocity;
    internal int RequestFrame;
    internal float StuckTime;
    internal float BestRemaining;
    internal float PushTime;
    internal int SideSign = 1;
    internal int Blocker = -1;

    /// <summary>Seconds without getting any closer to the destination than it ever was; past a bound the agent is moved past the block.</summary>
    internal float NoProgressTime;

    /// <summary>The least distance left seen since the destination was set.</summary>
    internal float GoalBest;

    /// <summary>Seconds a requested path has come out empty from where the agent stands.</summary>
    internal float InvalidTime;

    /// <summary>Whether the agent stood (no path, none pending) when the step began: others route around it.</summary>
    internal bool Standing;

    /// <summary>Who the agent is, for the log.</summary>
    public string? Name { get; set; }

    /// <summary>Whether the straight way from the position to the corner ahead is known to be clear.</summary>
    internal bool OnPath;

    public NavAgentState()
    {
    }

    public NavAgentState(Vector3 position)
    {
        this.position = position;
        NeedsSnap = true;
    }

    /// <summary>
    /// Where the agent stands. Setting it moves the agent without dropping its path; it is put back on
    /// the walkable area at the next step.
    /// </summary>
    public Vector3 Position
    {
        get => position;
        set
        {
            position = value;
            NeedsSnap = true;
            OnPath = false;
        }
    }

    public Vector3 Velocity { get; internal set; }

    /// <summary>The facing, in degrees about +Y (0 faces +Z, 90 faces +X).</summary>
    public float Yaw { get; set; }

    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * (MathF.PI / 180f));

    /// <summary>Whether the simulation turns <see cref="Yaw"/> towards the direction of travel.</summary>
    public bool UpdateRotation
    {
        get => settings.UpdateRotation;
        set => settings.UpdateRotation = value;
    }

    public float Speed
    {
        get => settings.Speed;
        set => settings.Speed = MathF.Max(0f, value);
    }

    public float Acceleration
    {
        get => settings.Acceleration;
        set => settings.Acceleration = MathF.Max(0f, value);
    }

    /// <summary>Largest turn of the facing per second, in degrees.</summary>
    public float AngularSpeed
    {
        get => settings.AngularSpeed;
        set => settings.AngularSpeed = MathF.Max(0f, value);
    }

    public float Radius
    {
        get => settings.Radius;
        set => settings.Radius = MathF.Max(0f, value);
    }

    /// <summary>0 to 99; lower is more important. An agent ignores agents less important than itself.</summary>
    public int AvoidancePriority
    {
        get => settings.AvoidancePriority;
        set => settings.AvoidancePriority = Math.Clamp(value, 0, 99);
    }

    /// <summary>How far from the end point the agent stops. With zero it stops exactly on it.</summary>
    public float StoppingDistance
    {
        get => settings.StoppingDistance;
        set => settings.StoppingDistance = MathF.Max(0f, value);
    }

    /// <summary>A stopped agent brakes and stands, keeping its path, until set going again.</summary>
    public bool IsStopped
    {
        get => settings.IsStopped;
        set => settings.IsStopped = value;
    }

    /// <summary>All the settings at once, as an agent component hands them over.</summary>
    internal NavAgentSettings Settings
    {
        get => settings;
        set => settings = value;
    }

    /// <summary>
    /// A disabled agent does not move or avoid and has no path. Enabling it again puts it on the
    /// nearest walkable point.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (!value)
            {
                DropPath();
                PathPending = false;
                Velocity = Vector3.Zero;
            }
            else
            {
                NeedsSnap = true;
                SnapIfPossible();
            }
        }
    }

    /// <summary>True from <see cref="SetDestination"/> until the crowd computes the path in its next step.</summary>
    public bool PathPending { get; private set; }

    public bool HasPath => corners.Count >= 2;

    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>
    /// Distance left along the path. While a path is pending and there is no old one, the straight
    /// distance to the requested destination, so that "close enough" checks do not fire early.
    /// </summary>
    public float RemainingDistance { get; private set; }

    /// <summary>The requested destination until its path exists, then the path's end point.</summary>
    public Vector3 Destination => !PathPending && HasPath ? corners[^1] : requestedDestination;

    /// <summary>The corner the agent is walking towards, or its position when it has no path.</summary>
    public Vector3 SteeringTarget => HasPath ? corners[CornerIndex] : position;

    /// <summary>The corners of the current path, from where it was planned to its end.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Whether the agent is enabled, belongs to a crowd with a mesh, and stands on it.</summary>
    public bool IsOnNavMesh => enabled && Crowd?.NavMesh is { IsEmpty: false } mesh && mesh.IsWalkable(position);

    internal bool WantsPath { get; private set; }

    internal Vector3 RequestedDestination => requestedDestination;

    internal List<Vector3> PathCorners => corners;

    /// <summary>
    /// Asks for a path to a point; it is computed in the crowd's next step and the agent keeps its
    /// old path until then. Returns false when the agent is disabled.
    /// </summary>
    public bool SetDestination(Vector3 target) => RequestDestination(target, int.MinValue);

    /// <summary>
    /// A request stamped with the frame it was made in: the crowd computes it only in a step of a
    /// later frame, so the pending flag holds for the rest of the frame of the request.
    /// </summary>
    internal bool RequestDestination(Vector3 target, int frame)
    {
        if (!enabled)
            return false;
        RequestFrame = frame;
        requestedDestination = target;
        PathPending = true;
        WantsPath = true;
        if (!HasPath)
            RemainingDistance = Vector2.Distance(NavMesh.Flat(position), NavMesh.Flat(target));
        return true;
    }

    /// <summary>Drops the path and any pending request; the agent brakes to a stand.</summary>
    public void ResetPath()
    {
        DropPath();
        PathPending = false;
        WantsPath = false;
    }

    /// <summary>Moves the agent at once to the walkable point nearest <paramref name="target"/>, with no velocity and no path.</summary>
    public bool Warp(Vector3 target)
    {
        if (!enabled)
            return false;
        ResetPath();
        Velocity = Vector3.Zero;
        position = target;
        NeedsSnap = true;
        SnapIfPossible();
        return true;
    }

    internal void SnapIfPossible()
    {
        if (Crowd?.NavMesh is not { IsEmpty: false } mesh)
            return;
        var snapped = mesh.ClosestPoint(position);
        if (snapped != position)
            OnPath = false;
        position = snapped;
        NeedsSnap = false;
    }

    /// <summary>
    /// Takes the freshly computed corners (already in <see cref="PathCorners"/>) as the path. A plan
    /// again for the same destination keeps the record of how long the agent has made no headway;
    /// a way round someone keeps at least the record of how long it has got no closer to its goal.
    /// </summary>
    internal void AcceptPath(bool complete, bool keepProgress = false, bool keepGoal = false)
    {
        PathPending = false;
        NeedsReplan = false;
        if (corners.Count < 2)
        {
            DropPath();
            PathStatus = NavPathStatus.Invalid;
            WantsPath = false;
            return;
        }
        PathStatus = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        suffix.Clear();
        for (var i = 0; i < corners.Count; i++)
            suffix.Add(0f);
        for (var i = corners.Count - 2; i >= 0; i--)
            suffix[i] = suffix[i + 1] + Vector2.Distance(NavMesh.Flat(corners[i]), NavMesh.Flat(corners[i + 1]));
        CornerIndex = 1;
        OnPath = true;
        InvalidTime = 0f;
        UpdateRemaining();
        if (!keepProgress)
        {
            BestRemaining = RemainingDistance;
            StuckTime = 0f;
        }
        if (!keepProgress && !keepGoal)
        {
            NoProgressTime = 0f;
            GoalBest = RemainingDistance;
        }
    }

    /// <summary>
    /// A plan that came out empty while the agent is away from its destination: the request stays
    /// pending (the agent is still on its way) and is planned again shortly.
    /// </summary>
    internal void KeepRequest()
    {
        corners.Clear();
        suffix.Clear();
        CornerIndex = 0;
        PathPending = true;
        WantsPath = true;
        RemainingDistance = Vector2.Distance(NavMesh.Flat(position), NavMesh.Flat(requestedDestination));
    }

    internal void UpdateRemaining()
    {
        RemainingDistance = HasPath
            ? Vector2.Distance(NavMesh.Flat(position), NavMesh.Flat(corners[CornerIndex])) + suffix[CornerIndex]
            : 0f;
    }

    /// <summary>Puts the agent on its end point with no velocity and no path.</summary>
    internal void Arrive()
    {
        position = corners[^1];
        Velocity = Vector3.Zero;
        DropPath();
        WantsPath = false;
    }

    internal void SetPosition(Vector3 p) => position = p;

    private void DropPath()
    {
        corners.Clear();
        suffix.Clear();
        CornerIndex = 0;
        RemainingDistance = 0f;
        NeedsReplan = false;
        if (!PathPending)
            PathStatus = NavPathStatus.Invalid;
    }
}

/// <summary>
/// How an agent moves, in one value: what an agent component keeps for its copies and hands to
/// its state when it is switched on. The properties of both clamp the values.
/// </summary>
internal struct NavAgentSettings
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;
    public float AngularSpeed = 120f;
    public float Radius = 0.5f;
    public int AvoidancePriority = 50;
    public float StoppingDistance;
    public bool UpdateRotation = true;
    public bool IsStopped;

    public NavAgentSettings()
    {
    }
}
