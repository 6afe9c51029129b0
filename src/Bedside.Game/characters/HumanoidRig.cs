namespace Bedside.Characters;

/// <summary>The bones of a humanoid model that other parts attach things to (a pot, a cast, an item).</summary>
public enum HumanoidBone
{
    Hips,
    Spine,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    RightUpperLeg,
    RightLowerLeg,
}

/// <summary>
/// The joints of a procedural humanoid model, found by the pose controller. Every joint turns
/// about its own origin: the hips at the pelvis, the shoulders, elbows, hips and knees at their
/// pivots. The model stands on its origin facing +Z.
/// </summary>
public sealed class HumanoidRig : Component
{
    public Transform? hips;
    public Transform? spine;
    public Transform? neck;
    public Transform? leftShoulder;
    public Transform? leftElbow;
    public Transform? leftHand;
    public Transform? rightShoulder;
    public Transform? rightElbow;
    public Transform? rightHand;
    public Transform? leftHip;
    public Transform? leftKnee;
    public Transform? rightHip;
    public Transform? rightKnee;

    /// <summary>Height of the hips joint when standing.</summary>
    public float hipHeight = 0.7f;

    [NonCopied]
    private HumanoidPoseState? poseState;

    /// <summary>The pose controller's memory for this model, made once and reused each time the model is bound again.</summary>
    internal HumanoidPoseState PoseState => poseState ??= new HumanoidPoseState();

    /// <summary>The transform of a bone, or none when the model lacks it.</summary>
    public Transform? GetBone(HumanoidBone bone) => bone switch
    {
        HumanoidBone.Hips => hips,
        HumanoidBone.Spine => spine,
        HumanoidBone.Head => neck,
        HumanoidBone.LeftUpperArm => leftShoulder,
        HumanoidBone.LeftLowerArm => leftElbow,
        HumanoidBone.LeftHand => leftHand,
        HumanoidBone.RightUpperArm => rightShoulder,
        HumanoidBone.RightLowerArm => rightElbow,
        HumanoidBone.RightHand => rightHand,
        HumanoidBone.LeftUpperLeg => leftHip,
        HumanoidBone.LeftLowerLeg => leftKnee,
        HumanoidBone.RightUpperLeg => rightHip,
        HumanoidBone.RightLowerLeg => rightKnee,
        _ => null,
    };
}
