using System.Collections;

namespace Bedside.Engine;

/// <summary>Something a routine can wait on. <c>yield return null</c> waits one frame.</summary>
public abstract class Wait
{
    /// <summary>A reusable one-frame wait (same as <c>yield return null</c>).</summary>
    public static readonly Wait NextFrame = new WaitFrames(1);
}

/// <summary>Waits a number of frames.</summary>
public sealed class WaitFrames(int frames) : Wait
{
    public int Frames { get; } = Math.Max(1, frames);
}

/// <summary>Waits seconds of game time: it never ends while the time scale is 0. Reusable.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits seconds of real (unscaled) time. Reusable.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until a condition holds. It is tested when yielded and then once per frame in the routine phase.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A routine body written as a class so that it can be run again and again without garbage: its
/// owner arms it with what to do and hands it to a routine, as the body or yielded as a nested
/// step. <see cref="InUse"/> is true while some routine holds it; an owner that finds its body in
/// use makes another rather than disturb the routine running it.
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    /// <summary>A body that ends at once, shared: what a step with nothing to do hands back.</summary>
    public static readonly IEnumerator Nothing = new Empty();

    /// <summary>True from the moment a routine takes the body until that routine has finished with it (run to its end, stopped or failed).</summary>
    public bool InUse { get; internal set; }

    /// <summary>What the last step yielded: null waits a frame, as in an iterator.</summary>
    public object? Current { get; protected set; }

    /// <summary>One step, as far as the next wait; false when the body has ended.</summary>
    public abstract bool MoveNext();

    public void Reset()
    {
    }

    private sealed class Empty : IEnumerator
    {
        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }
}

/// <summary>
/// A <see cref="RoutineBody"/> written as named steps: <see cref="Next"/> says which step the next
/// <see cref="RoutineBody.MoveNext"/> runs, and the enum's default value means the body has ended.
/// </summary>
public abstract class RoutineSteps<TStep> : RoutineBody
    where TStep : struct, Enum
{
    /// <summary>The step the next call runs; the default value once the body has ended.</summary>
    protected TStep Next;

    /// <summary>
    /// Counts the times the body was armed. A step that calls out to game code compares it before
    /// and after: a listener that stopped this routine and armed the body anew owns it now, and the
    /// old step must end without touching it.
    /// </summary>
    protected int Armed { get; private set; }

    /// <summary>Arms the body to start at <paramref name="first"/>.</summary>
    protected void Begin(TStep first)
    {
        Armed++;
        Next = first;
    }

    /// <summary>Marks the body ended; returns false, what <see cref="RoutineBody.MoveNext"/> returns then.</summary>
    protected bool End()
    {
        Next = default;
        return false;
    }
}

/// <summary>
/// A routine body made once and started again and again: each frame it calls its step, and it
/// ends in the frame the step returns false. The step runs at once when the routine starts, then
/// once a frame in the routine phase, exactly as an iterator that does the same work before each
/// <c>yield return null</c>. Its owner keeps the state the step reads in fields, and stops the
/// routine running it before starting it again.
/// </summary>
public sealed class FrameLoop(Func<bool> step) : RoutineBody
{
    private readonly Func<bool> step = step ?? throw new ArgumentNullException(nameof(step));

    public override bool MoveNext() => step();
}

/// <summary>
/// A running routine: an iterator advanced by the world. Yield <c>null</c> or a <see cref="Wait"/>,
/// another started <see cref="Routine"/> (wait for its end), or an <see cref="IEnumerator"/> (run it
/// nested, as part of this routine).
/// </summary>
/// <remarks>
/// A routine started through <see cref="Behaviour.RunRoutine"/> hands out no handle, so once it has
/// ended the scheduler takes the object back for a later routine: routines that characters start
/// all the time then allocate no handle and no nesting array.
/// </remarks>
public sealed class Routine
{
    // The body and the iterators nested in it, innermost last. Most routines never nest, so the
    // body sits in a field of its own and only nesting allocates an array.
    private IEnumerator? body;
    private IEnumerator?[]? nested;
    private int depth;
    private readonly RoutineScheduler scheduler;
    private List<Routine>? waiters;
    private object? wait;
    private int waitFrame;
    private double waitStart;
    private bool running;
    // Nobody holds the handle, so the scheduler reuses the object once the routine has ended.
    private bool reusable;
    private bool ended;

    internal Routine(RoutineScheduler scheduler) => this.scheduler = scheduler;

    public Behaviour? Owner { get; private set; }

    // Place in the scheduler's list (-1 when not listed) and links in the owner's list of routines.
    internal int Slot = -1;
    internal Routine? PreviousOfOwner;
    internal Routine? NextOfOwner;

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public bool WasStopped { get; private set; }

    internal void Begin(IEnumerator body, Behaviour? owner, bool reusable)
    {
        Owner = owner;
        this.body = body;
        if (body is RoutineBody kept)
            kept.InUse = true;
        depth = 1;
        this.reusable = reusable;
        ended = false;
        IsDone = false;
        WasStopped = false;
        wait = null;
        waitFrame = 0;
        waitStart = 0;
    }

    /// <summary>
    /// Stops the routine at once; it never runs again. Routines waiting on it go on in the next
    /// routine phase (as if it had ended), never inside this call: stopping runs no routine code.
    /// </summary>
    public void Stop()
    {
        if (IsDone)
            return;
        WasStopped = true;
        Finish(false);
    }

    internal void Advance()
    {
        if (IsDone || running)
            return;
        running = true;
        try
        {
            while (!IsDone)
            {
                var top = depth == 1 ? body! : nested![depth - 2]!;
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception ex)
                {
                    Fail(ex);
                    return;
                }
                if (IsDone)
                    return;
                if (!moved)
                {
                    if (top is RoutineBody ended)
                        ended.InUse = false;
                    if (depth > 1)
                        nested![depth - 2] = null;
                    depth--;
                    if (depth == 0)
                    {
                        Finish(true);
                        return;
                    }
                    continue;
                }
                var yielded = top.Current;
                if (yielded is IEnumerator inner && yielded is not Routine)
                {
                    Push(inner);
                    continue;
                }
                bool suspend;
                try
                {
                    suspend = BeginWait(yielded);
                }
                catch (Exception ex)
                {
                    Fail(ex);
                    return;
                }
                if (suspend)
                    return;
            }
        }
        finally
        {
            running = false;
            if (ended)
                Recycle();
        }
    }

    private void Push(IEnumerator inner)
    {
        nested ??= new IEnumerator?[2];
        if (depth - 1 == nested.Length)
            Array.Resize(ref nested, nested.Length * 2);
        nested[depth - 1] = inner;
        depth++;
        if (inner is RoutineBody kept)
            kept.InUse = true;
    }

    /// <summary>True when the current wait is over and the routine should go on.</summary>
    internal bool IsReady(int frame, double gameTime, double realTime)
    {
        switch (wait)
        {
            case null:
                return frame > waitFrame;
            case WaitFrames f:
                return frame >= waitFrame + f.Frames;
            case WaitForSeconds s:
                return frame > waitFrame && Elapsed(gameTime - waitStart, s.Seconds);
            case WaitForSecondsRealtime r:
                return frame > waitFrame && Elapsed(realTime - waitStart, r.Seconds);
            case WaitUntil u:
                return u.Condition();
            case WaitWhile w:
                return !w.Condition();
            case Routine other:
                return other.IsDone;
            default:
                return frame > waitFrame;
        }
    }

    /// <summary>Ends the routine because its body or a condition it waits on threw, and reports the fault as the world's policy says.</summary>
    internal void Fail(Exception ex)
    {
        var owner = Owner;
        Finish(false);
        scheduler.World.ReportRoutineException(ex, owner);
    }

    // Frame deltas arrive as floats: fifty frames of 0.02f add up to a hair under one second. A
    // relative millionth of slack lets a wait end on the frame that completes it in whole frames.
    private static bool Elapsed(double elapsed, float seconds) => elapsed >= seconds - Math.Abs(seconds) * 1e-6;

    // Returns true when the routine must suspend.
    private bool BeginWait(object? yielded)
    {
        wait = yielded;
        var clock = scheduler.World.Clock;
        waitFrame = clock.FrameCount;
        switch (yielded)
        {
            case WaitForSeconds:
                waitStart = clock.GameTimeAsDouble;
                return true;
            case WaitForSecondsRealtime:
                waitStart = clock.RealTimeAsDouble;
                return true;
            case WaitUntil u:
                return !u.Condition();
            case WaitWhile w:
                return w.Condition();
            case Routine other:
                if (other.IsDone)
                    return false;
                (other.waiters ??= []).Add(this);
                return true;
            default:
                return true;
        }
    }

    private void Finish(bool ranToEnd)
    {
        if (IsDone)
            return;
        IsDone = true;
        // Bodies still on the stack are free for their owners again.
        for (var i = 0; i < depth; i++)
        {
            if ((i == 0 ? body : nested![i - 1]) is RoutineBody held)
                held.InUse = false;
        }
        body = null;
        if (nested is not null)
            Array.Clear(nested);
        depth = 0;
        scheduler.Remove(this);
        // A routine that stops while it waits on another leaves the other's list, so a reused
        // object is never woken by what it waited on before.
        if (wait is Routine awaited && awaited.waiters is { } others)
            others.Remove(this);
        wait = null;
        var list = waiters;
        waiters = null;
        if (reusable)
        {
            // Taken back once its own step, if under way, has returned.
            ended = true;
            if (!running)
                Recycle();
            return;
        }
        // A routine waiting on one that ran to its end goes on in the same frame. Waiters of a
        // stopped or failed routine see it done in the next routine phase instead, so that a stop
        // (or switching an object off) never runs routine code, not even the owner's own.
        if (list is null || !ranToEnd)
            return;
        foreach (var waiter in list)
        {
            if (!waiter.IsDone && waiter.wait == this)
                waiter.Advance();
        }
    }

    private void Recycle()
    {
        ended = false;
        Owner = null;
        scheduler.Return(this);
    }
}

/// <summary>Runs every live routine once per frame, after the per-frame calls.</summary>
public sealed class RoutineScheduler
{
    // Finished routines leave a hole; the list is compacted after the routine phase (or when
    // holes pile up between phases), so that starting and stopping a routine costs O(1).
    private Routine?[] items = new Routine?[64];
    private int count;
    private int holes;
    private bool resuming;
    private readonly Stack<Routine> spare = new();

    internal RoutineScheduler(World world) => World = world;

    internal World World { get; }

    public int Count => count - holes;

    internal Routine Start(IEnumerator body, Behaviour? owner, bool reusable = false)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = reusable && spare.TryPop(out var kept) ? kept : new Routine(this);
        routine.Begin(body, owner, reusable);
        if (owner is not null)
        {
            if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            {
                Engine.Log.Error($"Routine couldn't be started because the object '{owner.GameObject.Name}' is inactive.");
                routine.Stop();
                return routine;
            }
            owner.RoutineCount++;
            routine.NextOfOwner = owner.FirstRoutine;
            if (owner.FirstRoutine is not null)
                owner.FirstRoutine.PreviousOfOwner = routine;
            owner.FirstRoutine = routine;
        }
        if (count == items.Length)
        {
            if (!resuming && holes > 0)
                Compact();
            else
                Array.Resize(ref items, items.Length * 2);
        }
        routine.Slot = count;
        items[count++] = routine;
        routine.Advance();
        return routine;
    }

    /// <summary>Starts a routine that belongs to no behaviour: it outlives scenes and stops only when told.</summary>
    public Routine Run(IEnumerator body) => Start(body, null);

    internal void Return(Routine routine) => spare.Push(routine);

    internal void StopAll(Behaviour owner)
    {
        while (owner.FirstRoutine is { } r)
            r.Stop();
    }

    internal void Remove(Routine routine)
    {
        if (routine.Slot < 0)
            return;
        items[routine.Slot] = null;
        routine.Slot = -1;
        holes++;
        if (routine.Owner is { } owner)
        {
            owner.RoutineCount--;
            if (routine.PreviousOfOwner is not null)
                routine.PreviousOfOwner.NextOfOwner = routine.NextOfOwner;
            else
                owner.FirstRoutine = routine.NextOfOwner;
            if (routine.NextOfOwner is not null)
                routine.NextOfOwner.PreviousOfOwner = routine.PreviousOfOwner;
            routine.PreviousOfOwner = routine.NextOfOwner = null;
        }
        if (!resuming && holes >= 32 && holes * 2 >= count)
            Compact();
    }

    internal void ResumeAll()
    {
        var clock = World.Clock;
        resuming = true;
        try
        {
            // Routines started during this pass wait for the next frame.
            var n = count;
            for (var i = 0; i < n; i++)
            {
                var r = items[i];
                if (r is null || r.IsDone)
                    continue;
                bool ready;
                try
                {
                    ready = r.IsReady(clock.FrameCount, clock.GameTimeAsDouble, clock.RealTimeAsDouble);
                }
                catch (Exception ex)
                {
                    // A condition that throws ends its routine like a fault in the body.
                    r.Fail(ex);
                    continue;
                }
                if (ready)
                    r.Advance();
            }
        }
        finally
        {
            resuming = false;
            if (holes > 0)
                Compact();
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var routine = items[r];
            if (routine is null)
                continue;
            routine.Slot = w;
            items[w++] = routine;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
