/*
 * Plays AnimationClips on a ClipAnimation in a small world and checks the sampled values, the
 * frame in which each event arrives, and what stopping, sampling or switching off leaves behind.
 * Build must come first in a test, since it loads the scene and fills go, anim and sink. Steps of
 * a quarter second then move the clip, whose events land in EventSink as text with frame numbers
 * or parameters. The first step after Play shows the clip's starting time, so a clip of one second
 * reaches its end on the fifth step.
 */
using System.Numerics;
using Bedside.Engine.Animation;

namespace Bedside.Engine.Tests.Animation;

/// <summary>Receives animation events and writes them down.</summary>
public sealed class EventSink : Behaviour
{
    public List<string> Calls = [];
    public float Alpha = 1f;
    public Color Tint = Color.White;
    /// <summary>
    /// Lets a test act from inside the event, while the animation is still handling it.
    /// </summary>
    public Action<EventSink>? OnDone;

    /// <summary>
    /// Clips call this and the methods below by name, so a rename must be matched in the AddEvent
    /// strings. Tracks name the type and its fields in the same way, as in EventSink.Alpha.
    /// </summary>
    private void OnDoneEvent()
    {
        Calls.Add($"done@{Time.FrameCount}");
        OnDone?.Invoke(this);
    }

    private void Mark() => Calls.Add($"mark@{Time.FrameCount}");

    private void OnAnimationEventInvoked(int state) => Calls.Add($"state{state}");

    private void PlayAudio(SoundAsset clip) => Calls.Add($"play:{clip.name}");

    private void DisableSelf() => GameObject.SetActive(false);
}

public sealed class SoundAsset : DataAsset
{
}

public sealed class ClipAnimationTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so times add up without rounding and positions can be compared
    /// for equality.
    /// </summary>
    private const float Dt = 0.25f;
    private readonly World world = new();
    private GameObject go = null!;
    private ClipAnimation anim = null!;
    private EventSink sink = null!;

    public void Dispose()
    {
        Time.TimeScale = 1f;
        world.Dispose();
    }

    /// <summary>
    /// The x position runs from 0 to length in length seconds, so X reads directly as the clip
    /// time.
    /// </summary>
    private static AnimationClip Slide(string name = "slide", float length = 1f, WrapMode wrap = WrapMode.Once)
        => new AnimationClip(name, length, wrap).AddTrack("", "localPosition.x", AnimationCurve.Linear(0f, 0f, length, length));

    private void Build(params AnimationClip[] clips)
    {
        world.Scenes.LoadScene(new SceneDefinition("t", scene =>
        {
            go = GameObject.CreateIn(scene, "popup");
            sink = go.AddComponent<EventSink>();
            anim = go.AddComponent<ClipAnimation>();
            // Keeps the clip still until a test calls Play, so that frame numbers count from
            // there.
            anim.PlayAutomatically = false;
            anim.Clips.AddRange(clips);
        }));
    }

    private float X => go.Transform.LocalPosition.X;

    [Fact]
    public void OnceClipShowsItsFirstFrameThenAdvancesAndHoldsTheLastFrame()
    {
        Build(Slide().AddEvent(1f, "OnDoneEvent"));
        // A position the clip never gives, so the 0 after the first step must have been written by
        // the clip.
        go.Transform.LocalPosition = new Vector3(9f, 0f, 0f);
        Assert.True(anim.Play("slide"));
        var xs = new List<float>();
        for (var i = 0; i < 7; i++)
        {
            world.Step(Dt);
            xs.Add(X);
        }
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f, 1f, 1f], xs);
        // The end event fires once, in the frame the clip reaches its end, after the clip stopped.
        Assert.Equal(["done@5"], sink.Calls);
        Assert.False(anim.IsPlaying);
        // Stopping rewinds the clip's time but leaves the object at its last position, x = 1.
        Assert.Equal(0f, anim["slide"]!.Time);
    }

    [Fact]
    public void OnceClipPlayedBackwardsFromItsEndStopsAtTheStart()
    {
        Build(Slide().AddEvent(0f, "OnDoneEvent"));
        anim.Play("slide");
        anim["slide"]!.Speed = -2f;
        // Starts at the end; at speed -2 each step takes off 0.5, so the frames show 1, 0.5 and 0,
        // and the event at 0 comes in frame 3.
        anim["slide"]!.Time = 1f;
        world.Run(4, Dt);
        Assert.Equal(0f, X);
        Assert.False(anim.IsPlaying);
        Assert.Equal(["done@3"], sink.Calls);
    }

    [Theory]
    [InlineData(1f, 2.5f, new[] { "mark@2", "mark@6", "mark@10" })] // 0.25 into each of three cycles
    [InlineData(0f, 2.5f, new string[0])] // frozen: no events at all
    [InlineData(-1f, 1.25f, new[] { "mark@4" })] // backwards: 0 wraps to 0.75, then 0.5, then 0.25
    public void LoopEventsFireOncePerCrossing(float speed, float seconds, string[] expected)
    {
        Build(Slide("loop", 1f, WrapMode.Loop).AddEvent(0.25f, "Mark"));
        anim.Play("loop");
        anim["loop"]!.Speed = speed;
        // The extra step is the first frame, which only shows the starting time: 2.5 s takes 11
        // steps, and the crossings at 0.25, 1.25 and 2.25 fall in frames 2, 6 and 10.
        world.Run((int)(seconds / Dt) + 1, Dt);
        Assert.Equal(expected, sink.Calls);
    }

    [Fact]
    public void EventsAtTheStartAndAtTheLoopPointFireOncePerCycle()
    {
        Build(new AnimationClip("loop", 1f, WrapMode.Loop).AddEvent(0f, "OnAnimationEventInvoked", 0).AddEvent(1f, "OnAnimationEventInvoked", 1));
        anim.Play("loop");
        world.Run(9, 0.25f); // the first frame shows time 0, then 2 s of play
        // Frame 1 gives state0. Frames 5 and 9 land on the loop point, where the end event of the
        // old cycle comes before the start event of the new one.
        Assert.Equal(["state0", "state1", "state0", "state1", "state0"], sink.Calls);
    }

    [Fact]
    public void GameTimeClipStandsStillAtTimeScaleZeroAndARealTimeClipGoesOn()
    {
        Build(Slide());
        anim.Play("slide");
        world.Step(Dt);
        Time.TimeScale = 0f;
        world.Run(3, Dt);
        Assert.Equal(0f, X);
        anim.UpdateMode = AnimationUpdateMode.UnscaledTime;
        world.Run(2, Dt);
        // Two unscaled steps give 0.5: the three frames spent at time scale 0 are not made up for.
        Assert.Equal(0.5f, X);
    }

    [Fact]
    public void SamplePosesWithoutPlayingAndStopRewindSampleShowsTheFirstFrame()
    {
        Build(Slide(), Slide("other", 2f));
        anim.SampleAt("slide", 0.5f);
        Assert.Equal(0.5f, X);
        Assert.False(anim.IsPlaying);

        // The popup pose at start-up: rewind, play the default clip, sample once, stop.
        anim.Rewind();
        anim.Play();
        // Writes the pose at once, without a frame; Play alone would leave x at 0.5 until the next
        // step.
        anim.Sample();
        anim.Stop();
        Assert.Equal(0f, X);

        anim.Play("other");
        world.Run(5, Dt);
        Assert.Equal(1f, X);
        anim.Stop();
        anim.Rewind();
        anim.Sample();
        Assert.Equal(0f, X); // with nothing playing, the default clip at its time
        Assert.False(anim.IsPlayingClip("other"));
    }

    [Fact]
    public void AnEndEventThatSwitchesTheObjectOffReturnsItAndReusePlaysFromTheStart()
    {
        var clip = Slide().AddEvent(1f, "DisableSelf");
        Build(clip);
        anim.Clip = clip;
        // Makes the clip start when the object is switched on again. The object is already active
        // here, so the first run still needs Play.
        anim.PlayAutomatically = true;
        anim.Play();
        world.Run(5, Dt);
        Assert.False(go.ActiveSelf);

        // Switching on starts the clip before any step, and the next step shows time 0 and not the
        // end where the last run stopped.
        go.SetActive(true);
        Assert.True(anim.IsPlayingClip("slide"));
        world.Step(Dt);
        Assert.Equal(0f, X);
        world.Run(3, Dt);
        Assert.True(go.ActiveSelf);
        // The fifth step since switching on reaches the end again, so the event fires on every run
        // and not just the first.
        world.Step(Dt);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void AnEventMayStartAnotherClipAndTheFirstOneStopsAtOnce()
    {
        var open = Slide("open").AddEvent(0.5f, "OnDoneEvent");
        // Its x runs from 5 to 6, outside the 0 to 1 of the open clip, so X tells which clip wrote
        // last.
        var close = new AnimationClip("close", 1f).AddTrack("", "localPosition.x", AnimationCurve.Linear(0f, 5f, 1f, 6f)).AddEvent(0f, "Mark");
        Build(open, close);
        sink.OnDone = _ => anim.Play("close");
        anim.Play("open");
        world.Run(3, Dt);
        // The new clip's event at time 0 does not fire inside the event that started it; it waits
        // for that clip's own first frame, which is frame 4.
        Assert.Equal(["done@3"], sink.Calls);
        Assert.True(anim.IsPlayingClip("close"));
        Assert.False(anim.IsPlayingClip("open"));
        world.Step(Dt);
        Assert.Equal(5f, X);
        Assert.Equal(["done@3", "mark@4"], sink.Calls);
    }

    [Fact]
    public void TracksDriveChildrenEulerChannelsActiveFlagsAndComponentMembers()
    {
        var clip = new AnimationClip("fade", 1f)
            .AddTrack("Body/Arm", "localEulerAngles.y", AnimationCurve.Linear(0f, 0f, 1f, 90f))
            .AddTrack("Body/Arm", "localEulerAngles.x", AnimationCurve.Linear(0f, 0f, 1f, 30f))
            .AddTrack("Body", "active", AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .AddTrack("", "EventSink.Alpha", AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .AddTrack("", "EventSink.Tint.g", AnimationCurve.Linear(0f, 1f, 1f, 0.5f))
            .AddTrack("", "registered.scale", AnimationCurve.Linear(0f, 1f, 1f, 3f))
            .AddTrack("", "Missing.Alpha", AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .AddEvent(0.5f, "OnAnimationEventInvoked", 7)
            .AddEvent(new AnimationEvent(1f, "PlayAudio") { ObjectParameter = new SoundAsset { name = "ding" } });
        Build(clip);
        // Track paths such as Body/Arm are matched by object name, so both children must be in
        // place before the first sample.
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(body.Transform, false);
        // Gives the name registered.scale a getter and a setter, and must come before the sample
        // that uses it. The registry is static, so the name is removed at the end of the test.
        AnimatableProperties.Register<EventSink>("registered.scale", s => s.Transform.LocalScale.Z, (s, v) => s.Transform.LocalScale = new Vector3(1f, 1f, v));

        using var log = Log.Capture();
        anim.SampleAt("fade", 0.25f);
        Assert.Single(log.Warnings); // the missing component, once at binding
        // At a quarter of the clip, 90 degrees gives 22.5 and 30 gives 7.5. Both hold together, so
        // one Euler channel does not wipe out the other.
        Assert.Equal(22.5f, arm.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(7.5f, arm.Transform.LocalEulerAngles.X, 3);
        // The active track stands at 0.75 here, which still counts as on; it is 0 and off at the
        // end of the clip.
        Assert.True(body.ActiveSelf);
        Assert.Equal(0.75f, sink.Alpha);
        // Only the green channel is driven: from 1 towards 0.5, a quarter of the way is 0.875.
        Assert.Equal(0.875f, sink.Tint.G);
        Assert.Equal(1.5f, go.Transform.LocalScale.Z);

        anim.Play("fade");
        world.Run(5, Dt);
        Assert.False(body.ActiveSelf);
        // The five steps cross 0.5 and reach 1, so both events fire, one with its number and the
        // other with its asset.
        Assert.Equal(["state7", "play:ding"], sink.Calls);
        AnimatableProperties.Unregister("registered.scale");
    }
}
