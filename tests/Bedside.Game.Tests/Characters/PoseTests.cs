/*
 * Checks the procedural poses of the humanoid model by setting animator parameters and reading
 * joint transforms back. Model builds a graphic that uses the shared controller and draws one
 * frame, then each test sets bools, floats or triggers and advances with Frame, which steps the
 * world and prepares the render. Poses are judged by joint positions and angles after a number of
 * frames, so the tests fix timing as well as shape.
 */
using Bedside.Characters;
using Bedside.Engine.Animation;

namespace Bedside.Game.Tests.Characters;

public sealed class PoseTests : IDisposable
{
    /// <summary>
    /// Declared before the world, so it is created first. Dispose releases the two in the reverse
    /// order.
    /// </summary>
    private readonly ProcessState state = new();

    private const float Dt = 1f / 60f;
    private readonly World world = new();
    private readonly HumanoidPoseController controller = new();

    public PoseTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("poses", _ => { }));
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    /// <summary>
    /// Returns the template's own parts, not those of a copy. The frame drawn before returning
    /// means that the joints have been posed once before a test reads them.
    /// </summary>
    private (HumanoidGraphic Graphic, HumanoidRig Rig, Animator Animator) Model(HumanoidLookStyle? style = null)
    {
        var template = HumanoidLooks.BuildTemplate(style ?? HumanoidLooks.PatientStyles[0], controller);
        var graphic = template.Get<HumanoidGraphic>(true)!;
        Frame();
        return (graphic, graphic.GetComponent<HumanoidRig>()!, graphic.Animator!);
    }

    // A drawn frame: the step, then the poses for the picture.
    private void Frame()
    {
        world.Step(Dt);
        world.PrepareRender();
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }

    /// <summary>
    /// The tilt of the joint's up axis in the YZ plane, in degrees: 0 when upright, positive when
    /// tipped towards +Z. Lying on the back turns up towards -Z, so atan2(-1, 0) gives -90.
    /// </summary>
    private static float Pitch(Transform joint)
    {
        var up = Vector3.Transform(Vector3.UnitY, joint.Rotation);
        return MathF.Atan2(up.Z, up.Y) * (180f / MathF.PI);
    }

    [Fact]
    public void LyingDownAndGettingUpDriveMoveTPastOneInAboutEightTenthsOfASecond()
    {
        var (_, rig, animator) = Model();
        // A fresh model has finished any motion, so a get-up without a lie-down ends at once.
        Assert.True(animator.GetFloat("MoveT") >= 1f);

        // Lying down has to come first, because the second pass gets up from the pose in which the
        // first one ends.
        foreach (var sleeping in new[] { true, false })
        {
            animator.SetBool("Sleeping", sleeping);
            Frame();
            var first = animator.GetFloat("MoveT");
            // MoveT was at least 1 before the change, so a value this low shows that the motion
            // started again from zero.
            Assert.InRange(first, 0f, 0.05f);
            var frames = 1;
            var last = first;
            // The frame limit ends the loop if MoveT never reaches 1, and the duration check below
            // then fails instead of the test hanging.
            while (animator.GetFloat("MoveT") < 1f && frames < 600)
            {
                Frame();
                frames++;
                Assert.True(animator.GetFloat("MoveT") >= last);
                last = animator.GetFloat("MoveT");
            }
            // At 60 frames a second this allows 45 to 51 frames.
            Assert.InRange(frames * Dt, 0.75f, 0.85f);
            // MoveT runs on past 1, so half a second more is given for it to reach its end value,
            // where it must stop.
            Frames(30);
            Assert.Equal(controller.moveTEnd, animator.GetFloat("MoveT"), 4);

            if (sleeping)
            {
                // Flat on the back at bed height, the head behind the origin, the feet ahead.
                Assert.Equal(controller.lieHeight, rig.hips!.LocalPosition.Y, 3);
                Assert.InRange(Pitch(rig.spine!), -92f, -88f);
                Assert.True(rig.neck!.Position.Z < -0.4f);
                Assert.True(rig.leftKnee!.Position.Z > 0.2f);
            }
            else
            {
                Assert.Equal(rig.hipHeight, rig.hips!.LocalPosition.Y, 2);
                Assert.True(rig.neck!.Position.Y > 1.1f);
            }
        }
    }

    [Fact]
    public void APausedGameHoldsThePose()
    {
        var (_, rig, animator) = Model();
        animator.SetBool("Running", true);
        animator.SetFloat("RunSpeed", 1.5f);
        Frames(10);
        Time.TimeScale = 0f;
        // One frame is drawn at time scale zero before the pose is recorded, and the later pose
        // must equal it exactly.
        Frame();
        var pose = rig.leftHip!.LocalRotation;
        Frames(10);
        Assert.Equal(pose, rig.leftHip.LocalRotation);
    }

    [Fact]
    public void WalkingSwingsTheLegsAgainstEachOtherAndStandingStops()
    {
        var (_, rig, animator) = Model();
        animator.SetBool("Running", true);
        animator.SetFloat("RunSpeed", 1f);
        float min = 0f, max = 0f, apart = 0f;
        // One and a half seconds of walking, in which the widest swing and the widest gap between
        // the knees are collected, since a single frame could catch the legs passing each other.
        for (var i = 0; i < 90; i++)
        {
            Frame();
            var left = Pitch(rig.leftKnee!);
            min = MathF.Min(min, left);
            max = MathF.Max(max, left);
            apart = MathF.Max(apart, MathF.Abs(rig.leftKnee!.Position.Z - rig.rightKnee!.Position.Z));
        }
        Assert.True(max - min > 40f, $"leg swung {min}..{max}");
        Assert.True(apart > 0.25f, $"knees at most {apart} apart");

        animator.SetBool("Running", false);
        // Half a second for the walk to fade out before the knees must be level again.
        Frames(30);
        Assert.True(MathF.Abs(rig.leftKnee!.Position.Z - rig.rightKnee!.Position.Z) < 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheInjectionRaisesItsArmAndMarksThePush(bool mirrored)
    {
        var (graphic, rig, animator) = Model(HumanoidLooks.NurseStyle);
        var marks = new List<string>();
        graphic.ActionStarted += () => marks.Add("start " + Time.FrameCount);
        graphic.ActionFinished += () => marks.Add("end " + Time.FrameCount);
        animator.SetBool("InjectionMirror", mirrored);
        animator.SetTrigger("Inject");
        var highest = float.MinValue;
        var injecting = mirrored ? rig.leftHand! : rig.rightHand!;
        var other = mirrored ? rig.rightHand! : rig.leftHand!;
        var otherHighest = float.MinValue;
        // The whole first injection has to fit in these 90 frames. It must also be over before the
        // second trigger, which is used to measure the hands.
        Frames(90);
        Assert.Equal(2, marks.Count);
        Assert.StartsWith("start", marks[0], StringComparison.Ordinal);
        Assert.StartsWith("end", marks[1], StringComparison.Ordinal);

        animator.SetTrigger("Inject");
        for (var i = 0; i < 40; i++)
        {
            Frame();
            highest = MathF.Max(highest, injecting.Position.Y);
            otherHighest = MathF.Max(otherHighest, other.Position.Y);
        }
        Assert.True(highest > otherHighest + 0.3f, $"injecting hand {highest}, other {otherHighest}");
        // The trigger must have been used up by the pose controller and read as false again.
        Assert.False(animator.GetBool("Inject"));
    }

    [Fact]
    public void CarryingHoldsTheHandsAtTheCarryPoints()
    {
        var (graphic, _, animator) = Model(HumanoidLooks.NurseStyle);
        animator.SetBool("RightHand", true);
        animator.SetBool("LeftHand", true);
        // The arms need some frames to reach the carry pose, so the hands are measured after 40 of
        // them.
        Frames(40);
        Assert.True(Vector3.Distance(HumanoidLooks.RightCarryPoint, graphic.RightHand!.Position) < 0.03f, $"{graphic.RightHand.Position}");
        Assert.True(Vector3.Distance(HumanoidLooks.LeftCarryPoint, graphic.LeftHand!.Position) < 0.03f, $"{graphic.LeftHand.Position}");
    }

    [Fact]
    public void BonesAreFoundByName()
    {
        var (graphic, rig, _) = Model();
        Assert.Same(graphic.RightHand, rig.GetBone(HumanoidBone.RightHand));
        Assert.Same(rig.leftKnee, rig.GetBone(HumanoidBone.LeftLowerLeg));
        // Goes through the whole enum, so a bone added to HumanoidBone without a joint in the rig
        // fails here.
        Assert.All(Enum.GetValues<HumanoidBone>(), b => Assert.NotNull(rig.GetBone(b)));
    }
}
