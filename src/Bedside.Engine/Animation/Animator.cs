namespace Bedside.Engine.Animation;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A flag that stays set until a controller consumes it or it is reset.</summary>
    Trigger,
}

/// <summary>Which clock drives an animation.</summary>
public enum AnimationUpdateMode
{
    /// <summary>Scaled game time: stands still at time scale 0.</summary>
    GameTime,

    /// <summary>Real time: runs while the game is paused (interface animations).</summary>
    UnscaledTime,
}

/// <summary>
/// What makes an <see cref="Animator"/> move: the game's procedural controllers, or the engine's
/// <see cref="AnimatorStateMachine"/>. A controller is shared by every animator that uses it (make
/// it a <see cref="DataAsset"/>, so template copies share it too); anything it must remember per
/// animator goes into <see cref="Animator.ControllerState"/>.
/// </summary>
public interface IAnimatorController
{
    /// <summary>
    /// Called before the first evaluation with this controller, after <see cref="Animator.Rebind"/>
    /// and after the animator was switched off (unless it keeps its state). Declare parameters
    /// here (<see cref="Animator.DeclareParameter(string, AnimatorParameterType, float)"/>) and set up
    /// the animator's <see cref="Animator.ControllerState"/>.
    /// </summary>
    void Bind(Animator animator);

    /// <summary>
    /// Called once per frame in the animation phase (after routines, before the after-all-updates
    /// calls) with the animator's delta: game or real time by its update mode, times its speed.
    /// </summary>
    void Evaluate(Animator animator, float deltaTime);
}

/// <summary>
/// A controller whose picture is apart from its state: <see cref="IAnimatorController.Evaluate"/>
/// moves the state on every frame (what game code waits for and hears), and <see cref="ApplyPose"/>
/// writes the joints from it only when a frame is drawn with the animator in view, at most once per
/// drawn frame. Headless runs never pose, so nothing that plays may depend on the joints.
/// </summary>
public interface IAnimatorPose
{
    /// <summary>Writes the joints from the controller's state (the animator's <see cref="Animator.ControllerState"/>).</summary>
    void ApplyPose(Animator animator);
}

/// <summary>
/// Told by the <see cref="Animator"/> on its object after the pose of each frame has been evaluated
/// (the inverse-kinematics pass), so it can adjust the pose before anything reads it. With a
/// controller that poses apart (<see cref="IAnimatorPose"/>) the pass follows the written pose, so
/// it runs for drawn frames only.
/// </summary>
public interface IAnimatorIKHandler
{
    /// <param name="layerIndex">The animation layer whose pass this is; our animators have one layer, 0.</param>
    void OnAnimatorIK(int layerIndex);
}

/// <summary>The name, kind and id of one animator parameter.</summary>
public readonly record struct AnimatorParameterInfo(string Name, AnimatorParameterType Type, int Hash);

/// <summary>
/// Named parameters (float, int, bool, trigger) that game code sets and a controller reads in the
/// animation phase, every frame while the animator is enabled. A bool, float or int keeps its value
/// until set again; a trigger stays set until a controller consumes it or it is reset.
/// </summary>
/// <remarks>
/// Setting a parameter that does not exist creates it with the setter's kind, so normal play never
/// throws; reading one that does not exist gives false or 0. Setting a parameter with a setter of
/// another kind converts the value (a bool is 1 or 0) and logs a warning once. Every accessor has a
/// form that takes the id from <see cref="StringToHash"/>, which saves hashing the name per call;
/// lookups by name or id do not allocate.
/// </remarks>
public sealed class Animator : Behaviour, IActiveListItem
{
    private static readonly Dictionary<int, string> namesByHash = [];

    private IAnimatorController? controller;

    // Parameters are data (copied with templates), so content can give a template its values.
    private Parameter[] parameters = [];
    private int parameterCount;

    [NonCopied]
    private const int LinearSearchLimit = 16;

    private Dictionary<int, int>? indexByHash;

    [NonCopied]
    private bool needsBind = true;

    [NonCopied]
    private int activeListSlot = -1;

    /// <summary>The controller that evaluates this animator; changing it drops the old controller's state and binds the new one before its first evaluation.</summary>
    public IAnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value))
                return;
            controller = value;
            ControllerState = null;
            needsBind = true;
        }
    }

    /// <summary>Multiplies the delta given to the controller (1 by default).</summary>
    public float Speed { get; set; } = 1f;

    public AnimationUpdateMode UpdateMode { get; set; } = AnimationUpdateMode.GameTime;

    /// <summary>When false (the default) switching the animator off drops its controller state and its set triggers, so that a pooled object starts fresh; other parameters keep their values.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>Per-animator data of the controller (current state, times, bindings). Cleared by <see cref="Rebind"/>.</summary>
    [field: NonCopied]
    public object? ControllerState { get; set; }

    public int ParameterCount => parameterCount;

    int IActiveListItem.ActiveListSlot
    {
        get => activeListSlot;
        set => activeListSlot = value;
    }

    /// <summary>The id of a parameter name (the same for every animator and every run).</summary>
    public static int StringToHash(string name)
    {
        var hash = Hash(name);
        lock (namesByHash)
            namesByHash.TryAdd(hash, name);
        return hash;
    }

    public AnimatorParameterInfo GetParameter(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)parameterCount, nameof(index));
        ref var p = ref parameters[index];
        return new AnimatorParameterInfo(p.Name, p.Type, p.Hash);
    }

    public bool HasParameter(string name) => IndexOf(Hash(name)) >= 0;

    public bool HasParameter(int hash) => IndexOf(hash) >= 0;

    public bool GetBool(string name) => GetBool(Hash(name));

    public bool GetBool(int hash)
    {
        var i = IndexOf(hash);
        return i >= 0 && parameters[i].Value != 0;
    }

    public void SetBool(string name, bool value) => Set(Hash(name), name, AnimatorParameterType.Bool, value ? 1 : 0);

    public void SetBool(int hash, bool value) => Set(hash, null, AnimatorParameterType.Bool, value ? 1 : 0);

    public float GetFloat(string name) => GetFloat(Hash(name));

    public float GetFloat(int hash)
    {
        var i = IndexOf(hash);
        return i >= 0 ? (float)parameters[i].Value : 0f;
    }

    public void SetFloat(string name, float value) => Set(Hash(name), name, AnimatorParameterType.Float, value);

    public void SetFloat(int hash, float value) => Set(hash, null, AnimatorParameterType.Float, value);

    public int GetInteger(string name) => GetInteger(Hash(name));

    public int GetInteger(int hash)
    {
        var i = IndexOf(hash);
        return i >= 0 ? (int)parameters[i].Value : 0;
    }

    public void SetInteger(string name, int value) => Set(Hash(name), name, AnimatorParameterType.Int, value);

    public void SetInteger(int hash, int value) => Set(hash, null, AnimatorParameterType.Int, value);

    /// <summary>Sets a trigger; it stays set until consumed by the controller or reset.</summary>
    public void SetTrigger(string name) => Set(Hash(name), name, AnimatorParameterType.Trigger, 1);

    public void SetTrigger(int hash) => Set(hash, null, AnimatorParameterType.Trigger, 1);

    public void ResetTrigger(string name) => ResetTrigger(Hash(name));

    public void ResetTrigger(int hash)
    {
        var i = IndexOf(hash);
        if (i >= 0 && parameters[i].Type == AnimatorParameterType.Trigger)
            parameters[i].Value = 0;
    }

    /// <summary>True when the trigger was set; it is cleared by the call. For controllers.</summary>
    public bool ConsumeTrigger(string name) => ConsumeTrigger(Hash(name));

    public bool ConsumeTrigger(int hash)
    {
        var i = IndexOf(hash);
        if (i < 0 || parameters[i].Value == 0)
            return false;
        parameters[i].Value = 0;
        return true;
    }

    /// <summary>
    /// Makes sure a parameter exists with the given kind and default; an existing value is kept
    /// (converted if the kind differs). <see cref="ResetParameters"/> goes back to the default.
    /// </summary>
    public void DeclareParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var hash = StringToHash(name);
        var i = IndexOf(hash);
        if (i < 0)
        {
            i = Add(hash, name, type);
            parameters[i].Value = Normalise(type, defaultValue);
        }
        ref var p = ref parameters[i];
        p.Type = type;
        p.Value = Normalise(type, p.Value);
        p.Default = Normalise(type, defaultValue);
    }

    /// <summary>Every parameter back to its declared default (false or 0 for parameters created by setting them); triggers cleared.</summary>
    public void ResetParameters()
    {
        for (var i = 0; i < parameterCount; i++)
            parameters[i].Value = parameters[i].Type == AnimatorParameterType.Trigger ? 0 : parameters[i].Default;
    }

    /// <summary>Resets the parameters, drops the controller's state and binds the controller again at once.</summary>
    public void Rebind()
    {
        ResetParameters();
        ControllerState = null;
        needsBind = false;
        controller?.Bind(this);
    }

    protected override void OnEnable() => World.Current?.GetSystem<AnimationSystem>().Add(this);

    protected override void OnDisable()
    {
        World.Current?.FindSystem<AnimationSystem>()?.Remove(this);
        if (KeepStateOnDisable)
            return;
        ControllerState = null;
        needsBind = true;
        for (var i = 0; i < parameterCount; i++)
        {
            if (parameters[i].Type == AnimatorParameterType.Trigger)
                parameters[i].Value = 0;
        }
    }

    /// <summary>Any parameter's value as a number (a bool or trigger is 1 or 0); 0 when missing.</summary>
    internal float GetValue(int hash)
    {
        var i = IndexOf(hash);
        return i >= 0 ? (float)parameters[i].Value : 0f;
    }

    internal bool IsTrigger(int hash)
    {
        var i = IndexOf(hash);
        return i >= 0 && parameters[i].Type == AnimatorParameterType.Trigger;
    }

    internal void Evaluate(float deltaTime)
    {
        var c = controller;
        if (c is null)
            return;
        if (needsBind)
        {
            needsBind = false;
            ControllerState = null;
            c.Bind(this);
        }
        c.Evaluate(this, deltaTime * Speed);
        if (c is IAnimatorPose)
            PosePending = true;
        else
            RunIKPass();
    }

    /// <summary>The state moved on since the joints were last written.</summary>
    internal bool PosePending { get; set; }

    /// <summary>Writes the joints now if the state moved on since they were last written, then runs the IK pass; true when it posed.</summary>
    internal bool ApplyPendingPose()
    {
        if (!PosePending || controller is not IAnimatorPose pose)
            return false;
        PosePending = false;
        pose.ApplyPose(this);
        RunIKPass();
        return true;
    }

    // Walks the object's components in place: a handful per object, and no list is built per frame.
    private void RunIKPass()
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IAnimatorIKHandler handler and Behaviour { IsActiveAndEnabled: true })
                handler.OnAnimatorIK(0);
        }
    }

    // FNV-1a over the UTF-16 code units: stable across runs, unlike string.GetHashCode.
    private static int Hash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                h ^= ch;
                h *= 16777619u;
            }
            return (int)h;
        }
    }

    private static double Normalise(AnimatorParameterType type, double value) => type switch
    {
        AnimatorParameterType.Float => (float)value,
        AnimatorParameterType.Int => Math.Truncate(value),
        _ => value != 0 ? 1 : 0,
    };

    private int IndexOf(int hash)
    {
        if (parameterCount == 0)
            return -1;
        // A character's dozen parameters, read and set several times a frame, are found faster by
        // looking through them than through a table; the last with the hash wins, as in the table.
        if (parameterCount <= LinearSearchLimit)
        {
            for (var i = parameterCount - 1; i >= 0; i--)
            {
                if (parameters[i].Hash == hash)
                    return i;
            }
            return -1;
        }
        if (indexByHash is null)
        {
            indexByHash = new Dictionary<int, int>(parameterCount);
            for (var i = 0; i < parameterCount; i++)
                indexByHash[parameters[i].Hash] = i;
        }
        return indexByHash.TryGetValue(hash, out var index) ? index : -1;
    }

    private void Set(int hash, string? name, AnimatorParameterType type, double value)
    {
        var i = IndexOf(hash);
        if (i < 0)
        {
            if (name is null)
            {
                lock (namesByHash)
                    namesByHash.TryGetValue(hash, out name);
                if (name is null)
                {
                    Log.Warning($"Animator on '{GameObject?.Name}': no parameter with id {hash}; ids come from Animator.StringToHash.");
                    return;
                }
            }
            i = Add(hash, name, type);
        }
        ref var p = ref parameters[i];
        if (p.Type != type && !p.MismatchWarned && !(p.Type == AnimatorParameterType.Trigger && type == AnimatorParameterType.Bool))
        {
            p.MismatchWarned = true;
            Log.Warning($"Animator on '{GameObject?.Name}': parameter '{p.Name}' is a {p.Type}, set as a {type}.");
        }
        p.Value = Normalise(p.Type, value);
    }

    private int Add(int hash, string name, AnimatorParameterType type)
    {
        if (parameterCount == parameters.Length)
            Array.Resize(ref parameters, Math.Max(4, parameters.Length * 2));
        var i = parameterCount++;
        parameters[i] = new Parameter { Name = name, Hash = hash, Type = type };
        if (indexByHash is not null)
            indexByHash[hash] = i;
        else
            IndexOf(hash);
        return i;
    }

    private struct Parameter
    {
        public string Name;
        public int Hash;
        public AnimatorParameterType Type;

        // One double holds every kind exactly: a float, any int, a bool or trigger as 1 or 0.
        public double Value;
        public double Default;
        public bool MismatchWarned;
    }
}
