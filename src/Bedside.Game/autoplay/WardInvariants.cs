using Bedside.Characters;
using Bedside.Facilities;
using Bedside.Patients;
using Bedside.Staff;

namespace Bedside.Autoplay;

/// <summary>Where a patient is on its road through the ward.</summary>
public enum PatientPlace
{
    /// <summary>Back in its pool (switched off).</summary>
    Pooled,

    /// <summary>Switched on but in no state: a fault.</summary>
    Nowhere,

    WalkingIn,

    WaitingAtReception,

    /// <summary>Walking to its bed and getting into it.</summary>
    WalkingToBed,

    /// <summary>In bed, ready to be treated.</summary>
    InBed,

    /// <summary>Treated and getting up.</summary>
    GettingUp,

    WalkingOut,
}

/// <summary>
/// Rules the ward keeps at every frame, checked over the open scene: every patient is in exactly
/// one place and the beds, reception spots and station sections agree with it; nothing is held by
/// two characters or by a pooled one; a reserved bed's patient is walking to it or lying in it.
/// Tests and the soak bench call <see cref="Check"/>; it scans the scene, so call it now and then,
/// not every frame of a timed run.
/// </summary>
public static class WardInvariants
{
    /// <summary>The place of a patient, read from its state.</summary>
    public static PatientPlace PlaceOf(Patient patient)
    {
        ArgumentNullException.ThrowIfNull(patient);
        if (!patient.GameObject.ActiveInHierarchy)
            return PatientPlace.Pooled;
        return patient.StateMachine?.CurrentState switch
        {
            PatientState_CheckIn => patient.IsWaitingAtReception ? PatientPlace.WaitingAtReception : PatientPlace.WalkingIn,
            PatientState_Stay { IsTreated: true } => PatientPlace.GettingUp,
            PatientState_Stay { IsReadyForTreatment: true } => PatientPlace.InBed,
            PatientState_Stay => PatientPlace.WalkingToBed,
            PatientState_Leave => PatientPlace.WalkingOut,
            _ => PatientPlace.Nowhere,
        };
    }

    /// <summary>Adds one line to <paramref name="faults"/> for every rule broken now; returns how many were added.</summary>
    public static int Check(List<string> faults)
    {
        ArgumentNullException.ThrowIfNull(faults);
        var before = faults.Count;
        var positions = EngineObject.FindObjectsOfType<ReceptionPosition>(true);
        var beds = EngineObject.FindObjectsOfType<Bed>(true);
        var sections = EngineObject.FindObjectsOfType<StationSection>(true);
        var nurses = EngineObject.FindObjectsOfType<Nurse>(true);
        var patients = EngineObject.FindObjectsOfType<Patient>(true);

        var spotOf = new Dictionary<Patient, ReceptionPosition>(ReferenceEqualityComparer.Instance);
        foreach (var position in positions)
        {
            if (position.Patient is not { } patient)
                continue;
            if (spotOf.TryGetValue(patient, out var other))
                faults.Add($"{Who(patient)} holds two reception spots, {position.Name} and {other.Name}");
            spotOf[patient] = position;
            var place = PlaceOf(patient);
            if (place is not (PatientPlace.WalkingIn or PatientPlace.WaitingAtReception))
                faults.Add($"{position.Name} is held by {Who(patient)}, who is {place}");
            else if (!ReferenceEquals(patient.ReceptionPosition, position))
                faults.Add($"{position.Name} is held by {Who(patient)}, whose own spot is {patient.ReceptionPosition?.Name ?? "none"}");
        }

        var bedOf = new Dictionary<Patient, Bed>(ReferenceEqualityComparer.Instance);
        foreach (var bed in beds)
        {
            if (bed.Patient is null)
                continue;
            if (bed.Patient is not Patient patient)
            {
                faults.Add($"{bed.Name} is held by {bed.Patient.Name}, who is not a patient");
                continue;
            }
            if (bedOf.TryGetValue(patient, out var other))
                faults.Add($"{Who(patient)} holds two beds, {bed.Name} and {other.Name}");
            bedOf[patient] = bed;
            var place = PlaceOf(patient);
            if (place is not (PatientPlace.WalkingToBed or PatientPlace.InBed))
                faults.Add($"{bed.Name} is reserved for {Who(patient)}, who is {place}, neither walking to it nor in it");
            else if (!ReferenceEquals(patient.Bed, bed))
                faults.Add($"{bed.Name} is reserved for {Who(patient)}, whose own bed is {patient.Bed?.Name ?? "none"}");
            if (!bed.IsOccupied)
                faults.Add($"{bed.Name} holds {Who(patient)} but does not count as occupied");
        }

        foreach (var patient in patients)
        {
            var place = PlaceOf(patient);
            switch (place)
            {
                case PatientPlace.Nowhere:
                    faults.Add($"{Who(patient)} is switched on but in no state");
                    break;
                case PatientPlace.WalkingIn or PatientPlace.WaitingAtReception when !spotOf.ContainsKey(patient):
                    faults.Add($"{Who(patient)} is {place} without holding its reception spot");
                    break;
                case PatientPlace.WalkingToBed or PatientPlace.InBed when !bedOf.ContainsKey(patient):
                    faults.Add($"{Who(patient)} is {place} without holding a bed");
                    break;
                case PatientPlace.GettingUp or PatientPlace.WalkingOut or PatientPlace.Pooled
                    when spotOf.ContainsKey(patient) || bedOf.ContainsKey(patient):
                    faults.Add($"{Who(patient)} is {place} yet still holds {(bedOf.TryGetValue(patient, out var b) ? b.Name : spotOf[patient].Name)}");
                    break;
            }
        }

        var sectionOf = new Dictionary<Nurse, StationSection>(ReferenceEqualityComparer.Instance);
        foreach (var section in sections)
        {
            if (!section.IsOccupied || section.Nurse is not Nurse nurse)
                continue;
            var name = (section.Station?.Name ?? "a station") + " " + section.Name;
            if (sectionOf.TryGetValue(nurse, out var other))
                faults.Add($"{Who(nurse)} holds two station sections, {name} and {other.Name}");
            sectionOf[nurse] = section;
            if (!nurse.GameObject.ActiveInHierarchy)
                faults.Add($"{name} is held by {Who(nurse)}, who is pooled");
            else if (nurse.StateMachine?.CurrentState is not NurseState_FetchItem fetch || !ReferenceEquals(fetch.ClaimedSection, section))
                faults.Add($"{name} is held by {Who(nurse)}, who is not fetching from it ({nurse.StateMachine?.CurrentState?.GetType().Name ?? "no state"})");
        }

        var nurseOf = new Dictionary<Patient, Nurse>(ReferenceEqualityComparer.Instance);
        foreach (var nurse in nurses)
        {
            if (!nurse.GameObject.ActiveInHierarchy || nurse.Patient is not { } patient || nurse.StateMachine?.CurrentState is NurseState_Idle)
                continue;
            if (nurseOf.TryGetValue(patient, out var other))
                faults.Add($"{Who(patient)} is served by two nurses, {Who(nurse)} and {Who(other)}");
            nurseOf[patient] = nurse;
            var place = PlaceOf(patient);
            if (place is not (PatientPlace.WalkingToBed or PatientPlace.InBed or PatientPlace.GettingUp or PatientPlace.WalkingOut))
                faults.Add($"{Who(nurse)} serves {Who(patient)}, who is {place}");
        }
        return faults.Count - before;
    }

    private static string Who(Humanoid character) => string.Create(CultureInfo.InvariantCulture,
        $"{character.Name} at ({character.Transform.Position.X:0.##}, {character.Transform.Position.Z:0.##})");
}
