/*
 * Resolves an animation clip against one object tree, writes the sampled curve values to it and
 * calls the methods its events name. Binding turns the clip's tracks into an array of targets,
 * groups Euler channels by transform and sorts the events by time. Sampling walks those tracks,
 * while firing walks the sorted events over a time span and looks receivers up when an event first
 * fires. The lookup goes through a cache shared by all bindings and yields receiver objects that
 * wrap a prepared call. A binding does not follow later edits of its clip, so its holder must
 * compare versions and bind again.
 */
using System.Numerics;
using System.Reflection;

namespace Bedside.Engine.Animation;

/// <summary>
/// A clip bound to one animated object: its tracks resolved to the objects and properties they
/// drive, and its events to the methods that receive them. Binding is done once; sampling and
/// firing events then cost no lookup and no allocation. The players (<see cref="ClipAnimation"/>,
/// <see cref="AnimatorStateMachine"/>) keep one binding per clip; a game controller may use one too.
/// </summary>
public sealed class ClipBinding
{
    private readonly Track[] tracks;
    private readonly EulerGroup[] eulerGroups;
    private readonly AnimationEvent[] events;
    /// <summary>
    /// Runs parallel to the sorted events. A null entry means the receivers have not been looked up
    /// yet; an empty array means the lookup ran and found none.
    /// </summary>
    private readonly EventReceiver[]?[] receivers;
    /// <summary>
    /// Starts at -1, which no component count equals, so the first event fired records the real
    /// count.
    /// </summary>
    private int receiverComponentCount = -1;
    private bool warnedNoReceiver;

    private ClipBinding(AnimationClip clip, GameObject root)
    {
        Clip = clip;
        Root = root;
        // Taken before the tracks and events are read; IsCurrent compares it with the clip's
        // present number.
        Version = clip.Version;
        var groups = new List<EulerGroup>();
        tracks = new Track[clip.Tracks.Count];
        for (var i = 0; i < tracks.Length; i++)
            tracks[i] = Resolve(clip, clip.Tracks[i], root, groups);
        eulerGroups = [.. groups];
        events = [.. clip.Events];
        // A stable sort by time: events that share a time fire in the order the designer listed them.
        var order = new int[events.Length];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        // Sorts indices, because Array.Sort alone does not keep equal elements in order; the index
        // breaks the tie. Times 0.5, 0.2, 0.5 give the order 1, 0, 2.
        Array.Sort(order, (a, b) => events[a].Time != events[b].Time ? events[a].Time.CompareTo(events[b].Time) : a.CompareTo(b));
        var sorted = new AnimationEvent[events.Length];
        for (var i = 0; i < order.Length; i++)
            sorted[i] = clip.Events[order[i]];
        // Replaced only after the sort, since the comparison above reads this field by the clip's
        // own indices.
        events = sorted;
        receivers = new EventReceiver[]?[events.Length];
    }

    public AnimationClip Clip { get; }

    /// <summary>The animated object: paths start here and events go to its behaviours.</summary>
    public GameObject Root { get; }

    internal int Version { get; }

    /// <summary>True while the binding still matches the clip (it was not edited since).</summary>
    public bool IsCurrent => Version == Clip.Version;

    /// <summary>Binds <paramref name="clip"/> to <paramref name="root"/>. Targets or properties that cannot be found are logged once and skipped.</summary>
    public static ClipBinding Bind(AnimationClip clip, GameObject root)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(root);
        return new ClipBinding(clip, root);
    }

    /// <summary>Writes every track's value at <paramref name="time"/> (seconds of the clip; outside its keys a curve holds its end values).</summary>
    public void Sample(float time)
    {
        // Groups must load their undriven channels before the loop, because Euler tracks write
        // only into the group's Value and the transform is set after the loop.
        for (var g = 0; g < eulerGroups.Length; g++)
            eulerGroups[g].Begin();
        for (var i = 0; i < tracks.Length; i++)
        {
            ref var track = ref tracks[i];
            // A track that could not be resolved keeps the kind None. The owner is tested at each
            // sample because it may be destroyed long after binding.
            if (track.Kind == TrackKind.None || track.Owner.IsDestroyed)
                continue;
            var value = track.Curve.Evaluate(time);
            var transform = track.Owner.Transform;
            switch (track.Kind)
            {
                case TrackKind.Position:
                {
                    // Reads the whole vector, replaces one channel and writes it back, so channels
                    // without a track keep their value and those set by an earlier track in this
                    // pass survive.
                    var p = transform.LocalPosition;
                    SetChannel(ref p, track.Channel, value);
                    transform.LocalPosition = p;
                    break;
                }
                case TrackKind.Scale:
                {
                    var s = transform.LocalScale;
                    SetChannel(ref s, track.Channel, value);
                    transform.LocalScale = s;
                    break;
                }
                case TrackKind.Euler:
                    SetChannel(ref eulerGroups[track.Group].Value, track.Channel, value);
                    break;
                case TrackKind.Active:
                    // The curve acts as a switch: 0.5 still means off, 0.51 means on.
                    track.Owner.SetActive(value > 0.5f);
                    break;
                case TrackKind.AnimatorFloat:
                    if (track.Bound is Animator animator && !animator.IsDestroyed)
                        animator.SetFloat(track.Hash, value);
                    break;
                case TrackKind.Custom:
                    // Resolve sets Handler and Bound together with the kind Custom, so neither is
                    // null here.
                    track.Handler!.Set(track.Bound!, value);
                    break;
            }
        }
        for (var g = 0; g < eulerGroups.Length; g++)
            eulerGroups[g].End();
    }

    /// <summary>
    /// Fires the events whose time lies between two times of the clip, in playback order: forward
    /// when <paramref name="from"/> &lt; <paramref name="to"/>, backward otherwise. The end
    /// <paramref name="to"/> is included, the start only when <paramref name="includeFrom"/> is set
    /// (the first frame of a playback). Stops early when the animated object is switched off.
    /// </summary>
    public void FireEvents(float from, float to, bool includeFrom) => FireEvents(from, to, includeFrom, null, 0);

    /// <summary>As <see cref="FireEvents(float, float, bool)"/>, also stopping once <paramref name="guard"/> no longer reports <paramref name="generation"/> (its playback was stopped or restarted by an event).</summary>
    internal bool FireEvents(float from, float to, bool includeFrom, IPlaybackGuard? guard, int generation)
    {
        // True means the playback may go on. With no events nothing can have interrupted it, so
        // the guard is not asked.
        if (events.Length == 0)
            return true;
        // Equal times take this branch: with includeFrom set, the events at exactly that time
        // fire; without it, none do.
        if (from <= to)
        {
            for (var i = 0; i < events.Length; i++)
            {
                var t = events[i].Time;
                if (t > to)
                    break;
                // Leaving out the start keeps consecutive steps from firing an event twice. With
                // steps 0 to 0.5 and 0.5 to 1, an event at 0.5 fires in the first step only.
                if (t < from || (t == from && !includeFrom))
                    continue;
                // Checked after each event, because the called method may destroy or switch off
                // the root or restart the playback. Later events of the span are then dropped.
                if (!Fire(i) || !StillPlaying(guard, generation))
                    return false;
            }
        }
        else
        {
            // Walks the sorted array from its end, so events that share a time fire in the reverse
            // of their listed order.
            for (var i = events.Length - 1; i >= 0; i--)
            {
                var t = events[i].Time;
                if (t < to)
                    break;
                if (t > from || (t == from && !includeFrom))
                    continue;
                if (!Fire(i) || !StillPlaying(guard, generation))
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Comparing a number rather than a running flag also catches a playback that an event stopped
    /// and started again at once. Without a guard only the state of the root counts.
    /// </summary>
    private bool StillPlaying(IPlaybackGuard? guard, int generation)
        => Root.ActiveInHierarchy && !Root.IsDestroyed && (guard is null || guard.PlaybackGeneration == generation);

    private bool Fire(int index)
    {
        if (Root.IsDestroyed)
            return false;
        if (receiverComponentCount != Root.Components.Count)
        {
            // Components were added or removed since the receivers were found: find them again.
            Array.Clear(receivers);
            receiverComponentCount = Root.Components.Count;
        }
        var e = events[index];
        // Looked up on first use and kept, even when empty, so an event without a receiver is not
        // searched for again until the array is cleared.
        var list = receivers[index] ??= FindReceivers(e);
        if (list.Length == 0)
        {
            // One flag serves the whole binding: if several events lack a receiver, only the first
            // to fire is reported.
            if (!warnedNoReceiver)
            {
                warnedNoReceiver = true;
                Log.Warning($"Animation event '{e.FunctionName}' of clip '{Clip.Name}' on '{Root.Name}' has no receiver.");
            }
            // A missing receiver does not count as an interruption, so the remaining events still
            // fire.
            return true;
        }
        // Also true when there is no current world: exceptions are caught only under a world whose
        // policy is Log.
        var rethrow = World.Current is not { Options.Exceptions: ExceptionPolicy.Log };
        for (var i = 0; i < list.Length; i++)
        {
            var receiver = list[i];
            // A receiver called earlier in this loop may have destroyed this one, so the test
            // belongs right before the call.
            if (receiver.Target.IsDestroyed)
                continue;
            if (rethrow)
            {
                // An exception here leaves FireEvents altogether, so the remaining receivers and
                // events of this step are skipped. In the logging branch below they still run.
                receiver.Invoke(e);
                continue;
            }
            try
            {
                receiver.Invoke(e);
            }
            catch (Exception ex)
            {
                Log.Error($"Animation event '{e.FunctionName}' of clip '{Clip.Name}' on '{Root.Name}': {ex}");
            }
        }
        return true;
    }

    private EventReceiver[] FindReceivers(AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.FunctionName))
            return [];
        var found = new List<EventReceiver>();
        foreach (var component in Root.Components)
        {
            // Only behaviours can receive events. Each one adds at most one receiver, and they are
            // later called in component order.
            if (component is not Behaviour behaviour || behaviour.IsDestroyed)
                continue;
            var method = EventMethods.Find(behaviour.GetType(), e.FunctionName);
            if (method is not null)
                found.Add(EventReceiver.Create(behaviour, method));
        }
        return [.. found];
    }

    private static Track Resolve(AnimationClip clip, AnimationTrack source, GameObject root, List<EulerGroup> groups)
    {
        // Starts as an inert track: Kind is None by default, so the early returns below leave an
        // entry that Sample skips. A missing curve becomes an empty one.
        var track = new Track { Curve = source.Curve ?? new AnimationCurve(), Owner = root };
        var target = string.IsNullOrEmpty(source.Path) ? root.Transform : root.Transform.Find(source.Path);
        if (target is null)
        {
            Log.Warning($"Clip '{clip.Name}' on '{root.Name}': no object at path '{source.Path}'.");
            return track;
        }
        // From here on, Sample checks the target for destruction rather than the root.
        track.Owner = target.GameObject;
        var property = source.Property ?? "";
        // Built-in names are tried first, so they win over a handler registered under the same
        // name.
        if (TryBuiltIn(property, out var kind, out var channel))
        {
            track.Kind = kind;
            track.Channel = channel;
            if (kind == TrackKind.Euler)
                track.Group = GroupFor(target, groups, channel);
            return track;
        }
        // The part after the prefix must not be empty. If the target has no Animator, the full
        // name, prefix included, goes on to the handler lookup below.
        if (property.StartsWith("Animator.", StringComparison.Ordinal) && property.Length > "Animator.".Length)
        {
            var animator = target.GameObject.GetComponent<Animator>();
            if (animator is not null)
            {
                track.Kind = TrackKind.AnimatorFloat;
                track.Bound = animator;
                track.Hash = Animator.StringToHash(property["Animator.".Length..]);
                // Binding therefore changes the animator: the float parameter is declared, with 0
                // as its value, before Sample first writes to it by hash.
                animator.DeclareParameter(property["Animator.".Length..], AnimatorParameterType.Float, 0f);
                return track;
            }
        }
        var handler = AnimatableProperties.Find(property);
        var bound = handler?.Bind(target.GameObject);
        // Both an unknown property and a handler that finds nothing to bind on this object end
        // here with the same warning.
        if (handler is null || bound is null)
        {
            Log.Warning($"Clip '{clip.Name}' on '{root.Name}': property '{property}' not found on '{target.Name}'.");
            return track;
        }
        track.Kind = TrackKind.Custom;
        track.Handler = handler;
        track.Bound = bound;
        return track;
    }

    /// <summary>
    /// Returns the index of the transform's group, adding one if needed. Groups are only appended
    /// and later copied in order, so indices stored in tracks stay valid. Tracks for x and z of one
    /// transform share a group with mask 0b101.
    /// </summary>
    private static int GroupFor(Transform target, List<EulerGroup> groups, int channel)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            if (groups[i].Transform == target)
            {
                groups[i].Mask |= 1 << channel;
                return i;
            }
        }
        groups.Add(new EulerGroup(target) { Mask = 1 << channel });
        return groups.Count - 1;
    }

    private static bool TryBuiltIn(string property, out TrackKind kind, out int channel)
    {
        kind = TrackKind.None;
        channel = 0;
        if (property == "active")
        {
            kind = TrackKind.Active;
            return true;
        }
        var dot = property.LastIndexOf('.');
        // Accepts only a dot followed by one letter: "localPosition.x" has 15 characters and its
        // dot at 13. The test for a negative index matters for one-letter names, where -1 equals
        // the length minus 2 and the slice below would throw.
        if (dot < 0 || dot != property.Length - 2)
            return false;
        channel = property[^1] switch
        {
            'x' => 0,
            'y' => 1,
            'z' => 2,
            _ => -1,
        };
        if (channel < 0)
            return false;
        kind = property[..dot] switch
        {
            "localPosition" => TrackKind.Position,
            "localScale" => TrackKind.Scale,
            "localEulerAngles" or "localEuler" => TrackKind.Euler,
            _ => TrackKind.None,
        };
        return kind != TrackKind.None;
    }

    /// <summary>
    /// Works on the caller's variable by reference. Channels come from TryBuiltIn as 0, 1 or 2, so
    /// the default case is z.
    /// </summary>
    private static void SetChannel(ref Vector3 v, int channel, float value)
    {
        switch (channel)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }
    }

    private enum TrackKind
    {
        /// <summary>
        /// Must stay the zero value, because a new Track relies on it to be skipped.
        /// </summary>
        None,
        Position,
        Scale,
        Euler,
        Active,
        AnimatorFloat,
        Custom,
    }

    /// <summary>
    /// Which fields count depends on Kind: Channel for the vector kinds, Group for Euler, Hash for
    /// AnimatorFloat, Handler for Custom, and Bound for the last two.
    /// </summary>
    private struct Track
    {
        public TrackKind Kind;
        public int Channel;
        public int Group;
        public int Hash;
        public AnimationCurve Curve;
        public GameObject Owner;
        public IAnimatableFloat? Handler;
        public object? Bound;
    }

    // The Euler channels of one transform are gathered and written once per sample, so that a
    // rotation is never read back through a quaternion between its channels.
    private sealed class EulerGroup(Transform transform)
    {
        private Quaternion written;
        private bool hasWritten;

        public Transform Transform { get; } = transform;

        /// <summary>
        /// One bit for each channel the clip drives: x is 1, y is 2, z is 4.
        /// </summary>
        public int Mask;

        /// <summary>
        /// Kept between samples, so undriven channels can be reused without reading them back.
        /// </summary>
        public Vector3 Value;

        public void Begin()
        {
            // With all three channels driven, the tracks overwrite the whole value, so there is
            // nothing to read.
            if (Mask == 0b111 || Transform.GameObject.IsDestroyed)
                return;
            // Channels this clip does not drive come from the transform, unless it still holds what was written last.
            if (!hasWritten || Transform.LocalRotation != written)
                Value = Transform.LocalEulerAngles;
        }

        public void End()
        {
            if (Transform.GameObject.IsDestroyed)
                return;
            Transform.LocalEulerAngles = Value;
            // Read back from the transform rather than computed, so that the next Begin compares
            // like with like and notices a rotation changed by other code.
            written = Transform.LocalRotation;
            hasWritten = true;
        }
    }
}

/// <summary>Lets a player stop event firing once an event stopped or restarted its playback.</summary>
internal interface IPlaybackGuard
{
    /// <summary>
    /// Must change whenever the playback is stopped or restarted; event firing goes on for as long
    /// as it equals the number passed in at the start.
    /// </summary>
    int PlaybackGeneration { get; }
}

/// <summary>Finds, once per type and name, the method an animation event calls.</summary>
internal static class EventMethods
{
    /// <summary>
    /// Shared by all bindings and touched only under the lock. A null value records a failed
    /// search, so a missing method is not searched for again.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> cache = [];

    public static MethodInfo? Find(Type type, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var found))
                return found;
            found = Search(type, name);
            cache[(type, name)] = found;
            return found;
        }
    }

    private static MethodInfo? Search(Type type, string name)
    {
        MethodInfo? withArgument = null;
        // Goes from the most derived type up to, but not including, Behaviour. Reading each level
        // separately also finds private methods of base classes, which reflection on the derived
        // type would leave out.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Names match by exact case. Only void methods qualify, because the receivers are
                // built on Action delegates.
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void))
                    continue;
                var ps = m.GetParameters();
                // A method without argument wins over an overload that takes one.
                if (ps.Length == 0)
                    return m;
                // Keeps the first match, thus the most derived, but goes on looking: if a derived
                // type has Hit(int) and its base has Hit(), the base method is chosen.
                if (ps.Length == 1 && withArgument is null && !ps[0].ParameterType.IsByRef && IsSupported(ps[0].ParameterType))
                    withArgument = m;
            }
        }
        return withArgument;
    }

    /// <summary>
    /// Any reference type passes and is later given the event's object parameter. Other value
    /// types, such as bool or double, are refused.
    /// </summary>
    private static bool IsSupported(Type p)
        => p == typeof(int) || p == typeof(float) || p == typeof(string) || p == typeof(AnimationEvent) || !p.IsValueType;
}

/// <summary>One behaviour that receives an event, with a call built once.</summary>
internal abstract class EventReceiver(Behaviour target)
{
    public Behaviour Target { get; } = target;

    public abstract void Invoke(AnimationEvent e);

    /// <summary>
    /// Expects a method that Search accepted: void, with no parameter or one. The typed delegates
    /// avoid reflection and boxing on each call.
    /// </summary>
    public static EventReceiver Create(Behaviour target, MethodInfo method)
    {
        var ps = method.GetParameters();
        if (ps.Length == 0)
            return new NoArgument(target, method.CreateDelegate<Action>(target));
        var p = ps[0].ParameterType;
        if (p == typeof(int))
            return new IntArgument(target, method.CreateDelegate<Action<int>>(target));
        if (p == typeof(float))
            return new FloatArgument(target, method.CreateDelegate<Action<float>>(target));
        if (p == typeof(string))
            return new StringArgument(target, method.CreateDelegate<Action<string>>(target));
        if (p == typeof(AnimationEvent))
            return new EventArgument(target, method.CreateDelegate<Action<AnimationEvent>>(target));
        // What remains is a parameter type known only at run time, so no delegate type can be
        // written for it here.
        return new ObjectArgument(target, method, p);
    }

    private sealed class NoArgument(Behaviour target, Action call) : EventReceiver(target)
    {
        public override void Invoke(AnimationEvent e) => call();
    }

    private sealed class IntArgument(Behaviour target, Action<int> call) : EventReceiver(target)
    {
        public override void Invoke(AnimationEvent e) => call(e.IntParameter);
    }

    private sealed class FloatArgument(Behaviour target, Action<float> call) : EventReceiver(target)
    {
        public override void Invoke(AnimationEvent e) => call(e.FloatParameter);
    }

    private sealed class StringArgument(Behaviour target, Action<string> call) : EventReceiver(target)
    {
        public override void Invoke(AnimationEvent e) => call(e.StringParameter);
    }

    private sealed class EventArgument(Behaviour target, Action<AnimationEvent> call) : EventReceiver(target)
    {
        public override void Invoke(AnimationEvent e) => call(e);
    }

    private sealed class ObjectArgument(Behaviour target, MethodInfo method, Type parameterType) : EventReceiver(target)
    {
        private readonly MethodInvoker invoker = MethodInvoker.Create(method);
        private bool warned;

        public override void Invoke(AnimationEvent e)
        {
            var argument = e.ObjectParameter;
            // Tested beforehand because the invoker would throw on a mismatched type. A null
            // argument is let through and reaches the method as null.
            if (argument is not null && !parameterType.IsInstanceOfType(argument))
            {
                if (!warned)
                {
                    // Warns once per receiver object. Receivers are built anew after the component
                    // count changes, so the warning can then appear again.
                    warned = true;
                    Log.Warning($"Animation event '{e.FunctionName}': {Target.GetType().Name} takes a {parameterType.Name}, not a {argument.GetType().Name}.");
                }
                return;
            }
            try
            {
                invoker.Invoke(Target, argument);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                // The invoker wraps what the method throws. Rethrowing the inner exception with
                // its stack trace makes this receiver fail in the same way as the delegate-based
                // ones.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        }
    }
}
