using Bedside.Characters;
using Bedside.Core;
using static Bedside.Characters.ModelParts;

namespace Bedside.Staff;

/// <summary>
/// Builds the nurse template the way a designer wires it: the character parts, both hands with
/// their anchors, the three states chained idle → fetch → treat → idle with idle first, the
/// carrying poses, the progress ring above the head and the two syringe anchors.
/// </summary>
public static class NurseTemplates
{
    /// <summary>How high above the floor the progress ring floats.</summary>
    public const float RingHeight = 2.05f;

    // A syringe is held a little in front of the palm in the injection pose.
    private static readonly Vector3 SyringeOffset = new(0f, 0.02f, 0.1f);

    /// <summary>
    /// A pooled nurse template wearing <paramref name="look"/> (a model template, which becomes part
    /// of the nurse and is never changed), or no model when none is given.
    /// </summary>
    public static Nurse Create(string name, HumanoidGraphic? look = null, float linearSpeed = 2.6f, float angularSpeed = 540f, int initialPoolSize = 1)
    {
        var nurse = HumanoidTemplates.Create<Nurse>(name, linearSpeed, angularSpeed, initialPoolSize: initialPoolSize);
        var go = nurse.GameObject;
        var root = go.Transform;

        var inventory = go.AddComponent<NurseInventory>();
        inventory.itemHolder = Joint(root, "Items", Vector3.Zero);
        inventory.rightHandPosition = Joint(root, "RightHandPosition", HumanoidLooks.RightCarryPoint);
        inventory.leftHandPosition = Joint(root, "LeftHandPosition", HumanoidLooks.LeftCarryPoint);

        var machine = go.AddComponent<NurseStateMachine>();
        var idle = go.AddComponent<NurseState_Idle>();
        var fetch = go.AddComponent<NurseState_FetchItem>();
        var treat = go.AddComponent<NurseState_Treat>();
        idle.nextState = fetch;
        fetch.nextState = treat;
        treat.nextState = idle;
        machine.initialState = idle;
        go.AddComponent<NurseAnimator>();

        nurse.radialTimer = RadialTimer.CreateRing(root, new Vector3(0f, RingHeight, 0f), Rgb(92, 200, 184));

        nurse.syringeParent = Joint(root, "SyringeParent", HumanoidLooks.RightCarryPoint + SyringeOffset);
        nurse.syringeParent_mirrored = Joint(root, "SyringeParent_Mirrored", HumanoidLooks.LeftCarryPoint + SyringeOffset);

        if (look is not null)
            Wear(nurse, look);
        return nurse;
    }

    // The model is part of the nurse for good: it must stay on when the nurse goes back to its
    // pool and comes out again, instead of going off with her as a pooled model would.
    private static void Wear(Nurse nurse, HumanoidGraphic look)
    {
        var manager = nurse.GetComponent<HumanoidGraphicManager>()!;
        look.disableOnParentDisable = false;
        look.Transform.SetParent(manager.humanoidGraphicHolder ?? nurse.Transform, false);
        look.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        manager.humanoidGraphic = look;
    }
}
