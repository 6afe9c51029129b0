/*
 * Checks how an upgrade box flies from a point in the camera's view to its target, bursts there
 * and goes back to its pool. The constructor builds the camera, its shaker and a box template for
 * every test. A test sets curves on the template first, calls Create for a box, and then moves
 * game time on by stepping the world. Events, position and the state of the graphics child are
 * read back at known times after creation.
 */
using Bedside.Engine.Particles;
using Bedside.Facilities;
using Bedside.Feedback;

namespace Bedside.Game.Tests.Facilities;

public sealed class UpgradeBoxTests : FacilitiesFixture
{
    private static readonly Vector3 Target = new(3f, 0f, 2f);
    private static readonly Quaternion TargetRotation = MathEx.Euler(0f, 90f, 0f);

    private readonly Camera camera;
    private readonly UpgradeBox template;
    private readonly CameraShaker shaker;

    public UpgradeBoxTests()
    {
        var cameraObject = Child(Root, "Main Camera").GameObject;
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 10f, -10f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        camera = cameraObject.AddComponent<Camera>();
        shaker = cameraObject.AddComponent<CameraShaker>();

        var go = GameObject.CreateTemplate("Box");
        template = go.AddComponent<UpgradeBox>();
        // One second of flight makes curve time equal to seconds since creation, so a step of 0.25
        // lands on the key at 0.25.
        template.moveDuration = 1f;
        template.cameraShake = new CameraShakeProperties { name = "Shake", fadeInTime = 0.1f, fadeOutTime = 5f };
        template.graphics = Child(go, "Graphics").GameObject;
        // Plays once when the box is switched on, and again at the burst: only the second stop ends the box.
        var burst = Child(go, "Burst").GameObject;
        template.particle = burst.AddComponent<ParticleSystem>();
        // All five particles leave at time 0 and live 0.3 seconds, so this burst is over long
        // before a one-second flight ends.
        template.particle.Main.Duration = 0.2f;
        template.particle.Main.Looping = false;
        template.particle.Main.StartLifetime = 0.3f;
        template.particle.Emission.RateOverTime = 0f;
        template.particle.Emission.Bursts.Add(new ParticleBurst(0f, 5));
        Wake();
        World.Step(Frame);
    }

    /// <summary>
    /// The third component is the distance from the camera, so the expected start follows from
    /// where the constructor put the camera.
    /// </summary>
    private Vector3 Start => camera.ViewportToWorldPoint(new Vector3(UpgradeBox.DefaultStartViewportPoint, UpgradeBox.StartDepth));

    [Fact]
    public void TheBoxIsPlacedByTheCurvesAtZeroBeforeItsFirstFrame()
    {
        // All three curves begin away from their neutral values. No frame runs between Create and
        // the checks, so a quarter of the way, half size and 30 degrees can only come from Create
        // itself.
        template.moveCurve = AnimationCurve.Linear(0f, 0.25f, 1f, 1f);
        template.scaleCurve = AnimationCurve.Linear(0f, 0.5f, 1f, 1f);
        template.graphicsRotationCurve = AnimationCurve.Linear(0f, 30f, 1f, 90f);

        var box = template.Create(UpgradeBox.DefaultStartViewportPoint, Target, TargetRotation);

        Assert.NotSame(template, box);
        AssertNear(Vector3.Lerp(Start, Target, 0.25f), box.Transform.Position);
        // The box itself takes the target's rotation at once; the curve turns only the graphics
        // child inside it.
        AssertTurned(TargetRotation, box.Transform.Rotation);
        Assert.True(box.graphics!.ActiveSelf);
        Assert.Equal(new Vector3(0.5f), box.graphics.Transform.LocalScale);
        Assert.Equal(30f, MathEx.DeltaAngle(0f, box.graphics.Transform.LocalEulerAngles.Y), 3);
    }

    [Fact]
    public void TheWayIsClampedToStartAndTargetWhileScaleAndTurnFollowTheirCurves()
    {
        // The move curve dips to -0.5 and overshoots to 1.5, which must act as 0 and 1. The scale
        // curve reaches 1.5 and the turn -45, and both must pass unclamped.
        template.moveCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, -0.5f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));
        template.scaleCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.25f, 1.5f), new Keyframe(1f, 1f));
        template.graphicsRotationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, -45f), new Keyframe(1f, 0f));
        var box = template.Create(UpgradeBox.DefaultStartViewportPoint, Target, TargetRotation);

        // Both steps end exactly on keys, so the way the curve interpolates between them does not
        // affect the expected values.
        World.Step(0.25f);
        AssertNear(Start, box.Transform.Position);
        Assert.Equal(new Vector3(1.5f), box.graphics!.Transform.LocalScale);

        World.Step(0.25f);
        AssertNear(Target, box.Transform.Position);
        // DeltaAngle brings the angle into the half turn either side of zero, so -45 matches even
        // if the Euler angle reads as 315.
        Assert.Equal(-45f, MathEx.DeltaAngle(0f, box.graphics.Transform.LocalEulerAngles.Y), 3);
        AssertTurned(TargetRotation, box.Transform.Rotation);
    }

    [Fact]
    public void TheBoxLandsThenOpensThenFinishesAndGoesBackToItsPool()
    {
        var journal = new List<(string Event, float Time)>();
        var box = template.Create(UpgradeBox.DefaultStartViewportPoint, Target, TargetRotation);
        // The constructor has already run a frame, so event times are taken relative to the
        // creation of the box.
        var startTime = Time.GameTime;
        box.Landed += b => journal.Add(("landed", Time.GameTime - startTime));
        box.Opened += b => journal.Add(("opened", Time.GameTime - startTime));
        box.Finished += b => journal.Add(("finished", Time.GameTime - startTime));
        var shakes = new List<int>();
        var shownAtOpening = true;
        // Read at landing and again at opening, the count gives 0 and then 1. The shake's fade-out
        // of 5 seconds is far longer than the 0.6 seconds between the two events.
        box.Landed += b => shakes.Add(shaker.ActiveShakeCount);
        box.Opened += b =>
        {
            shownAtOpening = b.graphics!.ActiveSelf;
            shakes.Add(shaker.ActiveShakeCount);
        };

        // The burst that played on switching on has stopped during the flight without ending the box.
        RunFor(0.9f);
        Assert.Empty(journal);
        // The limit of 200 frames turns a box that never finishes into a failed check below
        // instead of an endless loop.
        World.RunUntil(() => journal.Count == 3, 200, Frame);

        Assert.Equal(["landed", "opened", "finished"], journal.Select(e => e.Event));
        Assert.Equal(1f, journal[0].Time, 3);
        Assert.Equal(1.6f, journal[1].Time, 3);
        Assert.True(journal[2].Time > journal[1].Time);
        // The camera shakes once, at the burst between landing and opening.
        Assert.Equal([0, 1], shakes);
        Assert.False(shownAtOpening);
        Assert.False(box.GameObject.ActiveSelf);
        AssertNear(Target, box.Transform.Position);

        // Taken again from its pool, the same box flies afresh.
        World.Step(Frame);
        // A rotation other than that of the first flight shows that Create sets it anew on a
        // reused box.
        var again = template.Create(UpgradeBox.DefaultStartViewportPoint, Target, Quaternion.Identity);
        Assert.Same(box, again);
        Assert.True(again.graphics!.ActiveSelf);
        AssertTurned(Quaternion.Identity, again.Transform.Rotation);
    }

    [Fact]
    public void AStoppedClockHoldsTheBox()
    {
        var box = template.Create(UpgradeBox.DefaultStartViewportPoint, Target, TargetRotation);
        var landed = 0;
        box.Landed += _ => landed++;
        RunFor(0.5f);
        var position = box.Transform.Position;

        // Two stopped seconds are more than the half second of flight left, so a box that ignored
        // the time scale would land here. Afterwards 0.5 + 0.6 seconds of game time carry it past
        // its landing at 1.
        Time.TimeScale = 0f;
        RunFor(2f);
        Assert.Equal(position, box.Transform.Position);
        Assert.Equal(0, landed);

        Time.TimeScale = 1f;
        RunFor(0.6f);
        Assert.Equal(1, landed);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. The
    /// limit allows about half a degree of difference.
    /// </summary>
    private static void AssertTurned(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"Expected {expected}, got {actual}.");
}
