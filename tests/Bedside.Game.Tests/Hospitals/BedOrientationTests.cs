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
        // The beds that patients lie in (chairs and standing spots have routines of their own).
        var orders = EngineObject.FindObjectsOfType<OrderManager>().Single();
        var beds = EngineObject.FindObjectsOfType<Bed>(true)
            .Where(b => b.GetComponentInParent<BedSubManager>(true)!.supportedTreatments.Any(t => orders.RoutineOf(t) is PatientRoutine_Bed))
            .ToList();
        var lyingSince = new Dictionary<Patient, float>();
        clinic.Run(1f);
        Assert.All(beds, b => Assert.True(b.IsUnlocked, b.Name + " is not open"));
        var lyingRoutines = new HashSet<Bed>();

        // Patients arrive until every bed has had someone lie in it.
        var end = Time.GameTime + 400f;
        while (Time.GameTime < end && lyingRoutines.Count < beds.Count)
        {
            clinic.TapWaitingPatients();
            clinic.Run(0.25f);
            // Poses are written only for drawn frames: ready one, as the window would.
            clinic.World.PrepareRender();
            foreach (var patient in EngineObject.FindObjectsOfType<Patient>())
            {
                // Lying: the look's pose has finished moving the patient onto the bed.
                var look = patient.GetComponentInChildren<Animator>();
                if (patient.Bed is not { } bed || patient.Routine is not PatientRoutine_Bed || look is null
                    || !look.GetBool(PatientRoutine.SleepingHash) || look.GetFloat(PatientRoutine.MoveTHash) < 1f)
                {
                    lyingSince.Remove(patient);
                    continue;
                }
                // Judged once the lying pose has settled.
                if (!lyingSince.TryGetValue(patient, out var since))
                    lyingSince[patient] = since = Time.GameTime;
                if (Time.GameTime - since < 1f)
                    continue;
                if (bed.BedsidePosition is null || bed.SleepPosition is null || bed.SleepPosition.Position == bed.BedsidePosition.Position)
                    continue;
                AssertLiesAlong(patient, bed);
                lyingRoutines.Add(bed);
            }
        }
        Assert.Equal(beds.Count, lyingRoutines.Count);
    }

    // The lying pose lays the figure back along the way it faces: a patient at the bed's middle,
    // facing its foot, lies with the head on the pillow. The joints are checked too where the
    // pose has been written for a drawn frame.
    private static void AssertLiesAlong(Patient patient, Bed bed)
    {
        var t = bed.Transform;
        var name = $"{patient.Name} ({patient.Order?.Id}) in {bed.Transform.Parent?.Name}/{bed.Name}";
        // In the bed's own frame: x across, z along with the pillow at +z.
        Vector3 Local(Vector3 world) => Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        var at = Local(patient.Transform.Position);
        var facing = Local(t.Position + patient.Transform.Forward);
        Assert.True(MathF.Abs(at.X) < 0.1f && MathF.Abs(at.Z - bed.SleepPosition!.LocalPosition.Z) < 0.1f, $"{name}: lies at {at}, off the middle of the bed");
        Assert.True(facing.Z < -0.98f, $"{name}: faces {facing}, not the foot of the bed");
        var rig = patient.GetComponentInChildren<HumanoidRig>()!;
        Assert.Equal(1f, rig.PoseState.Lie, 2);
        var head = Local(rig.neck!.Position);
        var hips = Local(rig.hips!.Position);
        if (head.Y > hips.Y + 0.2f)
            return; // not posed since it lay down
        Assert.True(MathF.Abs(head.X) < 0.45f, $"{name}: head {head} off the middle of the bed");
        Assert.True(head.Z > hips.Z + 0.3f && head.Z > 0.3f && head.Z < 1.1f, $"{name}: head at {head}, hips at {hips}, not on the pillow");
    }
}
