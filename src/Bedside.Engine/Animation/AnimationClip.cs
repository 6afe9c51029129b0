namespace Bedside.Engine.Animation;

/// <summary>What a clip does when its playback reaches the end.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own wrap mode (on a state); plays once when set on a clip.</summary>
    Default,

    /// <summary>Plays to the end, stays in the last frame and stops; the state's time goes back to 0.</summary>
    Once,

    /// <summary>Starts again from the beginning, for ever.</summary>
    Loop,

    /// <summary>Holds the last frame and keeps playing until stopped.</summary>
    ClampForever,
}

/// <summary>
/// One animated float: a target object found by a path of child names below the animated
/// object ("" for the object itself, "Body/Arm" for a grandchild), one of its properties, and
/// the curve of the value over the clip's time.
/// </summary>
/// <remarks>
/// Built-in properties: "localPosition.x|y|z", "localScale.x|y|z", "localEulerAngles.x|y|z"
/// (also "localEuler.x|y|z"), "active" (the object is on while the value is above 0.5) and
/// "Animator.Name" (the float parameter Name of an <see cref="Animator"/> on the target).
/// Other names are looked up in <see cref="AnimatableProperties"/>: registered handlers first,
/// then "ComponentType.Member" or "ComponentType.Member.channel" by reflection.
/// </remarks>
[Serializable]
public sealed class AnimationTrack
{
    public string Path = "";
    public string Property = "";
    public AnimationCurve Curve = new();

    public AnimationTrack()
    {
    }

    public AnimationTrack(string path, string property, AnimationCurve curve)
    {
        Path = path;
        Property = property;
        Curve = curve;
    }
}

/// <summary>
/// A call at a marked time of a clip: the method named <see cref="FunctionName"/> on every
/// behaviour of the animated object that has one. The method may take no argument, or one of
/// int (<see cref="IntParameter"/>), float (<see cref="FloatParameter"/>), string
/// (<see cref="StringParameter"/>), the <see cref="AnimationEvent"/> itself, or a reference type
/// that <see cref="ObjectParameter"/> fits (an audio clip, a data asset, ...).
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = "";
    public int IntParameter;
    public float FloatParameter;
    public string StringParameter = "";
    public object? ObjectParameter;

    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }
}

/// <summary>
/// Designer data for one animation: a name, a length in seconds, a wrap mode, float tracks and
/// events at marked times. Shared by every animated object that plays it; the per-object state
/// (bindings, time) lives in <see cref="ClipBinding"/> and the players.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    public float Length;
    public WrapMode WrapMode = WrapMode.Once;
    public List<AnimationTrack> Tracks = [];
    public List<AnimationEvent> Events = [];

    // Bumped by the editing helpers so that bindings made earlier know to resolve again.
    internal int Version;

    public AnimationClip()
    {
    }

    public AnimationClip(string clipName, float length, WrapMode wrapMode = WrapMode.Once)
    {
        name = clipName;
        Length = length;
        WrapMode = wrapMode;
    }

    public string Name => name;

    /// <summary>Adds a track; returns this clip for chaining in content building.</summary>
    public AnimationClip AddTrack(string path, string property, AnimationCurve curve)
    {
        Tracks.Add(new AnimationTrack(path, property, curve));
        Version++;
        return this;
    }

    /// <summary>Adds an event; returns this clip for chaining in content building.</summary>
    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        Events.Add(animationEvent);
        Version++;
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public AnimationClip AddEvent(float time, string functionName, int argument)
        => AddEvent(new AnimationEvent(time, functionName) { IntParameter = argument });

    /// <summary>Tells bindings made earlier that tracks or events were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The wrap mode a state uses when it asks for <see cref="WrapMode.Default"/>.</summary>
    internal WrapMode EffectiveWrapMode => WrapMode == WrapMode.Default ? WrapMode.Once : WrapMode;
}
