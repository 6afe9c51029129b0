namespace Bedside.Characters;

/// <summary>
/// Tells the character's current look how it walks, after all per-frame updates: "Running" while
/// the movement is on its way, and "RunSpeed", the walk cycle's speed for the walking speed.
/// </summary>
public class HumanoidAnimator : HumanoidComponent
{
    public static readonly int RunningHash = Animator.StringToHash("Running");
    public static readonly int RunSpeedHash = Animator.StringToHash("RunSpeed");

    /// <summary>Animation speed per unit of walking speed.</summary>
    public float runAnimationSpeedPerUnitSpeed = 1f;

    /// <summary>"RunSpeed" for a movement: per-unit speed × (ratio × 0.2 × speed + 0.8).</summary>
    public float RunSpeedFor(Movement movement)
        => runAnimationSpeedPerUnitSpeed * (movement.LinearSpeedRatio * 0.2f * movement.LinearSpeed + 0.8f);

    protected override void LateUpdate()
    {
        var humanoid = Humanoid;
        if (humanoid is null || humanoid.Movement is not { } movement)
            return;
        if (humanoid.GraphicManager?.HumanoidGraphic?.Animator is not { } animator)
            return;
        animator.SetBool(RunningHash, movement.IsMoving);
        animator.SetFloat(RunSpeedHash, RunSpeedFor(movement));
    }
}
