using System.Numerics;

namespace Bedside.Engine.Navigation;

/// <summary>
/// A walking agent on its object: the navigation system moves and turns the object's transform
/// along the shortest path to <see cref="Destination"/>, once per frame. See <see cref="NavAgentState"/>
/// for how it moves. While disabled it does not move or avoid and has no path, and the object can be
/// moved freely; enabled again it snaps to the nearest walkable point. Moving the transform of an
/// enabled agent moves the agent too (back onto the walkable area), keeping its path.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    // The settings live here, not only in the state, so that template copies take them over.
    private NavAgentSettings settings = new();

    [NonCopied]
    private readonly NavAgentState state = new() { Enabled = false };

    [NonCopied]
    private Vector3 writtenPosition;

    [NonCopied]
    private Quaternion writtenRotation;

    [NonCopied]
    private Vector3 statePosition;

    [NonCopied]
    private float stateYaw;

    public float Speed
    {
        get => settings.Speed;
        set => state.Speed = settings.Speed = MathF.Max(0f, value);
    }

    public float Acceleration
    {
        get => settings.Acceleration;
        set => state.Acceleration = settings.Acceleration = MathF.Max(0f, value);
    }

    /// <summary>Largest turn per second, in degrees, of the object towards its direction of travel.</summary>
    public float AngularSpeed
    {
        get => settings.AngularSpeed;
        set => state.AngularSpeed = settings.AngularSpeed = MathF.Max(0f, value);
    }

    public float Radius
    {
        get => settings.Radius;
        set => state.Radius = settings.Radius = MathF.Max(0f, value);
    }

    /// <summary>0 to 99; lower is more important. The agent ignores agents less important than itself.</summary>
    public int AvoidancePriority
    {
        get => settings.AvoidancePriority;
        set => state.AvoidancePriority = settings.AvoidancePriority = Math.Clamp(value, 0, 99);
    }

    public float StoppingDistance
    {
        get => settings.StoppingDistance;
        set => state.StoppingDistance = settings.StoppingDistance = MathF.Max(0f, value);
    }

    /// <summary>Whether the agent turns its object; when false the game turns it.</summary>
    public bool UpdateRotation
    {
        get => settings.UpdateRotation;
        set => state.UpdateRotation = settings.UpdateRotation = value;
    }

    /// <summary>A stopped agent brakes and stands, keeping its path, until set going again.</summary>
    public bool IsStopped
    {
        get => settings.IsStopped;
        set => state.IsStopped = settings.IsStopped = value;
    }

    /// <summary>The requested destination until its path exists, then the path's end point. Setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => state.Destination;
        set => SetDestination(value);
    }

    /// <summary>True from <see cref="SetDestination"/> until the path is computed in the next frame's navigation update.</summary>
    public bool PathPending => state.PathPending;

    public bool HasPath => state.HasPath;

    public NavPathStatus PathStatus => state.PathStatus;

    public float RemainingDistance => state.RemainingDistance;

    public Vector3 Velocity => state.Velocity;

    public Vector3 SteeringTarget => state.SteeringTarget;

    /// <summary>The corners of the current path.</summary>
    public IReadOnlyList<Vector3> Corners => state.Corners;

    public bool IsOnNavMesh => state.IsOnNavMesh;

    internal NavAgentState State => state;

    /// <summary>Asks for a path to a point. Returns false when the agent is not enabled.</summary>
    public bool SetDestination(Vector3 target) => IsActiveAndEnabled && state.RequestDestination(target, Time.FrameCount);

    /// <summary>Drops the path; the agent brakes to a stand.</summary>
    public void ResetPath() => state.ResetPath();

    /// <summary>Moves the agent and its object at once to the walkable point nearest <paramref name="position"/>, with no velocity and no path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled)
            return false;
        NavigationSystem.Current.EnsureBuilt();
        state.Warp(position);
        WritePosition();
        return true;
    }

    protected override void OnEnable()
    {
        state.Settings = settings;
        state.Name = GameObject.Name;
        state.Yaw = stateYaw = YawOf(Transform.Rotation);
        writtenRotation = Transform.Rotation;
        state.Position = Transform.Position;
        NavigationSystem.Current.Add(this);
        // Snaps onto the mesh at once when there is one, else at the first navigation step.
        state.Enabled = true;
        WritePosition();
    }

    protected override void OnDisable()
    {
        state.Enabled = false;
        World.Current?.FindSystem<NavigationSystem>()?.Remove(this);
    }

    /// <summary>Takes over moves and turns that game code made to the transform since the last step.</summary>
    internal void PullFromTransform()
    {
        var t = Transform;
        var p = t.Position;
        if (p != writtenPosition)
        {
            state.Position = p;
            statePosition = p;
            writtenPosition = p;
        }
        var r = t.Rotation;
        if (r != writtenRotation)
        {
            state.Yaw = stateYaw = YawOf(r);
            writtenRotation = r;
        }
    }

    internal void PushToTransform()
    {
        if (state.Position != statePosition)
            WritePosition();
        if (settings.UpdateRotation && state.Yaw != stateYaw)
        {
            stateYaw = state.Yaw;
            var t = Transform;
            t.Rotation = state.Rotation;
            writtenRotation = t.Rotation;
        }
    }

    private void WritePosition()
    {
        var t = Transform;
        statePosition = state.Position;
        t.Position = statePosition;
        writtenPosition = t.Position;
    }

    private static float YawOf(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return forward.X * forward.X + forward.Z * forward.Z > 1e-12f
            ? MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI)
            : 0f;
    }
}
