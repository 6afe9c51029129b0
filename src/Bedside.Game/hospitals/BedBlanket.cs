using Bedside.Facilities;
using Bedside.Patients;

namespace Bedside.Hospitals;

/// <summary>
/// Colours a bed's blanket in the colour of the treatment of the patient it is given to, from
/// the check-in (so the player sees which bed the patient walks to) until the bed is free again,
/// when the blanket goes back to the group's own colour.
/// </summary>
public class BedBlanket : Behaviour
{
    public Bed? bed;

    public MeshRenderer? blanket;

    /// <summary>The blanket's colour while the bed is free.</summary>
    public Color freeColor = Color.White;

    /// <summary>The colour a treatment is shown in.</summary>
    public Func<TreatmentItemInfo?, Color>? treatmentColor;

    [NonCopied]
    private Action<Bed>? occupied;

    [NonCopied]
    private Action<Bed>? opened;

    protected override void Awake()
    {
        occupied = BedChangedEventHandler;
        opened = BedChangedEventHandler;
    }

    protected override void OnEnable()
    {
        if (bed.IsLive())
            bed.Occupied += occupied;
        Bed.Opened += opened;
        Show();
    }

    protected override void OnDisable()
    {
        if (bed.IsLive())
            bed.Occupied -= occupied;
        Bed.Opened -= opened;
    }

    private void BedChangedEventHandler(Bed changed)
    {
        if (ReferenceEquals(changed, bed))
            Show();
    }

    private void Show()
    {
        if (!blanket.IsLive() || !bed.IsLive())
            return;
        var color = bed.IsOccupied && bed.Patient is Patient { Order: { } order } && treatmentColor is not null
            ? treatmentColor(order)
            : freeColor;
        if (blanket.Color != color)
            blanket.Color = color;
    }
}
