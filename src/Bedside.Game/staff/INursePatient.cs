using Bedside.Facilities;
using Bedside.Items;
using Bedside.Patients;

namespace Bedside.Staff;

/// <summary>
/// The patient as nurses and their dispatcher see it: its order, the bed it was given and, while it
/// lies in that bed, its stay state.
/// </summary>
/// <remarks>
/// todo: the patient implements this until it replaces it. <see cref="OrderKind"/> becomes the
/// order itself once treatments are item kinds, and <see cref="NurseRoutine"/> the order's own
/// nurse routine once treatments name one.
/// </remarks>
public interface INursePatient
{
    /// <summary>The ordered treatment: it names the station that prepares the item.</summary>
    TreatmentItemInfo? Order { get; }

    /// <summary>The order as an item kind, compared by id with what the nurse holds.</summary>
    IItemInfo? OrderKind { get; }

    /// <summary>The nurse routine the order names; none when no nurse serves the order.</summary>
    NurseRoutine? NurseRoutine { get; }

    /// <summary>The bed the patient was given at check-in.</summary>
    Bed? Bed { get; }

    /// <summary>The patient's current state when that is its stay state; none in any other state.</summary>
    IPatientStay? CurrentStay { get; }
}

/// <summary>What a nurse needs of a patient's stay state: when the patient is ready, and the two moments of a treatment.</summary>
/// <remarks>todo: the stay state implements this until nurses take it directly.</remarks>
public interface IPatientStay
{
    /// <summary>The patient is in position for the treatment.</summary>
    bool IsReadyForTreatment { get; }

    /// <summary>The order has been fulfilled.</summary>
    bool IsTreated { get; }

    /// <summary>A nurse begins to work on the patient.</summary>
    void StartTreatment();

    /// <summary>Hands over the treatment item: the patient pays, frees the bed and is treated.</summary>
    void FulfillOrder(IItem item);
}

/// <summary>
/// The announcement that a patient at reception has been given a bed, for the nurse dispatcher.
/// </summary>
/// <remarks>todo: the dispatcher listens to the patient's own class-wide event once patients land, and this goes.</remarks>
public static class PatientBedEvents
{
    /// <summary>Raised with the patient when it is given a bed. Subscribers remove themselves when their scene ends.</summary>
    public static event Action<INursePatient>? GotBed;

    /// <summary>Raises <see cref="GotBed"/>.</summary>
    public static void OnGotBed(INursePatient patient) => GotBed?.Invoke(patient);
}
