using System.Numerics;

namespace Bedside.Engine.Navigation;

/// <summary>
/// Navigation in the frame loop. Floors and obstacles register themselves while enabled; the mesh
/// is rebuilt at the end of a frame in which one of them was added, removed, changed or moved (or
/// <see cref="RequestRebuild"/> was called), at most once per frame. A change in the set of floors
/// (as when a scene is loaded) is built before the agents next step, so that agents never walk on
/// the floor of a scene that is gone. Agents are stepped once per frame after the routines resume:
/// a destination set during a frame is planned in the next one.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavFloor> floors = [];
    private readonly List<NavMeshObstacle> obstacles = [];
    private readonly List<NavMeshAgent> agents = [];
    private readonly NavMeshSurface surface = new();
    private readonly List<Vector3> scratchCorners = new(32);
    private bool dirty;
    private bool floorsChanged;

    /// <summary>Runs before the animation systems, so they see this frame's agent velocities.</summary>
    public override int Order => -100;

    /// <summary>The navigation system of the current world, created on first use.</summary>
    public static NavigationSystem Current =>
        (World.Current ?? throw new InvalidOperationException("No world is running.")).GetSystem<NavigationSystem>();

    public NavCrowd Crowd { get; } = new();

    /// <summary>The mesh agents walk on; null until the first floor has been built.</summary>
    public NavMesh? NavMesh => Crowd.NavMesh;

    /// <summary>How many times the mesh was built.</summary>
    public int BuildCount { get; private set; }

    /// <summary>The radius agents are planned with; obstacles and floor edges are widened by it.</summary>
    public float AgentRadius
    {
        get => surface.AgentRadius;
        set
        {
            surface.AgentRadius = value;
            dirty = true;
        }
    }

    public bool ErodeFloorEdges
    {
        get => surface.ErodeFloorEdges;
        set
        {
            surface.ErodeFloorEdges = value;
            dirty = true;
        }
    }

    /// <summary>Asks for a rebuild at the end of this frame.</summary>
    public void RequestRebuild() => dirty = true;

    /// <summary>
    /// Builds the mesh now if none was built yet or the set of floors changed since, so that queries
    /// and agents never use the floor of another scene.
    /// </summary>
    public NavMesh? EnsureBuilt()
    {
        if (floorsChanged || (Crowd.NavMesh is null && floors.Count > 0))
            Rebuild();
        return Crowd.NavMesh;
    }

    /// <summary>The shortest path between two points on the current mesh (see <see cref="Navigation.NavMesh.FindPath"/>).</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (EnsureBuilt() is not { } mesh)
        {
            corners.Clear();
            return false;
        }
        return mesh.FindPath(from, to, corners);
    }

    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        return EnsureBuilt() is { } mesh && mesh.SamplePosition(point, maxDistance, out hit);
    }

    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        return EnsureBuilt() is { } mesh && mesh.Raycast(from, to, out hit);
    }

    /// <summary>The walking length of the shortest path, or infinity when there is none.</summary>
    public float PathLength(Vector3 from, Vector3 to)
    {
        if (!CalculatePath(from, to, scratchCorners))
            return float.PositiveInfinity;
        var sum = 0f;
        for (var i = 1; i < scratchCorners.Count; i++)
            sum += Vector3.Distance(scratchCorners[i - 1], scratchCorners[i]);
        return sum;
    }

    public override void AfterRoutines()
    {
        if (agents.Count == 0)
            return;
        EnsureBuilt();
        for (var i = 0; i < agents.Count; i++)
            agents[i].PullFromTransform();
        Crowd.Step(Time.DeltaTime, Time.FrameCount);
        for (var i = 0; i < agents.Count; i++)
            agents[i].PushToTransform();
    }

    public override void EndOfFrame()
    {
        if (!dirty)
            dirty = AnythingMoved();
        if (dirty)
            Rebuild();
    }

    public override void Shutdown()
    {
        floors.Clear();
        obstacles.Clear();
        agents.Clear();
    }

    internal void Add(NavShape shape)
    {
        if (shape is NavFloor floor)
        {
            floors.Add(floor);
            FloorsChanged();
        }
        else if (shape is NavMeshObstacle obstacle)
        {
            obstacles.Add(obstacle);
            dirty = true;
        }
    }

    internal void Remove(NavShape shape)
    {
        if (shape is NavFloor floor && floors.Remove(floor))
            FloorsChanged();
        else if (shape is NavMeshObstacle obstacle)
            dirty |= obstacles.Remove(obstacle);
    }

    /// <summary>The old mesh no longer describes the floor: drop it until the next build.</summary>
    private void FloorsChanged()
    {
        dirty = true;
        floorsChanged = true;
        Crowd.NavMesh = null;
    }

    internal void Add(NavMeshAgent agent)
    {
        agents.Add(agent);
        Crowd.Add(agent.State);
    }

    internal void Remove(NavMeshAgent agent)
    {
        agents.Remove(agent);
        Crowd.Remove(agent.State);
    }

    internal void MarkDirty() => dirty = true;

    private bool AnythingMoved()
    {
        for (var i = 0; i < floors.Count; i++)
        {
            if (floors[i].Footprint() != floors[i].BuiltFootprint)
                return true;
        }
        for (var i = 0; i < obstacles.Count; i++)
        {
            if (obstacles[i].Footprint() != obstacles[i].BuiltFootprint)
                return true;
        }
        return false;
    }

    private void Rebuild()
    {
        dirty = false;
        floorsChanged = false;
        if (floors.Count == 0)
        {
            Crowd.NavMesh = null;
            return;
        }
        surface.Floors.Clear();
        surface.Obstacles.Clear();
        foreach (var f in floors)
        {
            f.BuiltFootprint = f.Footprint();
            surface.Floors.Add(f.BuiltFootprint);
        }
        foreach (var o in obstacles)
        {
            o.BuiltFootprint = o.Footprint();
            surface.Obstacles.Add(o.BuiltFootprint);
        }
        Crowd.NavMesh = surface.Build();
        BuildCount++;
    }
}

/// <summary>
/// A shape placed around <see cref="Center"/> in the object's local space that the walkable
/// surface is built from. Changing it while it is switched on asks for a rebuild at the end of the frame.
/// </summary>
public abstract class NavShape : Behaviour
{
    private Vector3 center;

    public Vector3 Center
    {
        get => center;
        set => Change(ref center, value);
    }

    protected override void OnEnable() => NavigationSystem.Current.Add(this);

    protected override void OnDisable() => World.Current?.FindSystem<NavigationSystem>()?.Remove(this);

    // The world placement the last footprint was made from: obstacles are asked every frame whether
    // they moved, and most stand still.
    [NonCopied]
    private protected int footprintVersion = -1;

    /// <summary>True when the last footprint still holds: neither the placement nor a field it is made from changed.</summary>
    private protected bool FootprintHolds()
    {
        var version = Transform.WorldVersion;
        if (version == footprintVersion)
            return true;
        footprintVersion = version;
        return false;
    }

    /// <summary>Sets a field the footprint is made from and asks for a rebuild.</summary>
    private protected void Change<T>(ref T field, T value)
    {
        field = value;
        footprintVersion = -1;
        if (IsActiveAndEnabled)
            World.Current?.FindSystem<NavigationSystem>()?.MarkDirty();
    }
}

/// <summary>
/// A walkable floor rectangle: <see cref="Size"/> on the object's local X and Z around
/// <see cref="NavShape.Center"/>. The object's turn should be a multiple of 90° about Y; other turns use the
/// axis-aligned bounds of the turned rectangle. The floor lies at the world height of its centre.
/// </summary>
public sealed class NavFloor : NavShape
{
    private Vector2 size = new(10f, 10f);

    [NonCopied]
    internal NavFloorArea BuiltFootprint;

    /// <summary>Full size along local X (X) and local Z (Y).</summary>
    public Vector2 Size
    {
        get => size;
        set => Change(ref size, value);
    }

    [NonCopied]
    private NavFloorArea footprint;

    internal NavFloorArea Footprint()
    {
        if (FootprintHolds())
            return footprint;
        footprint = MakeFootprint();
        return footprint;
    }

    private NavFloorArea MakeFootprint()
    {
        var t = Transform;
        var hx = size.X * 0.5f;
        var hz = size.Y * 0.5f;
        var a = t.TransformPoint(Center + new Vector3(-hx, 0f, -hz));
        var b = t.TransformPoint(Center + new Vector3(hx, 0f, -hz));
        var c = t.TransformPoint(Center + new Vector3(hx, 0f, hz));
        var d = t.TransformPoint(Center + new Vector3(-hx, 0f, hz));
        var y = t.TransformPoint(Center).Y;
        return new NavFloorArea(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Z, b.Z), MathF.Min(c.Z, d.Z)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Z, b.Z), MathF.Max(c.Z, d.Z)),
            y);
    }
}

/// <summary>
/// A box that agents walk around: <see cref="Size"/> around <see cref="NavShape.Center"/> in the object's
/// local space. Its footprint (scaled, turned about Y) is cut out of the walkable floor, widened by
/// the agent radius; moving or switching it asks for a rebuild at the end of the frame.
/// </summary>
public sealed class NavMeshObstacle : NavShape
{
    private Vector3 size = Vector3.One;

    [NonCopied]
    internal NavBoxObstacle BuiltFootprint;

    public Vector3 Size
    {
        get => size;
        set => Change(ref size, value);
    }

    [NonCopied]
    private NavBoxObstacle footprint;

    internal NavBoxObstacle Footprint()
    {
        if (FootprintHolds())
            return footprint;
        footprint = MakeFootprint();
        return footprint;
    }

    private NavBoxObstacle MakeFootprint()
    {
        var t = Transform;
        var c = t.TransformPoint(Center);
        var scale = t.LossyScale;
        var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        var yaw = forward.X * forward.X + forward.Z * forward.Z > 1e-12f
            ? MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI)
            : 0f;
        return new NavBoxObstacle(c.X, c.Z, MathF.Abs(size.X * scale.X), MathF.Abs(size.Z * scale.Z), yaw);
    }
}
