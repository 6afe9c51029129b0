namespace Bedside.Engine.Animation;

/// <summary>How an <see cref="AnimatorCondition"/> tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool or trigger is set (a trigger is consumed when its transition is taken).</summary>
    If,

    /// <summary>The bool is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition on a parameter.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string Parameter = "";
    public AnimatorConditionMode Mode;
    public float Threshold;

    [NonSerialized]
    internal int Hash;

    public AnimatorCondition()
    {
    }

    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }
}

/// <summary>
/// A way out of a state. It is taken when all its conditions hold and, with
/// <see cref="HasExitTime"/>, once the state has played <see cref="ExitTime"/> of its clip
/// (1 = the end; counted over all loops). A transition with neither conditions nor exit time is
/// never taken.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string Destination = "";
    public bool HasExitTime;
    public float ExitTime = 1f;
    public List<AnimatorCondition> Conditions = [];

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf;

    [NonSerialized]
    internal int DestinationIndex = -1;

    public AnimatorTransition()
    {
    }

    public AnimatorTransition(string destination, params AnimatorCondition[] conditions)
    {
        Destination = destination;
        Conditions = [.. conditions];
    }

    /// <summary>Makes the transition wait for the given share of the clip; returns it for chaining.</summary>
    public AnimatorTransition WithExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }
}

/// <summary>One state: the clip it plays (optional), its speed and its transitions.</summary>
[Serializable]
public sealed class AnimatorStateDefinition
{
    public string Name = "";
    public AnimationClip? Clip;
    public float Speed = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/> (such as a run speed); empty for none.</summary>
    public string SpeedParameter = "";
    public List<AnimatorTransition> Transitions = [];

    [NonSerialized]
    internal int SpeedHash;

    public AnimatorStateDefinition()
    {
    }

    public AnimatorStateDefinition(string name, AnimationClip? clip = null)
    {
        Name = name;
        Clip = clip;
    }
}

/// <summary>A parameter the state machine declares on each animator, with its default.</summary>
[Serializable]
public sealed class AnimatorParameterDefinition
{
    public string Name = "";
    public AnimatorParameterType Type;
    public float Default;

    public AnimatorParameterDefinition()
    {
    }

    public AnimatorParameterDefinition(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Name = name;
        Type = type;
        Default = defaultValue;
    }
}

/// <summary>
/// A designer-built controller: states that each play a clip on the animator's object, and
/// transitions between them on parameters and exit times, without blending. Shared by every
/// animator that uses it; each animator keeps its own current state.
/// </summary>
/// <remarks>
/// Each frame the current state advances (a clip that plays once holds its last frame; a loop
/// wraps), its events fire, and then at most one transition is taken: transitions from any
/// state first, then the state's own, in list order. Entering a state shows its clip's first
/// frame in the same frame and fires the events at time 0. Clip events go to the behaviours of
/// the animator's object.
/// </remarks>
public sealed class AnimatorStateMachine : DataAsset, IAnimatorController
{
    public List<AnimatorParameterDefinition> Parameters = [];
    public List<AnimatorStateDefinition> States = [];

    /// <summary>The state an animator starts in; empty for the first state.</summary>
    public string DefaultState = "";
    public List<AnimatorTransition> AnyStateTransitions = [];

    private bool resolved;

    /// <summary>Tells the state machine that states or transitions were edited after first use.</summary>
    public void MarkChanged() => resolved = false;

    public AnimatorStateDefinition AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorStateDefinition(name, clip);
        States.Add(state);
        resolved = false;
        return state;
    }

    public void Bind(Animator animator)
    {
        Resolve();
        foreach (var p in Parameters)
        {
            if (!string.IsNullOrEmpty(p.Name))
                animator.DeclareParameter(p.Name, p.Type, p.Default);
        }
        var runtime = new Runtime(States.Count);
        runtime.Enter(IndexOf(DefaultState) is var i and >= 0 ? i : States.Count > 0 ? 0 : -1);
        animator.ControllerState = runtime;
    }

    public void Evaluate(Animator animator, float deltaTime)
    {
        if (animator.ControllerState is not Runtime runtime)
        {
            Bind(animator);
            runtime = (Runtime)animator.ControllerState!;
        }
        if (runtime.Current < 0 || runtime.Current >= States.Count)
            return;

        if (!Step(animator, runtime, deltaTime))
            return;
        var next = PickTransition(animator, runtime);
        if (next < 0)
            return;
        runtime.Enter(next);
        Step(animator, runtime, 0f);
    }

    /// <summary>The name of the animator's current state, or null when it has none (not bound yet, or no states).</summary>
    public string? CurrentStateName(Animator animator)
        => animator.ControllerState is Runtime { Current: >= 0 } r && r.Current < States.Count ? States[r.Current].Name : null;

    /// <summary>How far the current state has played, in lengths of its clip (over 1 after the end or after a loop).</summary>
    public float CurrentNormalizedTime(Animator animator)
    {
        if (animator.ControllerState is not Runtime { Current: >= 0 } r || r.Current >= States.Count)
            return 0f;
        var length = States[r.Current].Clip?.Length ?? 0f;
        return length > 0f ? r.Elapsed / length : r.Elapsed;
    }

    /// <summary>Puts the animator into a state at once; it shows the state's first frame in the next animation phase. False when there is no such state.</summary>
    public bool Play(Animator animator, string stateName)
    {
        var index = IndexOf(stateName);
        if (index < 0)
            return false;
        if (animator.ControllerState is not Runtime)
            Bind(animator);
        ((Runtime)animator.ControllerState!).Enter(index);
        return true;
    }

    // Shows the current state's frame: its first frame once entered, else advanced by the delta.
    // False when an event left the animator in another state or rebound it.
    private bool Step(Animator animator, Runtime runtime, float deltaTime)
    {
        var index = runtime.Current;
        var state = States[index];
        var speed = state.Speed;
        if (state.SpeedHash != 0 && animator.HasParameter(state.SpeedHash))
            speed *= animator.GetFloat(state.SpeedHash);
        var delta = deltaTime * speed;
        var generation = runtime.PlaybackGeneration;
        if (state.Clip is null)
        {
            if (!runtime.PendingBegin)
                runtime.Elapsed += delta;
            runtime.PendingBegin = false;
            return true;
        }
        var binding = runtime.BindingOf(index, state.Clip, animator.GameObject);
        var wrap = state.Clip.EffectiveWrapMode == WrapMode.Loop ? WrapMode.Loop : WrapMode.ClampForever;
        bool ok;
        if (runtime.PendingBegin)
        {
            runtime.PendingBegin = false;
            ok = ClipPlayback.Begin(binding, 0f, wrap, runtime, generation);
        }
        else
        {
            var time = runtime.Time;
            runtime.Elapsed += delta;
            ok = ClipPlayback.Advance(binding, ref time, delta, wrap, runtime, generation, out _);
            if (runtime.PlaybackGeneration == generation)
                runtime.Time = time;
        }
        return ok && ReferenceEquals(animator.ControllerState, runtime) && animator.IsActiveAndEnabled;
    }

    private int PickTransition(Animator animator, Runtime runtime)
    {
        var current = runtime.Current;
        foreach (var t in AnyStateTransitions)
        {
            if (t.DestinationIndex == current && !t.CanTransitionToSelf)
                continue;
            if (TryTake(animator, t))
                return t.DestinationIndex;
        }
        foreach (var t in States[current].Transitions)
        {
            if (TryTake(animator, t))
                return t.DestinationIndex;
        }
        return -1;
    }

    private bool TryTake(Animator animator, AnimatorTransition t)
    {
        if (t.DestinationIndex < 0 || (!t.HasExitTime && t.Conditions.Count == 0))
            return false;
        if (t.HasExitTime && CurrentNormalizedTime(animator) < t.ExitTime)
            return false;
        foreach (var c in t.Conditions)
        {
            if (!Holds(animator, c))
                return false;
        }
        // Triggers that let the transition through are used up by it.
        foreach (var c in t.Conditions)
        {
            if (c.Mode == AnimatorConditionMode.If)
            {
                if (animator.IsTrigger(c.Hash))
                    animator.ConsumeTrigger(c.Hash);
            }
        }
        return true;
    }

    private static bool Holds(Animator animator, AnimatorCondition c)
    {
        var value = animator.GetValue(c.Hash);
        return c.Mode switch
        {
            AnimatorConditionMode.If => value != 0,
            AnimatorConditionMode.IfNot => value == 0,
            AnimatorConditionMode.Greater => value > c.Threshold,
            AnimatorConditionMode.Less => value < c.Threshold,
            AnimatorConditionMode.Equals => value == c.Threshold,
            AnimatorConditionMode.NotEqual => value != c.Threshold,
            _ => false,
        };
    }

    private int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (var i = 0; i < States.Count; i++)
        {
            if (string.Equals(States[i].Name, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    private void Resolve()
    {
        if (resolved)
            return;
        resolved = true;
        foreach (var t in AnyStateTransitions)
            ResolveTransition(t, "any state");
        foreach (var s in States)
        {
            s.SpeedHash = string.IsNullOrEmpty(s.SpeedParameter) ? 0 : Animator.StringToHash(s.SpeedParameter);
            foreach (var t in s.Transitions)
                ResolveTransition(t, s.Name);
        }
        if (!string.IsNullOrEmpty(DefaultState) && IndexOf(DefaultState) < 0)
            Log.Warning($"State machine '{name}': no default state '{DefaultState}'; the first state is used.");
    }

    private void ResolveTransition(AnimatorTransition t, string from)
    {
        t.DestinationIndex = IndexOf(t.Destination);
        if (t.DestinationIndex < 0)
            Log.Warning($"State machine '{name}': the transition from {from} leads to the unknown state '{t.Destination}'.");
        foreach (var c in t.Conditions)
            c.Hash = Animator.StringToHash(c.Parameter ?? "");
    }

    private sealed class Runtime(int stateCount) : IPlaybackGuard
    {
        private readonly ClipBinding?[] bindings = new ClipBinding?[stateCount];

        public int Current { get; private set; } = -1;

        public float Time { get; set; }

        /// <summary>Seconds of clip time played in the current state, over all loops.</summary>
        public float Elapsed { get; set; }

        public bool PendingBegin { get; set; }

        public int PlaybackGeneration { get; private set; }

        public void Enter(int index)
        {
            Current = index;
            Time = 0f;
            Elapsed = 0f;
            PendingBegin = true;
            PlaybackGeneration++;
        }

        public ClipBinding BindingOf(int index, AnimationClip clip, GameObject root)
        {
            if (index >= bindings.Length)
                return ClipBinding.Bind(clip, root);
            var b = bindings[index];
            if (b is null || !b.IsCurrent || b.Clip != clip || b.Root != root)
                bindings[index] = b = ClipBinding.Bind(clip, root);
            return b;
        }
    }
}
