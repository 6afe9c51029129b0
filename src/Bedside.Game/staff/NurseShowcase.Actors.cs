using Bedside.Characters;
using Bedside.Core;
using Bedside.Facilities;
using Bedside.Items;
using Bedside.Patients;

namespace Bedside.Staff;

/// <summary>One kind of order of the showcase: the treatment, its item kind, its nurse routine and its station's section count.</summary>
[Serializable]
internal sealed class ShowcaseOrder
{
    public TreatmentItemInfo? treatment;
    public ItemInfo? kind;
    public NurseRoutine? routine;
    public int sections = 1;
}

/// <summary>A section that hands out generic items of its kind, standing in for the treatment's own items.</summary>
/// <remarks>todo: drop once treatment items are items of their own.</remarks>
internal sealed class ShowcaseSection : StationSection
{
    public ItemInfo? kind;

    protected override IItem? CreateItem() => kind?.ItemTemplate?.Create();
}

/// <summary>Sends a stand-in patient to a free bed every little while, orders taken in turn.</summary>
internal sealed class ShowcaseWard : Behaviour
{
    public List<Bed> beds = [];
    public List<ShowcaseOrder> orders = [];
    public List<HumanoidGraphic> looks = [];
    public ShowcasePatient? patientTemplate;
    public Vector3 exit;
    public float interval = 2.5f;

    [NonCopied]
    private int next;

    /// <summary>Patients admitted so far.</summary>
    public int Admitted { get; private set; }

    /// <summary>Orders fulfilled so far, by routine name.</summary>
    public Dictionary<string, int> Treated { get; } = [];

    public void OnTreated(ShowcaseOrder order)
    {
        var key = order.routine?.name ?? "";
        Treated[key] = Treated.GetValueOrDefault(key) + 1;
    }

    protected override void Start()
    {
        foreach (var bed in beds)
            bed.IsUnlocked = true;
        StartRoutine(Admit());
    }

    private IEnumerator Admit()
    {
        var wait = new WaitForSeconds(interval);
        while (patientTemplate is not null && orders.Count > 0)
        {
            yield return wait;
            foreach (var bed in beds)
            {
                if (!bed.IsAvailable)
                    continue;
                var patient = patientTemplate.Get<ShowcasePatient>(true)!;
                var look = looks.Count > 0 ? looks[next % looks.Count] : null;
                patient.Admit(this, bed, orders[next % orders.Count], look, exit);
                next++;
                Admitted++;
                break;
            }
        }
    }
}

/// <summary>
/// A stand-in patient: it appears at its bed's side, lies down and is ready; once its order is
/// fulfilled it gets up, walks to the exit and goes back to its pool.
/// </summary>
/// <remarks>todo: replace with the real patient once patients land.</remarks>
internal sealed class ShowcasePatient : Humanoid, INursePatient, IPatientStay
{
    [NonCopied]
    private ShowcaseOrder? order;

    [NonCopied]
    private Bed? bed;

    [NonCopied]
    private bool inStay;

    [NonCopied]
    private Vector3 exit;

    [NonCopied]
    private ShowcaseWard? ward;

    public TreatmentItemInfo? Order => order?.treatment;

    public IItemInfo? OrderKind => order?.kind;

    public NurseRoutine? NurseRoutine => order?.routine;

    public Bed? Bed => bed;

    public IPatientStay? CurrentStay => inStay ? this : null;

    public bool IsReadyForTreatment { get; private set; }

    public bool IsTreated { get; private set; }

    public void Admit(ShowcaseWard owner, Bed newBed, ShowcaseOrder newOrder, HumanoidGraphic? look, Vector3 exitPoint)
    {
        ward = owner;
        bed = newBed;
        order = newOrder;
        exit = exitPoint;
        IsReadyForTreatment = false;
        IsTreated = false;
        inStay = true;
        if (look is not null && GraphicManager is { } manager)
            manager.HumanoidGraphic = look.Get<HumanoidGraphic>(true);
        if (Movement is { } movement)
        {
            // Lying in bed takes no part in the crowd.
            movement.CanMove = false;
            if (movement is Movement_NavMesh navigation)
                navigation.SetDestination(Transform.Position);
            movement.MoveToPosition(newBed.BedsidePosition!.Position);
        }
        Transform.Forward = newBed.BedsidePosition!.Forward;
        newBed.Patient = this;
        StartRoutine(Stay());
        PatientBedEvents.OnGotBed(this);
    }

    public void StartTreatment()
    {
    }

    public void FulfillOrder(IItem item)
    {
        if (order?.kind is not { } kind || !item.ItemInfo.Equals(kind))
            return;
        item.GameObject.SetActive(false);
        if (bed.IsLive())
            bed.Patient = null;
        IsTreated = true;
        ward?.OnTreated(order);
    }

    private IEnumerator Stay()
    {
        yield return Lie(true);
        IsReadyForTreatment = true;
        while (!IsTreated)
            yield return null;
        yield return Lie(false);
        inStay = false;
        if (Movement is Movement_NavMesh movement)
        {
            movement.CanMove = true;
            movement.SetDestination(exit);
            yield return null;
            while (movement.IsMoving)
                yield return null;
        }
        GameObject.SetActive(false);
    }

    // Lies down (or gets up) along the bed, following the pose's progress.
    private IEnumerator Lie(bool sleeping)
    {
        var animator = GraphicManager?.HumanoidGraphic?.Animator;
        if (animator is null || bed is null || bed.BedsidePosition is not { } bedside || bed.SleepPosition is not { } sleep)
            yield break;
        animator.SetBool(HumanoidPoseController.SleepingHash, sleeping);
        yield return null;
        var from = sleeping ? bedside.Position : sleep.Position;
        var to = sleeping ? sleep.Position : bedside.Position;
        var facing = sleep.Forward;
        while (true)
        {
            var moveT = animator.GetFloat(HumanoidPoseController.MoveTHash);
            Transform.Position = Vector3.Lerp(from, to, MathEx.Clamp01(moveT));
            Transform.Forward = facing;
            if (moveT >= 1f)
                yield break;
            yield return null;
        }
    }
}
