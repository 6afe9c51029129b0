namespace Bedside.Patients;

/// <summary>
/// A marker that hovers over a patient waiting at reception: the waiting patient of the last group
/// that has one. With nobody waiting it is parked out of sight.
/// </summary>
public class AtReceptionPatientFollower : Behaviour
{
    /// <summary>Where the follower is parked while nobody waits.</summary>
    public static readonly Vector3 HiddenPosition = new(0f, 1000f, 0f);

    /// <summary>World-space offset from the followed patient's position.</summary>
    public Vector3 offset;

    public ReceptionPositionProvider? receptionPositionProvider;

    [NonCopied]
    private ReceptionPosition? target;

    /// <summary>A spot another marker already points at (the keyboard's highlight); over it this marker steps aside.</summary>
    [NonCopied]
    public ReceptionPosition? covered;

    [NonCopied]
    private bool hasTarget;

    /// <summary>The followed position. Setting it also records whether there is one.</summary>
    public ReceptionPosition? Target
    {
        get => target;
        set
        {
            target = value;
            hasTarget = value is not null;
        }
    }

    /// <summary>
    /// Looks for the position to follow: in each group the first occupied position whose patient
    /// waits, and the last group that has one decides. Locked or not does not matter. With none,
    /// the follower is parked out of sight.
    /// </summary>
    public void FindTarget()
    {
        Target = null;
        if (receptionPositionProvider is { } provider)
        {
            foreach (var group in provider.PositionGroups)
            {
                if (!group.IsLive())
                    continue;
                foreach (var position in group.Positions)
                {
                    if (position.IsLive() && position.IsOccupied && position.Patient is { IsWaitingAtReception: true })
                    {
                        Target = position;
                        break;
                    }
                }
            }
        }
        if (!hasTarget)
            Transform.Position = HiddenPosition;
    }

    protected override void OnEnable()
    {
        Patient.CheckedIn += CheckedInEventHandler;
        FindTarget();
    }

    protected override void OnDisable()
    {
        Patient.CheckedIn -= CheckedInEventHandler;
        Target = null;
    }

    protected override void Update()
    {
        // A position given to the next patient while that patient still walks to it is not followed:
        // the marker belongs over a patient who waits.
        if (!IsFollowable(target))
            FindTarget();
        // While a no-bed sign stands over the followed spot the sign speaks for that patient, and
        // the marker steps out of its way until it ends; so it does under the keyboard's highlight.
        if (hasTarget && IsFollowable(target))
            Transform.Position = target!.IsShowingNoBed || ReferenceEquals(target, covered) ? HiddenPosition : target.Patient!.Transform.Position + offset;
    }

    private bool IsFollowable(ReceptionPosition? position)
        => hasTarget && position is { IsOccupied: true, Patient.IsWaitingAtReception: true } && position.IsLive();

    private void CheckedInEventHandler(Patient patient)
    {
        if (hasTarget && target is not null && ReferenceEquals(target.Patient, patient))
            Target = null;
    }
}
