/*
 * Plays the treatment routines on a checked-in patient and checks where it stands or lies, which
 * animator flags are set, when the stay is ready for treatment and whether the popup shows. Most
 * tests go through CheckedIn, which installs a routine, loads the ward and brings one patient to a
 * bed. They then step frames until the stay is ready, hand over a bandage and wait for the leave
 * state. The last two tests drive the enumerators by hand to see what happens on the very first
 * step.
 */
using Bedside.Patients;

namespace Bedside.Game.Tests.Patients;

public sealed class PatientRoutineTests : IDisposable
{
    private readonly PatientWard ward = new();

    public void Dispose() => ward.Dispose();

    private static bool GetBool(Patient patient, int hash) => patient.GraphicManager!.HumanoidGraphic!.Animator!.GetBool(hash);

    /// <summary>
    /// Compares on the floor plane only: height is dropped from both points, and anything closer
    /// than 0.05 units counts as the same place.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(new Vector3(a.X, 0f, a.Z), new Vector3(b.X, 0f, b.Z)) < 0.05f;

    private Patient CheckedIn(PatientRoutine routine)
    {
        // Replaces the bandage's default routine. This must come before Load, which hands the
        // routines to the order manager; the spawned patient orders a bandage because no other
        // order is listed.
        ward.Routines[ward.Bandage] = routine;
        ward.Load();
        var patient = ward.Spawn();
        ward.RunUntilWaiting(patient);
        Assert.True(ward.CheckIn(patient));
        return patient;
    }

    [Fact]
    public void TheBedRoutineSetsIsCastLiesThePatientDownOnTheBedWaitsForTheTreatmentAndGetsItUpAtTheBedside()
    {
        var patient = CheckedIn(new PatientRoutine_Bed { name = "cast bed", isCast = true });
        var stay = PatientWard.StayOf(patient);
        var bed = patient.Bed!;
        Assert.True(GetBool(patient, PatientRoutine.IsCastHash));

        ward.RunUntil(() => stay.IsReadyForTreatment);
        Assert.True(Near(bed.SleepPosition!.Position, patient.Transform.Position));
        Assert.True(GetBool(patient, PatientRoutine.SleepingHash));
        Assert.True(MathEx.Angle(bed.BedsidePosition!.Forward, patient.Transform.Forward) < 0.01f);
        Assert.True(patient.Popup!.IsActive);

        // Two seconds without a treatment must change nothing: the patient stays in bed until the
        // order is fulfilled.
        ward.Run(120);
        Assert.IsType<PatientState_Stay>(patient.StateMachine!.CurrentState);
        Assert.True(Near(bed.SleepPosition.Position, patient.Transform.Position));

        stay.FulfillOrder(ward.Item("bandage"));
        ward.RunUntil(() => patient.StateMachine.CurrentState is PatientState_Leave);
        Assert.False(GetBool(patient, PatientRoutine.SleepingHash));
        Assert.True(Near(bed.BedsidePosition.Position, patient.Transform.Position));
    }

    [Theory]
    [InlineData("bed")]
    [InlineData("chair")]
    [InlineData("walk")]
    public void ThePopupStaysWithTheBedIsHiddenOnceSeatedInTheChairAndBeforeTheWalkReachesTheSpot(string kind)
    {
        PatientRoutine routine = kind switch
        {
            "bed" => new PatientRoutine_Bed { name = kind },
            "chair" => new PatientRoutine_MagneticChair { name = kind },
            _ => new PatientRoutine_Walk { name = kind },
        };
        var patient = CheckedIn(routine);
        var stay = PatientWard.StayOf(patient);
        var bed = patient.Bed!;
        var popup = patient.Popup!;

        // Stops at whichever comes first, the popup hiding or the stay becoming ready, so the
        // state at that frame tells the three routines apart.
        ward.RunUntil(() => !popup.IsActive || stay.IsReadyForTreatment);

        switch (kind)
        {
            case "bed":
                Assert.True(stay.IsReadyForTreatment);
                Assert.True(popup.IsActive);
                break;
            case "chair":
                // Hidden and ready are seen on the same frame, with the patient already on the
                // sleep position.
                Assert.True(stay.IsReadyForTreatment);
                Assert.False(popup.IsActive);
                Assert.True(Near(bed.SleepPosition!.Position, patient.Transform.Position));
                break;
            default:
                // Here the popup goes first: the patient is still at the bedside and has yet to
                // reach the spot where it becomes ready.
                Assert.False(stay.IsReadyForTreatment);
                Assert.False(popup.IsActive);
                Assert.True(Near(bed.BedsidePosition!.Position, patient.Transform.Position));
                Assert.False(GetBool(patient, PatientRoutine.SleepingHash));
                break;
        }

        ward.RunUntil(() => stay.IsReadyForTreatment);
        Assert.True(Near(bed.SleepPosition!.Position, patient.Transform.Position));
        stay.FulfillOrder(ward.Item("bandage"));
        ward.RunUntil(() => patient.StateMachine!.CurrentState is PatientState_Leave);
        Assert.True(Near(bed.BedsidePosition!.Position, patient.Transform.Position));
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(40f, false)]
    public void APatientAtTheBedsideFacingItsDirectionWithinFiveDegreesLiesDownWithoutTurning(float offDegrees, bool liesAtOnce)
    {
        var patient = CheckedIn(new PatientRoutine_Bed { name = "bed" });
        // Out of the stay, so that only the lie-down under test moves the patient.
        patient.StateMachine!.CurrentState = null;
        var bedside = patient.Bed!.BedsidePosition!;
        patient.Movement!.MoveToPosition(bedside.Position);
        // Turns the patient about the vertical axis by the given angle from the bedside's
        // direction: 4 degrees is inside the tolerance of five, 40 is outside.
        patient.Transform.Rotation = bedside.Rotation * MathEx.Euler(0f, offDegrees, 0f);
        ward.Run(2);

        var lieDown = PatientRoutine.SetSleeping(patient, true);
        // A single step is taken. At 4 degrees the sleeping flag is already set when it returns;
        // at 40 the routine yields before setting it.
        Assert.True(lieDown.MoveNext());

        Assert.Equal(liesAtOnce, GetBool(patient, PatientRoutine.SleepingHash));
    }

    [Fact]
    public void MovingToWhereThePatientAlreadyStandsGoesOnAtOnceAndARoutineOutsideTheStayEndsAtOnce()
    {
        ward.Load();
        var patient = ward.Spawn();
        ward.RunUntilWaiting(patient);
        // The patient waits at reception, so its current state is the check-in, not the stay that
        // the routine needs.
        var checkIn = (PatientState)patient.StateMachine!.CurrentState!;

        // A false MoveNext means the enumerator finished without yielding, so a caller loses no
        // frame on a move of no distance.
        Assert.False(checkIn.MoveToPosition(patient.Transform.Position).MoveNext());
        Assert.False(ward.Routine.Run(patient).MoveNext());
        Assert.False(PatientWard.StayOf(patient).IsReadyForTreatment);
    }
}
