namespace Bedside.Engine.Animation;

/// <summary>The playback of one clip on a <see cref="ClipAnimation"/>: its time, speed and wrap mode.</summary>
public sealed class AnimationState
{
    private readonly ClipAnimation owner;
    private float time;

    internal AnimationState(ClipAnimation player, AnimationClip clip)
    {
        owner = player;
        Clip = clip;
    }

    public string Name => Clip.Name;

    public AnimationClip Clip { get; }

    public float Length => Clip.Length;

    /// <summary>Seconds into the clip. Setting it moves the playback there; the next frame shows that time and fires the events that sit exactly on it.</summary>
    public float Time
    {
        get => time;
        set
        {
            time = float.IsFinite(value) ? value : 0f;
            PendingBegin = Enabled;
            owner.BumpGeneration();
        }
    }

    /// <summary>Time as a fraction of the length (loops stay in [0, 1)).</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Playback speed: 1 normal, 0 frozen, negative backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state's wrap mode; <see cref="WrapMode.Default"/> uses the clip's.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>True while the state plays.</summary>
    public bool Enabled { get; internal set; }

    internal WrapMode EffectiveWrapMode => WrapMode == WrapMode.Default ? Clip.EffectiveWrapMode : WrapMode;

    internal bool PendingBegin { get; set; }

    internal ClipBinding? Binding { get; set; }

    internal float RawTime
    {
        get => time;
        set => time = value;
    }
}

/// <summary>
/// Plays named clips on its object: one at a time, without blending. Clips advance in the
/// animation phase of the frame (see <see cref="AnimationSystem"/>) by game time, or by real time
/// with <see cref="UpdateMode"/>. The frame in which a clip starts shows its first frame; events fire
/// exactly once each time playback crosses their time, including an event at the very end of a
/// clip that plays once.
/// </summary>
/// <remarks>
/// When a once-clip ends, the object keeps the clip's last frame, the state stops and its time
/// goes back to 0; its end events run after it stopped, so they may play it again. Switching the
/// component or its object off stops and rewinds every clip, so a pooled object plays from the
/// start when it is used again; with <see cref="PlayAutomatically"/> the default clip plays each
/// time the component is enabled.
/// </remarks>
public sealed class ClipAnimation : Behaviour, IActiveListItem, IPlaybackGuard
{
    private static readonly Action<object> stopAtEnd = static s =>
    {
        var state = (AnimationState)s;
        state.Enabled = false;
        state.RawTime = 0f;
    };

    [NonCopied]
    private List<AnimationState>? states;

    [NonCopied]
    private int generation;

    [NonCopied]
    private int activeListSlot = -1;

    /// <summary>The default clip: played by <see cref="Play()"/> and on enable when <see cref="PlayAutomatically"/> is set. Null means the first of <see cref="Clips"/>.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>The clips this component can play, by their names. Call <see cref="Rebind"/> after changing the list in play.</summary>
    public List<AnimationClip> Clips { get; set; } = [];

    public bool PlayAutomatically { get; set; } = true;

    public AnimationUpdateMode UpdateMode { get; set; } = AnimationUpdateMode.GameTime;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying
    {
        get
        {
            var list = States;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].Enabled)
                    return true;
            }
            return false;
        }
    }

    public int ClipCount => States.Count;

    int IActiveListItem.ActiveListSlot
    {
        get => activeListSlot;
        set => activeListSlot = value;
    }

    int IPlaybackGuard.PlaybackGeneration => generation;

    private List<AnimationState> States => states ??= BuildStates();

    /// <summary>The state of the clip with that name, or null.</summary>
    public AnimationState? this[string name] => Find(name);

    /// <summary>The state at an index, in the order of <see cref="Clips"/> (the default clip first when it is not listed).</summary>
    public AnimationState GetState(int index) => States[index];

    /// <summary>True while the clip with that name plays (a method cannot share the name of <see cref="IsPlaying"/>).</summary>
    public bool IsPlayingClip(string name) => Find(name) is { Enabled: true };

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        var clip = DefaultClip;
        return clip is not null && Play(clip.Name);
    }

    /// <summary>
    /// Plays the clip with that name and stops (and rewinds) every other. A clip that already
    /// plays goes on from where it is; otherwise it starts from its state's time (0 unless set).
    /// False, with a warning, when there is no clip of that name.
    /// </summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state is null)
        {
            Log.Warning($"Clip animation on '{GameObject?.Name}': no clip named '{name}'.");
            return false;
        }
        var list = States;
        for (var i = 0; i < list.Count; i++)
        {
            var other = list[i];
            if (other != state && other.Enabled)
            {
                other.Enabled = false;
                other.RawTime = 0f;
            }
        }
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.PendingBegin = true;
        }
        generation++;
        return true;
    }

    /// <summary>Same as <see cref="Play(string)"/>: clips are not blended.</summary>
    public bool CrossFade(string name) => Play(name);

    /// <summary>Stops every clip and rewinds it to 0. The object keeps its current pose.</summary>
    public void Stop()
    {
        var list = States;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Enabled = false;
            list[i].RawTime = 0f;
            list[i].PendingBegin = false;
        }
        generation++;
    }

    public void Stop(string name)
    {
        if (Find(name) is not { } state)
            return;
        state.Enabled = false;
        state.RawTime = 0f;
        state.PendingBegin = false;
        generation++;
    }

    /// <summary>Every clip's time back to 0; playing clips show their first frame next.</summary>
    public void Rewind()
    {
        var list = States;
        for (var i = 0; i < list.Count; i++)
            list[i].Time = 0f;
    }

    public void Rewind(string name)
    {
        if (Find(name) is { } state)
            state.Time = 0f;
    }

    /// <summary>Poses the object at the current time of every playing clip, or of the default clip when none plays. Fires no events.</summary>
    public void Sample()
    {
        var list = States;
        var any = false;
        for (var i = 0; i < list.Count; i++)
        {
            var state = list[i];
            if (!state.Enabled)
                continue;
            any = true;
            SampleState(state);
        }
        if (!any && DefaultClip is { } clip && Find(clip.Name) is { } fallback)
            SampleState(fallback);
    }

    /// <summary>Poses the object as the named clip shows it at <paramref name="time"/> seconds, without playing it.</summary>
    public void SampleAt(string name, float time)
    {
        if (Find(name) is not { } state)
            return;
        BindingOf(state).Sample(ClipPlayback.LocalTime(time, state.Length, state.EffectiveWrapMode));
    }

    /// <summary>Adds a clip (its name is its state's name); nothing when a clip of that name exists.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Find(clip.Name) is not null)
            return;
        Clips.Add(clip);
        States.Add(new AnimationState(this, clip));
    }

    /// <summary>Forgets the states and bindings: the next use builds them from <see cref="Clips"/> again (after the list or the hierarchy changed). Stops everything.</summary>
    public void Rebind()
    {
        states = null;
        generation++;
    }

    protected override void OnEnable()
    {
        World.Current?.GetSystem<AnimationSystem>().Add(this);
        if (PlayAutomatically)
            Play();
    }

    protected override void OnDisable()
    {
        World.Current?.FindSystem<AnimationSystem>()?.Remove(this);
        Stop();
    }

    internal void BumpGeneration() => generation++;

    internal void Evaluate(float deltaTime)
    {
        var list = States;
        for (var i = 0; i < list.Count; i++)
        {
            var state = list[i];
            if (!state.Enabled)
                continue;
            var binding = BindingOf(state);
            var wrap = state.EffectiveWrapMode;
            var current = generation;
            if (state.PendingBegin)
            {
                state.PendingBegin = false;
                if (!ClipPlayback.Begin(binding, state.RawTime, wrap, this, current))
                    return;
                continue;
            }
            var time = state.RawTime;
            var keepGoing = ClipPlayback.Advance(binding, ref time, deltaTime * state.Speed, wrap, this, current, out _, wrap == WrapMode.Once ? stopAtEnd : null, state);
            if (generation == current)
                state.RawTime = state.Enabled ? time : 0f;
            if (!keepGoing || !IsActiveAndEnabled || list != states)
                return;
        }
    }

    private AnimationClip? DefaultClip
    {
        get
        {
            if (Clip is not null)
                return Clip;
            foreach (var c in Clips)
            {
                if (c is not null)
                    return c;
            }
            return null;
        }
    }

    private ClipBinding BindingOf(AnimationState state)
    {
        if (state.Binding is not { IsCurrent: true })
            state.Binding = ClipBinding.Bind(state.Clip, GameObject);
        return state.Binding;
    }

    private void SampleState(AnimationState state)
        => BindingOf(state).Sample(ClipPlayback.LocalTime(state.RawTime, state.Length, state.EffectiveWrapMode));

    private AnimationState? Find(string name)
    {
        var list = States;
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].Name, name, StringComparison.Ordinal))
                return list[i];
        }
        return null;
    }

    private List<AnimationState> BuildStates()
    {
        var list = new List<AnimationState>();
        if (Clip is not null)
            list.Add(new AnimationState(this, Clip));
        foreach (var clip in Clips)
        {
            if (clip is null)
                continue;
            var duplicate = false;
            foreach (var s in list)
                duplicate |= string.Equals(s.Name, clip.Name, StringComparison.Ordinal);
            if (!duplicate)
                list.Add(new AnimationState(this, clip));
        }
        return list;
    }
}
