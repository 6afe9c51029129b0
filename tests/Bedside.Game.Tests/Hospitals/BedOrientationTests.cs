using Bedside.Characters;
using Bedside.Engine.Animation;
using Bedside.Core;
using Bedside.Facilities;
using Bedside.Hospitals;
using Bedside.Patients;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>Every bed of every shipped hospital, filled: each patient lies along the bed with the head on the pillow.</summary>
public sealed class BedOrientationTests
{
    public static TheoryData<int> Hospitals()
    {
        var data = new TheoryData<int>();
        var hospitals = Content.ShippedContent.Load().All<HospitalData>();
        for (var i = 0; i < hospitals.Count; i++)
        {
            // A hospital without a floor plan yet is a placeholder scene, without beds.
            if (hospitals[i].layout is not null)
                data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Hospitals))]
    public void EveryPatientInBedLiesAlongItWithTheHeadOnThePillow(int hospital)
    {
        // A saved game with every bed bought and every station open.
        var store = new MemoryPreferenceStore();
        store.SetInt(SaveKeys.CurrentHospitalIndex, hospital);
        var content = Content.ShippedContent.Load();
        foreach (var upgrade in content.All<SingleUpgrade>())
            store.SetInt(SaveKeys.Upgraded(upgrade.key), 1);
        foreach (var station in content.All<HospitalData>()[hospital].layout!.stations)
        {
            if (station.locked is { } locked)
                store.SetInt(SaveKeys.Unlocked(locked.key), 1);
        }
        using var clinic = new ClinicFixture(store: store);
        clinic.DismissGreeting();
        var beds = EngineObject.FindObjectsOfType<Bed>(true).ToList();
        clinic.Run(1f);
        Assert.All(beds, b => Assert.True(b.IsUnlocked, b.Name + " is not open"));
        var lyingRoutines = new HashSet<Bed>();

        // Patients arrive until every bed has had someone lie in it.
        var end = Time.GameTime + 400f;
        while (Time.GameTime < end && lyingRoutines.Count < beds.Count)
        {
            clinic.TapWaitingPatients();
            clinic.Run(0.25f);
            foreach (var patient in EngineObject.FindObjectsOfType<Patient>())
            {
                // Lying: the look's pose has finished moving the patient onto the bed.
                var look = patient.GetComponentInChildren<Animator>();
                if (patient.Bed is not { } bed || look is null || !look.GetBool(PatientRoutine.SleepingHash) || look.GetFloat(PatientRoutine.MoveTHash) < 1f)
                    continue;
                if (bed.BedsidePosition is null || bed.SleepPosition is null || bed.SleepPosition.Position == bed.BedsidePosition.Position)
                    continue;
                AssertLiesAlong(patient, bed);
                lyingRoutines.Add(bed);
            }
        }
        Assert.Equal(beds.Count, lyingRoutines.Count);
    }

    private static void AssertLiesAlong(Patient patient, Bed bed)
    {
        var t = bed.Transform;
        var name = $"{patient.Name} in {bed.Name}";
        // In the bed's own frame: x across, z along with the pillow at +z.
        Vector3 Local(Vector3 world) => Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        var rig = patient.GetComponentInChildren<HumanoidRig>()!;
        var head = Local(rig.neck!.Position);
        var hips = Local(rig.hips!.Position);
        var forward = Local(t.Position + patient.Transform.Forward);
        Assert.True(MathF.Abs(head.X) < 0.45f, $"{name}: head {head}, hips {hips}, facing {forward}, at {Local(patient.Transform.Position)}, mirrored {bed.IsMirrored}");
        Assert.True(MathF.Abs(hips.X) < 0.45f, $"{name}: hips {hips.X:0.00} m off the middle of the bed");
        Assert.True(head.Z > hips.Z + 0.3f, $"{name}: head at {head.Z:0.00}, hips at {hips.Z:0.00} along the bed");
        Assert.True(head.Z > 0.3f && head.Z < 1.1f, $"{name}: head {head.Z:0.00} m along the bed, not on the pillow");
    }
}
