using Bedside.Core;

namespace Bedside.Characters;

/// <summary>
/// A character's visible model: a pooled object of its own carrying the animator that every
/// character Part sets parameters on, and the hand bones that carried items hang from.
/// </summary>
public class HumanoidGraphic : PooledBehaviour
{
    public Animator? animator;

    public Transform? rightHand;

    public Transform? leftHand;

    /// <summary>Raised when the model's animation marks the start of an action (the push of an injection).</summary>
    public event Action? ActionStarted;

    /// <summary>Raised when the model's animation marks the end of an action.</summary>
    public event Action? ActionFinished;

    public Animator? Animator => animator;

    public Transform? RightHand => rightHand;

    public Transform? LeftHand => leftHand;

    /// <summary>The transform of a bone of this model (for props such as a pot or a cast), or none when the model has no such bone.</summary>
    public Transform? GetBoneTransform(HumanoidBone bone) => GetComponent<HumanoidRig>()?.GetBone(bone);

    public void OnActionStarted() => ActionStarted?.Invoke();

    public void OnActionFinished() => ActionFinished?.Invoke();
}
