using System.Collections;

namespace Bedside.Engine;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Components are created with
/// <see cref="GameObject.AddComponent{T}"/> or copied by <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/>,
/// so every component type needs a parameterless constructor.
/// </summary>
public abstract class Component : EngineObject
{
    /// <summary>The owning object. Set when the component is attached.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
        => GameObject.TryGetComponent(out component);

    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>True once the creation call has run.</summary>
    internal bool Awoken { get; set; }

    /// <summary>True from the start of the destruction calls, so that a handler destroying the component again is a no-op.</summary>
    internal bool Destroying { get; set; }
}

/// <summary>
/// A component with an <see cref="Enabled"/> flag and the lifecycle calls: creation (<see cref="Awake"/>),
/// <see cref="OnEnable"/>, first frame (<see cref="Start"/>), per frame (<see cref="Update"/>),
/// after all updates (<see cref="LateUpdate"/>), fixed step (<see cref="FixedUpdate"/>), <see cref="OnDisable"/>,
/// <see cref="OnDestroy"/>, application pause and quit. Only the calls a type overrides are scheduled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    // Slots in the world's per-phase lists: Update, LateUpdate, FixedUpdate (-1 when not listed).
    internal readonly int[] PhaseSlots = [-1, -1, -1];

    // Places in the world's enabled sets, one per type of the lineage (made on first enable).
    internal int[]? EnabledSlots;

    private BehaviourTypeInfo? typeInfo;

    // The enabled sets of its type in the world it was last enabled in.
    internal EnabledSet[]? EnabledSets;
    internal World? SetsWorld;

    // Looked up once per behaviour: pooled objects switch on and off all the time.
    internal BehaviourTypeInfo TypeInfo => typeInfo ??= BehaviourTypeInfo.Of(GetType());

    /// <summary>True between the enable call and the disable call.</summary>
    internal bool IsEnabledLive { get; set; }

    internal bool Started { get; set; }

    internal bool StartPending { get; set; }

    internal int RoutineCount { get; set; }

    // Head of the list of routines this behaviour owns, so that stopping them all is O(their number).
    internal Routine? FirstRoutine;

    /// <summary>Whether the behaviour runs. Toggling it on an active object calls <see cref="OnEnable"/> or <see cref="OnDisable"/> at once.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (IsDestroyed || GameObject is null)
                return;
            if (value)
            {
                if (GameObject.ActiveInHierarchy && GameObject.Scene is { IsAwake: true })
                    Lifecycle.Activate(this);
            }
            else
            {
                Lifecycle.Deactivate(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledLive;

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void FixedUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationQuit() { }

    /// <summary>The application's window gained (true) or lost (false) the input focus.</summary>
    protected virtual void OnApplicationFocus(bool focused) { }


    // Entry points for the engine; the hooks themselves stay protected.
    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);

    /// <summary>
    /// Starts a routine owned by this behaviour. It runs at once up to its first wait. Routines stop
    /// when the owner is destroyed or its object is switched off (not when only the behaviour is disabled).
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        return world.Routines.Start(body, this);
    }

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine"/> does, for a caller that keeps no handle: it
    /// ends on its own, with <see cref="StopAllRoutines"/> or when the object is switched off. The
    /// world reuses its handle once it has ended, so routines started again and again make no garbage.
    /// </summary>
    public void RunRoutine(IEnumerator body)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        world.Routines.Start(body, this, reusable: true);
    }

    /// <summary>Stops one routine at once. Null or finished routines are ignored.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this behaviour owns, and no other.</summary>
    public void StopAllRoutines() => World.Current?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> seconds of game time.</summary>
    public Routine Invoke(Action method, float delay) => StartRoutine(InvokeAfter(method, delay));

    private static IEnumerator InvokeAfter(Action method, float delay)
    {
        yield return new WaitForSeconds(delay);
        method();
    }
}

/// <summary>Orders the creation and enable calls of the components of a scene being woken: lower first (default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
