namespace Bedside.Patients;

/// <summary>
/// The small popup over a patient in bed that shows the icon of the treatment it waits for. It is
/// hidden at reception, shown at full size at check-in, shrinks and fades to half size once a
/// nurse starts the treatment, and is hidden again when the order is fulfilled.
/// </summary>
public class PatientPopup : Behaviour
{
    /// <summary>Prominence of a subtle popup; a prominent one has 1.</summary>
    public const float SubtleProminence = 0.5f;

    /// <summary>How fast the prominence moves towards its target, in units per second of game time.</summary>
    public const float ProminenceSpeed = 2f;

    /// <summary>The object that holds the whole popup; shown or hidden as a unit.</summary>
    public GameObject? content;

    /// <summary>The image that shows the order's icon.</summary>
    public Image? icon;

    /// <summary>Its alpha follows the prominence.</summary>
    public CanvasGroup? background;

    /// <summary>Its uniform local scale follows the prominence.</summary>
    public Transform? scaler;

    // Left as it was when the patient goes back to its pool; check-in clears it for every stay.
    [NonCopied]
#pragma warning disable IDE1006 // The designer-facing name keeps its underscore.
    private bool _isSubtle;

    [NonCopied]
    private float _prominence;
#pragma warning restore IDE1006

    [NonCopied]
    private FrameLoop? prominenceLoop;

    // Fixed when an animation starts.
    [NonCopied]
    private float prominenceTarget;

    /// <summary>The sprite of the <see cref="icon"/> image.</summary>
    public Sprite? Icon
    {
        get => icon.IsLive() ? icon.Sprite : null;
        set
        {
            if (icon.IsLive())
                icon.Sprite = value;
        }
    }

    /// <summary>Whether <see cref="content"/> is shown.</summary>
    public bool IsActive
    {
        get => content.IsLive() && content.ActiveSelf;
        set
        {
            if (content.IsLive())
                content.SetActive(value);
        }
    }

    /// <summary>Setting stores the flag and animates the prominence towards the new <see cref="TargetProminence"/>.</summary>
    public bool IsSubtle
    {
        get => _isSubtle;
        set
        {
            _isSubtle = value;
            UpdateSubtleness(true);
        }
    }

    /// <summary>The current size and opacity factor: the <see cref="background"/> alpha and the <see cref="scaler"/> scale on all three axes.</summary>
    public float Prominence
    {
        get => _prominence;
        set
        {
            _prominence = value;
            if (background.IsLive())
                background.Alpha = value;
            if (scaler is not null)
                scaler.LocalScale = new Vector3(value);
        }
    }

    /// <summary><see cref="SubtleProminence"/> when subtle, 1 otherwise.</summary>
    public float TargetProminence => _isSubtle ? SubtleProminence : 1f;

    /// <summary>Stops a running prominence animation, then jumps to the target or starts animating towards it.</summary>
    public void UpdateSubtleness(bool animate)
    {
        // The animation is the popup's only routine.
        StopAllRoutines();
        // A popup that is switched off cannot run the animation; it takes its target at once.
        if (!animate || !IsActiveAndEnabled)
        {
            Prominence = TargetProminence;
            return;
        }
        prominenceTarget = TargetProminence;
        RunRoutine(prominenceLoop ??= new FrameLoop(ProminenceStep));
    }

    protected override void Awake() => IsActive = false;

    protected override void Start() => UpdateSubtleness(false);

    private bool ProminenceStep()
    {
        var target = prominenceTarget;
        if (Prominence == target)
            return false;
        var step = ProminenceSpeed * Time.DeltaTime;
        var remaining = target - Prominence;
        Prominence = MathF.Abs(remaining) <= step ? target : Prominence + MathF.Sign(remaining) * step;
        return Prominence != target;
    }
}
