namespace Bedside.Showcases;

/// <summary>
/// Stands in for reception: every little while a patient comes in at the entrance with the next
/// order in turn and is checked in at once to the first free bed.
/// </summary>
internal sealed class ShowcaseAdmissions : Behaviour
{
    public List<Bed> beds = [];
    public List<TreatmentItemInfo> orders = [];
    public Patient? patientTemplate;
    public NurseManager? nurses;
    public PatientRoutine bedRoutine = new PatientRoutine_Bed { name = "PatientRoutine_Bed" };
    public Vector3 entrance;
    public float interval = 2.5f;

    [NonCopied]
    private int next;

    /// <summary>Payments so far, by the name of the nurse routine that earned them.</summary>
    public Dictionary<string, int> Treated { get; } = [];

    protected override void Awake() => Patient.Paid += PaidEventHandler;

    protected override void OnDestroy() => Patient.Paid -= PaidEventHandler;

    protected override void Start()
    {
        foreach (var bed in beds)
            bed.IsUnlocked = true;
        StartRoutine(Admit());
    }

    private void PaidEventHandler(Patient patient, int count)
    {
        var key = nurses?.RoutineOf(patient.Order)?.name ?? "";
        Treated[key] = Treated.GetValueOrDefault(key) + 1;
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
                var order = orders[next++ % orders.Count];
                var patient = patientTemplate.Create(entrance, Quaternion.Identity, null, order, bedRoutine);
                if (patient.StateMachine?.CurrentState is PatientState_CheckIn checkIn)
                    checkIn.SetBed(bed, false);
                break;
            }
        }
    }
}
