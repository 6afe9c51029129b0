using Bedside.Engine.Storage;

namespace Bedside.Engine;

/// <summary>What the world does when a component call throws.</summary>
public enum ExceptionPolicy
{
    /// <summary>Let the exception escape <see cref="World.Step"/>: tests see faults at once.</summary>
    Rethrow,

    /// <summary>Log it and go on with the next call: a player's game keeps running.</summary>
    Log,
}

/// <summary>
/// An engine service that plugs into the frame loop (physics, navigation, animation, particles, ...).
/// Override only the phases you need. Systems run in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>After the fixed-step calls of each fixed step (physics integration, trigger events).</summary>
    public virtual void FixedStep(float fixedDelta) { }

    /// <summary>After the first-frame calls, before the per-frame calls (pointer presses over colliders).</summary>
    public virtual void BeforeUpdate() { }

    /// <summary>After routines resume (navigation agents move, animators evaluate, particles simulate).</summary>
    public virtual void AfterRoutines() { }

    /// <summary>At the end of the frame, after deferred destruction (navigation rebuilds).</summary>
    public virtual void EndOfFrame() { }

    /// <summary>Before a frame is drawn through <paramref name="camera"/> (null: no camera, draw everything); never called headless.</summary>
    public virtual void BeforeRender(Camera? camera) { }

    /// <summary>When the world shuts down.</summary>
    public virtual void Shutdown() { }
}

/// <summary>Settings of a <see cref="World"/>.</summary>
public sealed class WorldOptions
{
    public ExceptionPolicy Exceptions { get; set; } = ExceptionPolicy.Rethrow;

    /// <summary>Game-time length of one fixed step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The largest game delta of one frame, so that a stall cannot make the game leap.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>Seed of the shared random generator; null seeds from the clock.</summary>
    public int? RandomSeed { get; set; } = 12345;
}

/// <summary>
/// The running engine: scenes, the frame loop, routines and services. One world is current per
/// process (<see cref="Current"/>); the host (desktop window, test, benchmark) calls <see cref="Step"/>
/// once per frame with the real time that passed.
/// </summary>
public sealed class World : IDisposable
{
    private readonly PhaseList updates = new(0);
    private readonly PhaseList lateUpdates = new(1);
    private readonly PhaseList fixedUpdates = new(2);
    private readonly List<Behaviour> pendingStarts = [];
    private readonly List<Behaviour> startBatch = [];
    private readonly List<EngineObject> pendingDestroys = [];
    private readonly List<EngineObject> destroyBatch = [];
    private readonly List<EngineSystem> systems = [];
    private readonly Dictionary<Type, EngineSystem> systemsByType = [];
    private readonly Dictionary<Type, EnabledSet> enabledByType = [];
    // For each concrete behaviour type, the sets of its lineage in lineage order.
    private readonly Dictionary<Type, EnabledSet[]> setsByConcreteType = [];
    private float fixedAccumulator;
    private bool disposed;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Current = this;
        Clock = new TimeState { FixedDeltaTime = Options.FixedDeltaTime, MaximumDeltaTime = Options.MaximumDeltaTime };
        Input = new InputState();
        Screen.Width = Options.ScreenWidth;
        Screen.Height = Options.ScreenHeight;
        Rng.InitState(Options.RandomSeed ?? Environment.TickCount);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManagerState(this);
    }

    /// <summary>The world of this process (the most recently created one that is not disposed).</summary>
    public static World? Current { get; private set; }

    public WorldOptions Options { get; }

    public TimeState Clock { get; }

    public InputState Input { get; }

    public RoutineScheduler Routines { get; }

    public SceneManagerState Scenes { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Raised once per frame after everything else, before drawing (hosts and tools hook here).</summary>
    public event Action? FrameEnded;

    /// <summary>Runs one frame of the loop: input, time, fixed steps, first-frame calls, pointer, per-frame calls, routines, systems, after-all-updates calls, destruction, end-of-frame work.</summary>
    public void Step(float realDelta)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (InFrame)
            throw new InvalidOperationException("World.Step is not re-entrant.");
        InFrame = true;
        try
        {
            Input.BeginFrame();
            Clock.BeginFrame(realDelta);

            fixedAccumulator += Clock.DeltaTime;
            var fixedDelta = Clock.FixedDeltaTime;
            var steps = 0;
            while (fixedAccumulator >= fixedDelta && steps < 64)
            {
                fixedAccumulator -= fixedDelta;
                steps++;
                Clock.InFixedStep = true;
                try
                {
                    fixedUpdates.Run(static b => b.CallFixedUpdate());
                    for (var i = 0; i < systems.Count; i++)
                        systems[i].FixedStep(fixedDelta);
                }
                finally
                {
                    Clock.InFixedStep = false;
                }
            }

            RunPendingStarts();
            for (var i = 0; i < systems.Count; i++)
                systems[i].BeforeUpdate();
            updates.Run(static b => b.CallUpdate());
            Routines.ResumeAll();
            for (var i = 0; i < systems.Count; i++)
                systems[i].AfterRoutines();
            RunPendingStarts();
            lateUpdates.Run(static b => b.CallLateUpdate());
            RunDestroys();
            RunPendingStarts();
            for (var i = 0; i < systems.Count; i++)
                systems[i].EndOfFrame();
            Scenes.RunPendingLoad();
            RunDestroys();
            Prefs.FlushIfDirty();
            FrameEnded?.Invoke();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>
    /// Readies the scene for drawing one frame through the main camera: the work that only the
    /// picture needs (character poses) is done here, for what the camera sees. Hosts that draw call
    /// it once per drawn frame after the step; headless runs skip it.
    /// </summary>
    public void PrepareRender()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var camera = Camera.Main;
        for (var i = 0; i < systems.Count; i++)
            systems[i].BeforeRender(camera);
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void Run(int frames, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
            Step(delta);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float delta = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step(delta);
        }
        return condition();
    }

    /// <summary>True between <see cref="Pause"/>(true) and <see cref="Pause"/>(false): the application is in the background.</summary>
    public bool IsInBackground { get; private set; }

    /// <summary>Whether the application's window has the input focus (true until told otherwise).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Set by <see cref="RequestQuit"/>: the host ends the frame loop and quits.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every enabled behaviour that the window gained or lost the focus; repeats of the same value are ignored.</summary>
    public void Focus(bool focused)
    {
        if (focused == HasFocus)
            return;
        HasFocus = focused;
        TellFocus(focused);
    }

    // Apart from the check above: the closure would otherwise be made on every call, repeats included.
    private void TellFocus(bool focused) => ForEachEnabled(b => b.CallOnApplicationFocus(focused));

    /// <summary>Tells every enabled behaviour that the application went to the background or came back; flushes the store on the way out.</summary>
    public void Pause(bool paused)
    {
        IsInBackground = paused;
        ForEachEnabled(b => b.CallOnApplicationPause(paused));
        if (paused)
            Prefs.Flush();
    }

    /// <summary>Tells every enabled behaviour that the application quits, then flushes the store.</summary>
    public void Quit()
    {
        ForEachEnabled(static b => b.CallOnApplicationQuit());
        Prefs.Flush();
    }

    /// <summary>The system of type <typeparamref name="T"/>, created and registered on first use.</summary>
    public T GetSystem<T>()
        where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>()
        where T : EngineSystem
        => systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(EngineSystem system)
    {
        systemsByType[system.GetType()] = system;
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>
    /// The enabled behaviours of type <typeparamref name="T"/> (or a subtype), in the order they were enabled.
    /// Cheap enough to call every frame: the host draws renderers from it.
    /// </summary>
    public EnabledList<T> Enabled<T>()
        where T : Behaviour
        => new(enabledByType.TryGetValue(typeof(T), out var set) ? set : null);

    public void Dispose()
    {
        if (disposed)
            return;
        foreach (var system in systems)
            system.Shutdown();
        Scenes.UnloadAll();
        disposed = true;
        if (Current == this)
            Current = null;
    }

    internal static void Invoke(Behaviour target, Action<Behaviour> call)
    {
        var world = Current;
        if (world is null || world.Options.Exceptions == ExceptionPolicy.Rethrow)
        {
            call(target);
            return;
        }
        try
        {
            call(target);
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"{target.GetType().Name} on {target.GameObject?.Name}: {ex}");
        }
    }

    /// <summary>
    /// Runs one step of <paramref name="target"/> under the world's exception policy: rethrown, or
    /// logged under <paramref name="what"/> so that one faulty component does not stop the others.
    /// </summary>
    internal void Step<T>(T target, float delta, Action<T, float> step, string what)
        where T : Component
    {
        if (Options.Exceptions == ExceptionPolicy.Rethrow)
        {
            step(target, delta);
            return;
        }
        try
        {
            step(target, delta);
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"{what} on '{target.GameObject.Name}': {ex}");
        }
    }

    internal void ReportRoutineException(Exception ex, Behaviour? owner)
    {
        if (Options.Exceptions == ExceptionPolicy.Rethrow)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        Engine.Log.Error($"Routine of {owner?.GetType().Name ?? "runner"}: {ex}");
    }

    internal void Register(Behaviour b)
    {
        var info = b.TypeInfo;
        if (!b.Started)
        {
            if (!b.StartPending)
            {
                b.StartPending = true;
                pendingStarts.Add(b);
            }
        }
        else
        {
            AddToPhases(b, info);
        }
        var sets = SetsOf(b, info);
        b.EnabledSlots ??= new int[sets.Length];
        for (var i = 0; i < sets.Length; i++)
            sets[i].Add(b, i);
    }

    internal void Unregister(Behaviour b)
    {
        updates.Remove(b);
        lateUpdates.Remove(b);
        fixedUpdates.Remove(b);
        if (b.EnabledSlots is null)
            return;
        var sets = SetsOf(b, b.TypeInfo);
        for (var i = 0; i < sets.Length; i++)
            sets[i].Remove(b, i);
    }

    // A behaviour keeps the sets of the world it was last enabled in: pooled objects are switched on
    // and off all the time.
    private EnabledSet[] SetsOf(Behaviour b, BehaviourTypeInfo info)
    {
        if (b.SetsWorld == this)
            return b.EnabledSets!;
        var sets = SetsOf(b.GetType(), info);
        b.EnabledSets = sets;
        b.SetsWorld = this;
        return sets;
    }

    private EnabledSet[] SetsOf(Type type, BehaviourTypeInfo info)
    {
        if (setsByConcreteType.TryGetValue(type, out var sets))
            return sets;
        sets = new EnabledSet[info.Lineage.Length];
        for (var i = 0; i < sets.Length; i++)
        {
            if (!enabledByType.TryGetValue(info.Lineage[i], out var set))
                enabledByType[info.Lineage[i]] = set = new EnabledSet();
            sets[i] = set;
        }
        setsByConcreteType[type] = sets;
        return sets;
    }

    internal void QueueDestroy(EngineObject obj) => pendingDestroys.Add(obj);

    private void AddToPhases(Behaviour b, BehaviourTypeInfo info)
    {
        if (info.HasUpdate)
            updates.Add(b);
        if (info.HasLateUpdate)
            lateUpdates.Add(b);
        if (info.HasFixedUpdate)
            fixedUpdates.Add(b);
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var b in startBatch)
            {
                b.StartPending = false;
                if (!b.IsEnabledLive || b.Started)
                    continue;
                b.Started = true;
                var info = b.TypeInfo;
                if (info.HasStart)
                    Invoke(b, static x => x.CallStart());
                // The first per-frame call comes on the next frame's update phase.
                if (b.IsEnabledLive)
                    AddToPhases(b, info);
            }
            startBatch.Clear();
        }
    }

    private void RunDestroys()
    {
        while (pendingDestroys.Count > 0)
        {
            destroyBatch.AddRange(pendingDestroys);
            pendingDestroys.Clear();
            foreach (var obj in destroyBatch)
                EngineObject.DestroyImmediate(obj);
            destroyBatch.Clear();
        }
    }

    private void ForEachEnabled(Action<Behaviour> call)
    {
        if (!enabledByType.TryGetValue(typeof(Behaviour), out var set))
            return;
        foreach (var b in set.ToArray())
        {
            if (b.IsEnabledLive)
                Invoke(b, call);
        }
    }
}

/// <summary>
/// A read-only view of the enabled behaviours of one type, in the order they were enabled. A
/// behaviour disabled while the view is walked drops out and what follows moves up one place, as
/// in a plain list: read <see cref="Count"/> on every step.
/// </summary>
public readonly struct EnabledList<T>
    where T : Behaviour
{
    private readonly EnabledSet? set;

    internal EnabledList(EnabledSet? set) => this.set = set;

    public int Count => set?.Count ?? 0;

    public T this[int index] => set is null ? throw new ArgumentOutOfRangeException(nameof(index)) : (T)set[index];
}

/// <summary>
/// The enabled behaviours of one type in the order they were enabled. Each behaviour knows its
/// place, so removal is O(1): it leaves a hole, and the holes are closed (keeping the order) the
/// next time the set is read. Pools switch objects on and off all the time; with a plain list
/// each switch cost a search through every enabled behaviour.
/// </summary>
internal sealed class EnabledSet
{
    private Behaviour?[] items = new Behaviour?[16];
    // For each item, the index of this set in the item's lineage (where it keeps its place in this set).
    private int[] lineageIndex = new int[16];
    private int count;
    private int holes;

    public int Count
    {
        get
        {
            if (holes > 0)
                Compact();
            return count;
        }
    }

    public Behaviour this[int index]
    {
        get
        {
            if (holes > 0)
                Compact();
            if ((uint)index >= (uint)count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return items[index]!;
        }
    }

    public void Add(Behaviour b, int lineagePosition)
    {
        if (count == items.Length)
        {
            if (holes > 0)
            {
                Compact();
            }
            else
            {
                Array.Resize(ref items, items.Length * 2);
                Array.Resize(ref lineageIndex, items.Length);
            }
        }
        b.EnabledSlots![lineagePosition] = count;
        lineageIndex[count] = lineagePosition;
        items[count++] = b;
    }

    public void Remove(Behaviour b, int lineagePosition)
    {
        var slot = b.EnabledSlots![lineagePosition];
        if (slot < 0 || !ReferenceEquals(items[slot], b))
            return;
        items[slot] = null;
        b.EnabledSlots[lineagePosition] = -1;
        holes++;
    }

    public Behaviour[] ToArray()
    {
        if (holes > 0)
            Compact();
        var result = new Behaviour[count];
        Array.Copy(items, result, count);
        return result;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null)
                continue;
            var position = lineageIndex[r];
            b.EnabledSlots![position] = w;
            lineageIndex[w] = position;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}

/// <summary>Which lifecycle calls a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly Dictionary<Type, BehaviourTypeInfo> cache = [];

    private BehaviourTypeInfo(Type type)
    {
        HasStart = Overrides(type, "Start");
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        var lineage = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            lineage.Add(t);
        foreach (var i in type.GetInterfaces())
            lineage.Add(i);
        Lineage = [.. lineage];
    }

    public bool HasStart { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFixedUpdate { get; }

    /// <summary>The type, its base types down to <see cref="Behaviour"/>, and its interfaces.</summary>
    public Type[] Lineage { get; }

    public static BehaviourTypeInfo Of(Type type)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(type, out var info))
                cache[type] = info = new BehaviourTypeInfo(type);
            return info;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// A flat list of behaviours for one phase. Removal leaves a hole that is closed before the next
/// pass (or after the pass it happened in), so that removal is O(1) and behaviours may disable
/// themselves or others while the list runs; behaviours added during a pass wait for the next one.
/// </summary>
internal sealed class PhaseList(int slot)
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private int running;

    public void Add(Behaviour b)
    {
        if (b.PhaseSlots[slot] >= 0)
            return;
        if (count == items.Length)
        {
            if (running == 0 && holes > 0)
                Compact();
            else
                Array.Resize(ref items, items.Length * 2);
        }
        b.PhaseSlots[slot] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var index = b.PhaseSlots[slot];
        if (index < 0)
            return;
        items[index] = null;
        b.PhaseSlots[slot] = -1;
        holes++;
    }

    public void Run(Action<Behaviour> call)
    {
        // Holes left by removals since the last pass are closed once here, not on every removal.
        if (running == 0 && holes > 0)
            Compact();
        running++;
        try
        {
            var n = count;
            for (var i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is not null && b.IsEnabledLive)
                    World.Invoke(b, call);
            }
        }
        finally
        {
            running--;
            if (running == 0 && holes > 0)
                Compact();
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null)
                continue;
            b.PhaseSlots[slot] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
