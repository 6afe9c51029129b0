using Bedside.Core;
using Bedside.Items;

namespace Bedside.Facilities;

/// <summary>
/// One place at a station where a nurse stands while the station prepares an item for her. It is
/// free (unlocked, no nurse), reserved (a nurse is assigned) or preparing (its <see cref="Run"/>
/// routine is in progress); reserved and preparing both count as occupied. A tap opens the
/// station popup.
/// </summary>
public class StationSection : PopupSection
{
    /// <summary>The animator parameter that is true while an item is being prepared.</summary>
    public const string AnimateParameter = "Animate";

    /// <summary>The section's visible object, shown only while the section is unlocked.</summary>
    public GameObject? content;

    /// <summary>The ring above the section that shows the preparation's progress.</summary>
    public RadialTimer? radialTimer;

    /// <summary>Where the nurse stands while being served.</summary>
    public Transform? nursePosition;

    public Animator? animator;

    /// <summary>Runs when a prepared item is handed to the nurse (a sound, an effect).</summary>
    public ResponseList onItemReady = new();

    [NonCopied]
    private IStationNurse? nurse;

    [NonCopied]
    private bool isUnlocked;

    // The preparation in progress: the nurse it is for and its countdown, one timer restarted for
    // every preparation.
    [NonCopied]
    private IStationNurse? preparingFor;

    [NonCopied]
    private Timer? preparation;

    // Counts preparations begun and ended, so that a running preparation sees when it was ended from outside.
    [NonCopied]
    private int preparationRun;

    [NonCopied]
    private PreparationSteps? preparationSteps;

    public Transform? NursePosition => nursePosition;

    /// <summary>The owning station, set by the station at creation.</summary>
    public Station? Station { get; internal set; }

    /// <summary>
    /// The nurse assigned to the section, or none; set by the nurse's fetch state before she walks
    /// here and cleared after the preparation. Assigning someone else while a preparation for
    /// another nurse is in progress ends that preparation without an item.
    /// </summary>
    public IStationNurse? Nurse
    {
        get => nurse;
        set
        {
            nurse = value;
            // The preparation runs inside the nurse's own routine, which stops without a word when
            // she is removed; her fetch state then frees the section, and this puts the ring and
            // the animation back.
            if (preparingFor is not null && !ReferenceEquals(preparingFor, value))
                EndPreparation();
        }
    }

    /// <summary>True while <see cref="Nurse"/> refers to a live nurse.</summary>
    public bool IsOccupied => IsAlive(nurse);

    /// <summary>Setting it stores the flag and shows or hides <see cref="content"/>.</summary>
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

    /// <summary>True while a preparation is in progress.</summary>
    public bool IsPreparing => preparingFor is not null;

    /// <summary>What a tap on the section does, wherever the pointer is: the keyboard's way to a station.</summary>
    public override void OpenPopup()
    {
        var station = Station;
        if (station is null)
            return;
        // Taps are rare, so the popup is looked up when needed rather than registered.
        FindObjectOfType<IStationPopup>(true)?.Open(station);
    }

    /// <summary>
    /// Prepares one item for <paramref name="nurse"/>: a routine the caller runs across frames (the
    /// nurse's fetch state yields it). The preparation time is read once at the start; when the
    /// routine ends the nurse holds a new item of the station's treatment. With no preparation time
    /// the item is handed over in the same frame.
    /// </summary>
    public IEnumerator Run(IStationNurse nurse)
    {
        var steps = preparationSteps is { InUse: false } kept ? kept : preparationSteps = new PreparationSteps(this);
        return steps.Arm(nurse);
    }

    /// <summary>
    /// Makes one item of the station's treatment from its pooled template, or none when the
    /// treatment has no template.
    /// </summary>
    protected virtual IItem? CreateItem() => Station?.ItemInfo?.ItemTemplate?.Create();

    private void GiveItem(IStationNurse nurse)
    {
        var item = CreateItem();
        if (item is null)
            return;
        // Full hands refuse the item; it goes back to its pool instead of staying where it was made.
        if (!ItemHelper.AddItemImmediate(item, nurse.Inventory) && item.GameObject.IsLive())
        {
            item.GameObject.SetActive(false);
            return;
        }
        onItemReady.Invoke();
    }

    private void BeginPreparation(IStationNurse nurse, float duration)
    {
        preparingFor = nurse;
        preparationRun++;
        // No pause tag, so the shared pause of every timer holds the preparation.
        Timer.Start(ref preparation, duration);
        if (animator.IsLive())
            animator.SetBool(AnimateParameter, true);
        if (radialTimer.IsLive())
            radialTimer.SetVisibility(true);
    }

    private void EndPreparation()
    {
        if (radialTimer.IsLive())
            radialTimer.SetVisibility(false);
        preparationRun++;
        preparingFor = null;
        if (animator.IsLive())
            animator.SetBool(AnimateParameter, false);
    }

    private static bool IsAlive(IStationNurse? nurse) => nurse switch
    {
        null => false,
        EngineObject engineObject => engineObject.IsLive(),
        _ => true,
    };

    /// <summary>The steps of <see cref="Run"/>, kept so that a preparation makes no garbage, frame for frame as the same steps written as an iterator.</summary>
    private sealed class PreparationSteps(StationSection section) : RoutineSteps<PreparationSteps.Step>
    {
        private IStationNurse? nurse;
        private int run;
        private Timer? timer;

        internal enum Step
        {
            Done,
            Begin,
            Preparing,
        }

        public PreparationSteps Arm(IStationNurse forNurse)
        {
            nurse = forNurse;
            Begin(Step.Begin);
            return this;
        }

        public override bool MoveNext()
        {
            switch (Next)
            {
                case Step.Begin:
                    // A nurse who is gone gets nothing: an item made for her would be left lying in the ward.
                    if (!IsAlive(nurse))
                        return End();
                    var duration = section.Station is { } station ? station.PreparationDuration : 0f;
                    if (duration <= 0f)
                    {
                        Next = Step.Done;
                        section.GiveItem(nurse!);
                        return false;
                    }
                    section.BeginPreparation(nurse!, duration);
                    run = section.preparationRun;
                    timer = section.preparation!;
                    Next = Step.Preparing;
                    goto case Step.Preparing;
                case Step.Preparing:
                    if (section.preparationRun == run && timer!.GetRemainingTime() > 0f)
                    {
                        if (section.radialTimer.IsLive())
                            section.radialTimer.SetRemainingRatio(1f - timer.GetRemainingRatio());
                        return true;
                    }
                    Next = Step.Done;
                    // Ended from outside (the section was handed to someone else): no item.
                    if (section.preparationRun != run)
                        return false;
                    if (section.radialTimer.IsLive())
                        section.radialTimer.SetRemainingRatio(1f);
                    section.EndPreparation();
                    section.GiveItem(nurse!);
                    return false;
                default:
                    return false;
            }
        }
    }
}
