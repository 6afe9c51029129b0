using Bedside.Characters;

namespace Bedside.Patients;

/// <summary>Attaches things to the bones of a patient's current look.</summary>
internal static class PatientBones
{
    /// <summary>The bone of the current look; the patient itself when the look has no such bone (or no look is worn).</summary>
    public static Transform BoneOf(Patient patient, HumanoidBone bone)
    {
        var look = patient.GraphicManager?.HumanoidGraphic;
        if (look.IsLive() && look.GetComponent<HumanoidRig>()?.GetBone(bone) is { } transform)
            return transform;
        return patient.Transform;
    }

    /// <summary>Seats <paramref name="attached"/> on the bone with zero local position, no local rotation and unit local scale.</summary>
    public static void Attach(Transform attached, Patient patient, HumanoidBone bone)
    {
        attached.SetParent(BoneOf(patient, bone), false);
        attached.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        attached.LocalScale = Vector3.One;
    }
}
