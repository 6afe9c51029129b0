namespace Bedside.Engine.Animation;

/// <summary>
/// The animation phase of the frame loop: after routines resume and before the after-all-updates
/// calls, every enabled <see cref="Animator"/> is evaluated by its controller and every enabled
/// <see cref="ClipAnimation"/> advances, samples and fires its events, in the order they were enabled.
/// Behaviours switched off by an animation event during the phase are skipped at once; behaviours
/// enabled during it wait for the next frame.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly ActiveList<Animator> animators = new();
    private readonly ActiveList<ClipAnimation> players = new();

    public override int Order => 100;

    public int AnimatorCount => animators.Count;

    public int ClipAnimationCount => players.Count;

    public override void AfterRoutines()
    {
        var world = World.Current;
        if (world is null)
            return;
        var scaled = world.Clock.DeltaTime;
        var unscaled = world.Clock.UnscaledDeltaTime;
        foreach (var animator in animators)
        {
            if (animator.IsActiveAndEnabled)
                Invoke(world, animator, animator.UpdateMode == AnimationUpdateMode.UnscaledTime ? unscaled : scaled);
        }
        foreach (var player in players)
        {
            if (player.IsActiveAndEnabled)
                Invoke(world, player, player.UpdateMode == AnimationUpdateMode.UnscaledTime ? unscaled : scaled);
        }
    }

    /// <summary>
    /// Poses every enabled animator whose state moved on since its last pose and which the camera
    /// may see: its origin within the screen widened by <see cref="ViewMargin"/> on every side, and
    /// not far behind the camera. Without a camera every pending animator is posed.
    /// </summary>
    public override void BeforeRender(Camera? camera)
    {
        var world = World.Current;
        if (world is null)
            return;
        foreach (var animator in animators)
        {
            if (!animator.PosePending || !animator.IsActiveAndEnabled)
                continue;
            if (camera is not null && !InView(camera, animator.Transform.Position))
                continue;
            Pose(world, animator);
        }
    }

    /// <summary>Share of the screen's size added on every side when asking whether an animator is in view (limbs reach past the origin).</summary>
    public const float ViewMargin = 0.25f;

    internal static bool InView(Camera camera, System.Numerics.Vector3 position)
    {
        var v = camera.WorldToViewportPoint(position);
        return v.Z > -2f && v.X >= -ViewMargin && v.X <= 1f + ViewMargin && v.Y >= -ViewMargin && v.Y <= 1f + ViewMargin;
    }

    internal void Add(Animator animator) => animators.Add(animator);

    internal void Remove(Animator animator) => animators.Remove(animator);

    internal void Add(ClipAnimation player) => players.Add(player);

    internal void Remove(ClipAnimation player) => players.Remove(player);

    private static void Invoke(World world, Animator animator, float delta)
        => world.Step(animator, delta, static (a, d) => a.Evaluate(d), "Animator");

    private static void Pose(World world, Animator animator)
        => world.Step(animator, 0f, static (a, _) => a.ApplyPendingPose(), "Animator pose");

    private static void Invoke(World world, ClipAnimation player, float delta)
        => world.Step(player, delta, static (p, d) => p.Evaluate(d), "Clip animation");
}
