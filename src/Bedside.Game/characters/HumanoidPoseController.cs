namespace Bedside.Characters;

/// <summary>
/// The procedural animation of the humanoid looks, shared by every model that uses it. It reads
/// the character parameters and poses the joints of the model's <see cref="HumanoidRig"/>:
/// "Running" and "RunSpeed" drive the walk cycle; "Sleeping" lies the figure down (or gets it up)
/// over <see cref="lieDownDuration"/> seconds, driving "MoveT" from 0 to past 1 so that waiting
/// routines end; "IsCast" makes the walk a limp; "Working" bends over a worktop; "Inject" (a
/// trigger) pushes a syringe with the right arm, or the left with "InjectionMirror"; "RightHand"
/// and "LeftHand" hold an arm forward to carry.
/// </summary>
/// <remarks>
/// Lying, the body lies along the character's forward axis: the hips on the character's origin at
/// <see cref="lieHeight"/>, the head behind, the feet ahead, face up. A bed's bedside direction
/// therefore points from the pillow towards the foot of the bed.
/// </remarks>
public class HumanoidPoseController : DataAsset, IAnimatorController, IAnimatorPose
{
    public static readonly int RunningHash = Animator.StringToHash("Running");
    public static readonly int RunSpeedHash = Animator.StringToHash("RunSpeed");
    public static readonly int SleepingHash = Animator.StringToHash("Sleeping");
    public static readonly int MoveTHash = Animator.StringToHash("MoveT");
    public static readonly int IsCastHash = Animator.StringToHash("IsCast");
    public static readonly int WorkingHash = Animator.StringToHash("Working");
    public static readonly int InjectionMirrorHash = Animator.StringToHash("InjectionMirror");
    public static readonly int InjectHash = Animator.StringToHash("Inject");
    public static readonly int RightHandHash = Animator.StringToHash("RightHand");
    public static readonly int LeftHandHash = Animator.StringToHash("LeftHand");

    private const float Tau = MathF.PI * 2f;

    /// <summary>Walk cycles (two steps) per second at a "RunSpeed" of 1.</summary>
    public float cyclesPerSecond = 1.3f;

    /// <summary>Forward and back swing of the legs, in degrees.</summary>
    public float legSwing = 30f;

    public float kneeBend = 50f;

    public float armSwing = 28f;

    /// <summary>Rise and fall of the hips over a step, in world units.</summary>
    public float bob = 0.05f;

    /// <summary>How fast poses blend in and out, in full blends per second.</summary>
    public float blendSpeed = 7f;

    /// <summary>Seconds from standing to lying (or back); "MoveT" reaches 1 at the end.</summary>
    public float lieDownDuration = 0.8f;

    /// <summary>Where "MoveT" stops after passing 1.</summary>
    public float moveTEnd = 1.1f;

    /// <summary>Height of the hips joint when sitting on a bed's edge.</summary>
    public float sitHeight = 0.78f;

    /// <summary>Height of the hips joint when lying on a bed.</summary>
    public float lieHeight = 0.86f;

    /// <summary>Stop at sitting instead of lying back (a chair-like device).</summary>
    public bool sitInsteadOfLying;

    /// <summary>Seconds of one injection: raise, push, hold, lower.</summary>
    public float injectDuration = 1.2f;

    /// <summary>Share of the injection at which the push starts (the model's action starts).</summary>
    public float injectPushAt = 0.3f;

    public void Bind(Animator animator)
    {
        animator.DeclareParameter("Running", AnimatorParameterType.Bool);
        animator.DeclareParameter("RunSpeed", AnimatorParameterType.Float, 1f);
        animator.DeclareParameter("Sleeping", AnimatorParameterType.Bool);
        animator.DeclareParameter("MoveT", AnimatorParameterType.Float, moveTEnd);
        animator.DeclareParameter("IsCast", AnimatorParameterType.Bool);
        animator.DeclareParameter("Working", AnimatorParameterType.Bool);
        animator.DeclareParameter("InjectionMirror", AnimatorParameterType.Bool);
        animator.DeclareParameter("Inject", AnimatorParameterType.Trigger);
        animator.DeclareParameter("RightHand", AnimatorParameterType.Bool);
        animator.DeclareParameter("LeftHand", AnimatorParameterType.Bool);

        var rig = animator.GetComponent<HumanoidRig>();
        if (rig is null)
        {
            animator.ControllerState = null;
            return;
        }
        var state = rig.PoseState;
        state.Reset(rig, animator.GetComponent<HumanoidGraphic>(), lieDownDuration * moveTEnd);
        // A fresh model stands; a lie-down starts from there even if "Sleeping" was left set.
        animator.SetFloat(MoveTHash, moveTEnd);
        animator.ControllerState = state;
    }

    public void Evaluate(Animator animator, float deltaTime)
    {
        if (animator.ControllerState is not HumanoidPoseState s)
            return;
        var dt = MathF.Max(0f, deltaTime);

        UpdateLying(animator, s, dt);
        var running = animator.GetBool(RunningHash);
        var runSpeed = animator.GetFloat(RunSpeedHash);
        var step = dt * blendSpeed;
        s.Walk = MathEx.MoveTowards(s.Walk, running ? 1f : 0f, step);
        s.Cast = MathEx.MoveTowards(s.Cast, animator.GetBool(IsCastHash) ? 1f : 0f, step);
        s.Work = MathEx.MoveTowards(s.Work, animator.GetBool(WorkingHash) ? 1f : 0f, step);
        s.RightCarry = MathEx.MoveTowards(s.RightCarry, animator.GetBool(RightHandHash) ? 1f : 0f, step);
        s.LeftCarry = MathEx.MoveTowards(s.LeftCarry, animator.GetBool(LeftHandHash) ? 1f : 0f, step);
        if (s.Walk > 0f)
            s.Phase = (s.Phase + dt * cyclesPerSecond * MathF.Max(0f, runSpeed) * Tau) % Tau;
        else
            s.Phase = 0f;
        s.Clock = (s.Clock + dt) % 1000f;
        UpdateInjection(animator, s, dt);
    }

    /// <summary>Writes the joints from the state: only for drawn frames, so nothing that plays reads them.</summary>
    public void ApplyPose(Animator animator)
    {
        if (animator.ControllerState is HumanoidPoseState s)
            Pose(s);
    }

    private void UpdateLying(Animator animator, HumanoidPoseState s, float dt)
    {
        var sleeping = animator.GetBool(SleepingHash);
        if (sleeping != s.Sleeping)
        {
            s.Sleeping = sleeping;
            s.LieFrom = s.Lie;
            s.MotionTime = 0f;
        }
        var duration = MathF.Max(1e-3f, lieDownDuration);
        s.MotionTime = MathF.Min(s.MotionTime + dt, duration * moveTEnd);
        var m = s.MotionTime / duration;
        var target = s.Sleeping ? 1f : 0f;
        s.Lie = s.LieFrom + (target - s.LieFrom) * Smooth(MathEx.Clamp01(m));
        animator.SetFloat(MoveTHash, MathF.Min(m, moveTEnd));
    }

    private void UpdateInjection(Animator animator, HumanoidPoseState s, float dt)
    {
        if (animator.ConsumeTrigger(InjectHash))
        {
            s.InjectTime = 0f;
            s.InjectMirror = animator.GetBool(InjectionMirrorHash);
            s.PushRaised = false;
        }
        if (s.InjectTime < 0f)
            return;
        s.InjectTime += dt;
        var u = s.InjectTime / MathF.Max(1e-3f, injectDuration);
        if (!s.PushRaised && u >= injectPushAt)
        {
            s.PushRaised = true;
            s.Graphic?.OnActionStarted();
        }
        if (u >= 1f)
        {
            s.InjectTime = -1f;
            s.Graphic?.OnActionFinished();
        }
    }

    private void Pose(HumanoidPoseState s)
    {
        var rig = s.Rig!;
        var lie = s.Lie;
        // Sitting comes first, lying back follows; a chair stops at sitting.
        float sit, back;
        if (sitInsteadOfLying)
        {
            sit = Smooth(lie);
            back = 0f;
        }
        else
        {
            sit = Smooth(MathEx.Clamp01(lie / 0.4f));
            back = Smooth(MathEx.Clamp01((lie - 0.35f) / 0.65f));
        }
        var upright = 1f - MathF.Max(sit, back);
        var walk = s.Walk * upright;
        var sin = MathF.Sin(s.Phase);
        var cos = MathF.Cos(s.Phase);
        var breathe = MathF.Sin(s.Clock * 1.9f);

        // Legs: the left leg swings forward while sin > 0; a knee bends while its leg swings forward.
        var limp = s.Cast;
        var leftSwing = legSwing * sin * walk * (1f - 0.45f * limp);
        var rightSwing = -legSwing * sin * walk;
        var leftKnee = (kneeBend * MathF.Max(0f, cos) * walk + 4f * walk) * (1f - 0.9f * limp);
        var rightKnee = kneeBend * MathF.Max(0f, -cos) * walk + 4f * walk;
        var sitThigh = -80f * sit * (1f - back);
        var sitKnee = 86f * sit * (1f - back);
        SetPitchRoll(rig.leftHip, -leftSwing + sitThigh, -2f * upright);
        SetPitchRoll(rig.rightHip, -rightSwing + sitThigh, 2f * upright);
        SetPitch(rig.leftKnee, leftKnee + sitKnee);
        SetPitch(rig.rightKnee, rightKnee + sitKnee);

        // Hips: a bob that peaks as the legs pass each other, a lurch onto the good leg in a limp.
        var hipY = rig.hipHeight + bob * walk * (0.5f * MathF.Cos(2f * s.Phase) - 0.5f);
        hipY += (sitHeight - rig.hipHeight) * sit * (1f - back) + (lieHeight - rig.hipHeight) * back;
        var hipZ = -0.1f * sit * (1f - back);
        if (rig.hips is { } hips)
        {
            hips.LocalPosition = new Vector3(0f, hipY, hipZ);
            hips.LocalRotation = MathEx.Euler(-12f * sit * (1f - back) - 90f * back, -5f * sin * walk, 7f * sin * walk * limp);
        }

        // Spine: counter-twist over the stride, a lean into the walk and over a worktop, breathing.
        var work = s.Work * upright;
        var injectLean = InjectEnvelope(s, out var injectRaise, out var injectPush);
        var spinePitch = 5f * walk + 10f * work + 6f * injectPush + 1.2f * breathe * (1f - walk);
        var spineYaw = 8f * sin * walk + (s.InjectMirror ? 8f : -8f) * injectLean;
        SetEuler(rig.spine, spinePitch + 10f * sit * (1f - back), spineYaw, 0f);
        SetEuler(rig.neck, 10f * work + 12f * back - 4f * walk, -spineYaw * 0.6f, 0f);

        // Arms swing against the legs, relax while sitting or lying, and give way to work, carrying and the injection.
        var relax = MathF.Max(sit, back);
        var leftArmPitch = -armSwing * sin * walk * -1f;
        var rightArmPitch = -armSwing * sin * walk;
        leftArmPitch = leftArmPitch * (1f - relax) - 20f * sit * (1f - back);
        rightArmPitch = rightArmPitch * (1f - relax) - 20f * sit * (1f - back);
        var leftElbow = -10f - 12f * walk * MathF.Max(0f, -sin) - 30f * sit * (1f - back);
        var rightElbow = -10f - 12f * walk * MathF.Max(0f, sin) - 30f * sit * (1f - back);
        var armOut = 5f + 4f * back;

        // Working: both hands busy on a worktop in front.
        var wiggle = 10f * MathF.Sin(s.Clock * 13f);
        leftArmPitch = MathEx.LerpUnclamped(leftArmPitch, -42f + wiggle, work);
        rightArmPitch = MathEx.LerpUnclamped(rightArmPitch, -42f - wiggle, work);
        leftElbow = MathEx.LerpUnclamped(leftElbow, -58f, work);
        rightElbow = MathEx.LerpUnclamped(rightElbow, -58f, work);

        // Carrying: the forearm held level in front, the hand ready under the item.
        var leftCarry = s.LeftCarry * (1f - relax);
        var rightCarry = s.RightCarry * (1f - relax);
        leftArmPitch = MathEx.LerpUnclamped(leftArmPitch, -40f, leftCarry);
        rightArmPitch = MathEx.LerpUnclamped(rightArmPitch, -40f, rightCarry);
        leftElbow = MathEx.LerpUnclamped(leftElbow, -52f, leftCarry);
        rightElbow = MathEx.LerpUnclamped(rightElbow, -52f, rightCarry);
        var leftOut = MathEx.LerpUnclamped(armOut, -8f, leftCarry);
        var rightOut = MathEx.LerpUnclamped(armOut, -8f, rightCarry);

        // The injection: raise the arm, push forward, hold, lower.
        if (injectLean > 0f)
        {
            var pitch = -78f * injectRaise + 12f * injectPush;
            var elbow = -40f * injectRaise + 32f * injectPush;
            if (s.InjectMirror)
            {
                leftArmPitch = MathEx.LerpUnclamped(leftArmPitch, pitch, injectLean);
                leftElbow = MathEx.LerpUnclamped(leftElbow, elbow, injectLean);
            }
            else
            {
                rightArmPitch = MathEx.LerpUnclamped(rightArmPitch, pitch, injectLean);
                rightElbow = MathEx.LerpUnclamped(rightElbow, elbow, injectLean);
            }
        }

        SetPitchRoll(rig.leftShoulder, leftArmPitch, -leftOut);
        SetPitchRoll(rig.rightShoulder, rightArmPitch, rightOut);
        SetPitch(rig.leftElbow, leftElbow);
        SetPitch(rig.rightElbow, rightElbow);
    }

    // How far the injecting arm is taken over (0..1), with its raise (0..1) and its push (0..1).
    private float InjectEnvelope(HumanoidPoseState s, out float raise, out float push)
    {
        raise = 0f;
        push = 0f;
        if (s.InjectTime < 0f)
            return 0f;
        var u = s.InjectTime / MathF.Max(1e-3f, injectDuration);
        raise = Smooth(MathEx.Clamp01(u / injectPushAt));
        push = Smooth(MathEx.Clamp01((u - injectPushAt) / 0.25f));
        var lower = Smooth(MathEx.Clamp01((u - 0.8f) / 0.2f));
        push *= 1f - lower;
        return 1f - lower;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static void SetPitch(Transform? joint, float pitch)
    {
        if (joint is not null)
            joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * (MathF.PI / 180f));
    }

    private static void SetPitchRoll(Transform? joint, float pitch, float roll)
    {
        if (joint is not null)
            joint.LocalRotation = MathEx.Euler(pitch, 0f, roll);
    }

    private static void SetEuler(Transform? joint, float pitch, float yaw, float roll)
    {
        if (joint is not null)
            joint.LocalRotation = MathEx.Euler(pitch, yaw, roll);
    }
}

/// <summary>What the pose controller remembers of one model between frames.</summary>
internal sealed class HumanoidPoseState
{
    public HumanoidRig? Rig;
    public HumanoidGraphic? Graphic;
    public float Walk;
    public float Phase;
    public float Clock;
    public float Cast;
    public float Work;
    public float RightCarry;
    public float LeftCarry;
    public bool Sleeping;
    public float Lie;
    public float LieFrom;
    public float MotionTime;
    public float InjectTime = -1f;
    public bool InjectMirror;
    public bool PushRaised;

    public void Reset(HumanoidRig rig, HumanoidGraphic? graphic, float finishedMotionTime)
    {
        Rig = rig;
        Graphic = graphic;
        Walk = Phase = Clock = Cast = Work = RightCarry = LeftCarry = 0f;
        Sleeping = false;
        Lie = LieFrom = 0f;
        MotionTime = finishedMotionTime;
        InjectTime = -1f;
        InjectMirror = false;
        PushRaised = false;
    }
}
