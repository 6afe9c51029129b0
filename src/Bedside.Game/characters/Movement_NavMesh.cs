namespace Bedside.Characters;

/// <summary>
/// Walking on the navigation mesh through the navigation agent on the same object. Callers set a
/// destination and wait until <see cref="IsMoving"/> is false; arrival means standing on the
/// destination point itself, so the agent must bring the character exactly onto it.
/// </summary>
public class Movement_NavMesh : Movement
{
    /// <summary>Squared distance under which a new destination counts as the current one.</summary>
    public const float RepathThresholdSquared = 0.05f;

    /// <summary>Squared distance under which the character stands on its destination.</summary>
    public const float ArrivedThresholdSquared = 9.9999994e-11f;

    /// <summary>Range of the agent's avoidance priority, drawn once on the first frame (both ends included).</summary>
    public IntRange avoidancePriorityRange = new(40, 60);

    [NonCopied]
    private NavMeshAgent? navigationAgent;

    [NonCopied]
    private bool initialized;

    /// <summary>The agent on the same object, looked up once and kept.</summary>
    public NavMeshAgent? NavigationAgent
    {
        get
        {
            if (!initialized)
            {
                initialized = true;
                navigationAgent = GetComponent<NavMeshAgent>();
            }
            return navigationAgent;
        }
        set
        {
            initialized = true;
            navigationAgent = value;
        }
    }

    public override float LinearSpeed
    {
        get => base.LinearSpeed;
        set
        {
            base.LinearSpeed = value;
            SetAgentSpeedAndAcceleration();
        }
    }

    /// <summary>
    /// False when the character may not move or its agent is off; otherwise true unless it stands on
    /// its destination, where it is true only while a new path is still being computed.
    /// </summary>
    public override bool IsMoving
    {
        get
        {
            var agent = NavigationAgent;
            if (!CanMove || agent is null || !agent.IsActiveAndEnabled)
                return false;
            if (Vector3.DistanceSquared(Transform.Position, CurrentDestination(agent)) < ArrivedThresholdSquared)
                return agent.PathPending;
            return true;
        }
    }

    public override Vector3 Direction
    {
        get
        {
            var agent = NavigationAgent;
            if (agent is null)
                return Vector3.Zero;
            var towards = CurrentDestination(agent) - Transform.Position;
            var length = towards.Length();
            return length <= 0.00001f ? Vector3.Zero : towards / length;
        }
    }

    protected override Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    protected override void Awake()
    {
        base.Awake();
        _ = NavigationAgent;
    }

    protected override void Start()
    {
        if (NavigationAgent is not { } agent)
            return;
        agent.AngularSpeed = angularSpeed;
        agent.AvoidancePriority = avoidancePriorityRange.Random();
        SetAgentSpeedAndAcceleration();
    }

    /// <summary>The agent's speed from the walking speed, and an acceleration that reaches it in 1 ÷ speed seconds.</summary>
    public void SetAgentSpeedAndAcceleration()
    {
        if (NavigationAgent is not { } agent)
            return;
        var speed = linearSpeed * speedMultiplier;
        agent.Speed = speed;
        agent.Acceleration = speed * speed;
    }

    /// <summary>
    /// Starts or redirects walking. The agent is switched on exactly when the character may move; a
    /// destination within <see cref="RepathThresholdSquared"/> of the current one is ignored, and the
    /// agent keeps its path.
    /// </summary>
    public void SetDestination(Vector3 destination)
    {
        if (NavigationAgent is not { } agent)
            return;
        agent.Enabled = CanMove;
        if (Vector3.DistanceSquared(destination, CurrentDestination(agent)) > RepathThresholdSquared)
            agent.SetDestination(destination);
    }

    /// <summary>Teleports without a path (a warp of the agent).</summary>
    public override void MoveToPosition(Vector3 position)
    {
        // A switched-off agent refuses to warp; the teleport still happens, and the agent takes the
        // new place over when it is switched on again.
        if (NavigationAgent is not { } agent || !agent.Warp(position))
            Transform.Position = position;
    }

    protected override void FixedUpdate()
    {
        if (MyPhysicsBody is not { } body)
            return;
        body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
        body.AngularVelocity = Vector3.Zero;
    }

    // The agent's destination while it has a path or one is being computed. An agent with neither
    // (it has arrived, or was warped) is heading where it stands, not to the last point it was sent to.
    private Vector3 CurrentDestination(NavMeshAgent agent)
        => agent.HasPath || agent.PathPending ? agent.Destination : Transform.Position;
}
