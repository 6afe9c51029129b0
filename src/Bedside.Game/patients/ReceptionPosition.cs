using Bedside.Core;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.PlayerInput;

namespace Bedside.Patients;

/// <summary>
/// One spot at the reception desk. The spawner reserves it for a new patient, who walks there and
/// waits; a tap on the spot checks the waiting patient in to a free bed for its order, or shows the
/// no-bed indicator when there is none. A spot is shown only while it is unlocked.
/// </summary>
public class ReceptionPosition : Behaviour, TapListener.IMouseAction
{
    /// <summary>How far above the spot the no-bed indicator appears, along world up.</summary>
    public const float NoBedIndicatorHeight = 2.5f;

    /// <summary>The object that shows the spot; active exactly when the position is unlocked.</summary>
    public GameObject? content;

    /// <summary>Where the waiting patient stands, and the direction it faces.</summary>
    public Transform? patientPosition;

    /// <summary>Where a receptionist would stand; no flow of the game reads it.</summary>
    public Transform? staffPosition;

    /// <summary>Plays the spot's tap animation.</summary>
    public AnimationPlayer? animationPlayer;

    /// <summary>Pooled template of the indicator shown when no bed is free.</summary>
    public PooledBehaviour? noBedIndicatorTemplate;

    /// <summary>The scene's beds; found in the scene at creation when not set.</summary>
    public BedManager? bedManager;

    [NonCopied]
    private Patient? patient;

    [NonCopied]
    private bool isUnlocked;

    [NonCopied]
    private PooledBehaviour? noBedIndicator;

    /// <summary>The patient assigned to this position. Setting it also sets <see cref="IsOccupied"/> to whether a patient is given.</summary>
    public Patient? Patient
    {
        get => patient;
        set
        {
            patient = value;
            IsOccupied = value is not null;
        }
    }

    public bool IsOccupied { get; set; }

    /// <summary>Setting it also shows or hides <see cref="content"/>.</summary>
    public bool IsUnlocked
    {
        get => isUnlocked;
        set
        {
            isUnlocked = value;
            if (content.IsLive())
                content.SetActive(value);
        }
    }

    /// <summary>Not occupied and unlocked.</summary>
    public bool IsAvailable => !IsOccupied && isUnlocked;

    /// <summary>Where the waiting patient stands; the position's own transform when none is set.</summary>
    public Transform PatientPosition => patientPosition ?? Transform;

    public Transform? StaffPosition => staffPosition;

    /// <summary>
    /// A tap on the spot. Ignored over the interface, on an empty spot and while the patient is
    /// still walking to it. Otherwise the patient is checked in to a free bed for its order and the
    /// spot is freed, or, with no free bed, the no-bed indicator pops up and the patient keeps
    /// waiting; either way the tap animation plays.
    /// </summary>
    public void TapHandler()
    {
        if (EventSystemExtension.IsPointerOverUIObject())
            return;
        CheckIn();
    }

    /// <summary>What a tap on the spot does, wherever the pointer is: the keyboard's way to check a patient in.</summary>
    public void CheckIn()
    {
        if (!IsOccupied || patient is not { } waiting || !waiting.IsWaitingAtReception)
            return;
        if (TryGetBed(waiting, out var bed))
        {
            if (waiting.StateMachine?.CurrentState is PatientState_CheckIn checkIn)
            {
                checkIn.SetBed(bed, true);
                Patient = null;
            }
        }
        else if (noBedIndicatorTemplate is not null && noBedIndicatorTemplate.Get<PooledBehaviour>(true) is { } indicator)
        {
            indicator.Transform.Position = Transform.Position + Vector3.UnitY * NoBedIndicatorHeight;
            noBedIndicator = indicator;
        }
        if (animationPlayer.IsLive())
            animationPlayer.Play();
    }

    /// <summary>
    /// A no-bed sign taken for this spot is up over it still. Pooled signs go back when they end
    /// and may come out again over another spot, so the sign must also still stand over this one.
    /// </summary>
    public bool IsShowingNoBed
    {
        get
        {
            if (!noBedIndicator.IsLive() || !noBedIndicator.GameObject.ActiveInHierarchy)
                return false;
            var away = noBedIndicator.Transform.Position - Transform.Position;
            return (away.X * away.X) + (away.Z * away.Z) < 0.01f;
        }
    }

    protected override void Awake()
    {
        if (bedManager is null)
            bedManager = FindObjectOfType<BedManager>();
    }

    private bool TryGetBed(Patient waiting, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Bed? bed)
    {
        bed = null;
        // A patient without an order has no bed that supports it.
        return bedManager.IsLive() && waiting.Order is { } order && bedManager.TryGetEmptyBed(order, out bed);
    }
}
