namespace Bedside.Facilities;

/// <summary>
/// A bed where an admitted patient lies while being treated. A bed is locked (hidden), available
/// (unlocked and free) or occupied; its group unlocks it, and only <see cref="Patient"/> changes
/// occupancy. Nothing here is saved.
/// </summary>
public class Bed : Behaviour
{
    /// <summary>The bed is a mirror image of the standard layout; nurse routines pick the mirrored hand position.</summary>
    public bool isMirrored;

    /// <summary>The bed's visible object, shown only while the bed is unlocked.</summary>
    public GameObject? content;

    /// <summary>Where the patient stands next to the bed when arriving and leaving; its forward is the facing there.</summary>
    public Transform? bedsidePosition;

    /// <summary>Where the patient lies.</summary>
    public Transform? sleepPosition;

    /// <summary>Where a nurse stands to treat.</summary>
    public Transform? nursePosition;

    /// <summary>Where a nurse stands for an injection.</summary>
    public Transform? injectionPosition;

    [NonCopied]
    private bool _isOccupied;

    [NonCopied]
    private bool isUnlocked;

    [NonCopied]
    private Behaviour? patient;

    /// <summary>
    /// Shared by every bed: raised with the bed when it becomes available, that is when an occupied
    /// bed is freed and when a locked bed is unlocked. Subscribers remove themselves when their
    /// scene ends.
    /// </summary>
    public static event Action<Bed>? Opened;

    /// <summary>Raised with the bed every time a live patient is put in it, even when it was already occupied.</summary>
    public event Action<Bed>? Occupied;

    /// <summary>True while the last patient put in the bed was a live object.</summary>
    public bool IsOccupied
    {
        get => _isOccupied;
        private set
        {
            var wasOccupied = _isOccupied;
            _isOccupied = value;
            if (wasOccupied && !value)
                Opened?.Invoke(this);
            if (value)
                Occupied?.Invoke(this);
        }
    }

    /// <summary>
    /// The patient in the bed, or none. Setting it is the only way occupancy changes: the bed is
    /// occupied exactly when the patient set is a live object. Check-in sets it; handing over the
    /// treatment item clears it.
    /// </summary>
    /// <remarks>A plain behaviour: beds sit below the patients in the folder layers, so they hold one without knowing its type.</remarks>
    public Behaviour? Patient
    {
        get => patient;
        set
        {
            patient = value;
            IsOccupied = value.IsLive();
        }
    }

    /// <summary>Setting it stores the flag and shows or hides <see cref="content"/>; unlocking a locked bed raises <see cref="Opened"/>.</summary>
    public bool IsUnlocked
    {
        get => isUnlocked;
        set
        {
            var wasUnlocked = isUnlocked;
            isUnlocked = value;
            if (content.IsLive())
                content.SetActive(value);
            if (!wasUnlocked && value)
                Opened?.Invoke(this);
        }
    }

    /// <summary>Not occupied and unlocked.</summary>
    public bool IsAvailable => !_isOccupied && isUnlocked;

    public bool IsMirrored => isMirrored;

    public Transform? BedsidePosition => bedsidePosition;

    public Transform? SleepPosition => sleepPosition;

    public Transform? NursePosition => nursePosition;

    public Transform? InjectionPosition => injectionPosition;
}
