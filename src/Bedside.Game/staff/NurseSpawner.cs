using Bedside.Facilities;
using Bedside.Patients;

namespace Bedside.Staff;

/// <summary>
/// Decides how many nurses the hospital has (a starting count raised by bought upgrades) and
/// creates them at the slots of a formation. On entering the scene the saved upgrades give the
/// count at once; a purchase during play drops one delivery box per new nurse onto the next free
/// slot, and the nurse is created when its box opens.
/// </summary>
public class NurseSpawner : Behaviour
{
    public Nurse? nurseTemplate;

    /// <summary>Slot i is the idle spot of the i-th nurse.</summary>
    public Formation? spawnFormation;

    /// <summary>Handed to every nurse.</summary>
    public PatientManager? patientManager;

    /// <summary>Handed to every nurse.</summary>
    public StationProvider? stationProvider;

    public int startingNurseCount;

    /// <summary>The one-shot upgrades that change the nurse count, applied in list order.</summary>
    public List<SingleUpgrade<int>> upgrades = [];

    /// <summary>The delivery box a bought nurse arrives in.</summary>
    public UpgradeBox? upgradeBoxTemplate;

    /// <summary>The nurses created so far, in creation order.</summary>
    [NonCopied]
    public List<Nurse> nurses = [];

    [NonCopied]
    private int pendingNurseCount;


    [NonCopied]
    private DeliverySubscriptions? deliveries;

    [NonCopied]
    private bool missingTemplateReported;

    /// <summary>Boxes dropped and not yet opened.</summary>
    public int PendingNurseCount => pendingNurseCount;

    /// <summary>The starting count changed by every bought upgrade, in list order.</summary>
    public int GetTotalNurseCount() => SingleUpgrade<int>.ApplyAll(upgrades, startingNurseCount);

    /// <summary>
    /// Creates the next nurse at the formation's next slot (the number of nurses so far), facing as
    /// the formation does; that slot becomes its idle spot. None when there is no nurse template.
    /// </summary>
    public Nurse? SpawnNurse()
    {
        if (nurseTemplate is null)
        {
            if (!missingTemplateReported)
            {
                missingTemplateReported = true;
                Log.Error($"Nurse spawner '{Name}' has no nurse template; no nurse is created.");
            }
            return null;
        }
        var slot = nurses.Count;
        var nurse = nurseTemplate.Create(SlotPosition(slot), FormationRotation, patientManager, stationProvider);
        nurses.Add(nurse);
        return nurse;
    }

    protected override void Start()
    {
        var total = GetTotalNurseCount();
        for (var i = 0; i < total; i++)
            SpawnNurse();
        deliveries ??= new DeliverySubscriptions(UpgradedEventHandler, BoxOpenedEventHandler);
        deliveries.SubscribeTo(upgrades);
    }

    protected override void OnDestroy()
    {
        // Boxes are pooled: one still flying must not call back into a spawner that is gone.
        deliveries?.Clear();
    }

    private Vector3 SlotPosition(int slot) => spawnFormation.IsLive() ? spawnFormation.GetWorldPosition(slot) : Transform.Position;

    private Quaternion FormationRotation => spawnFormation.IsLive() ? spawnFormation.Transform.Rotation : Transform.Rotation;

    // A nurse upgrade was bought: a box for every nurse paid for beyond those present or on their
    // way. A total at or below that drops nothing and removes no nurse.
    private void UpgradedEventHandler()
    {
        var total = GetTotalNurseCount();
        for (var index = nurses.Count + pendingNurseCount; index < total; index++)
        {
            if (upgradeBoxTemplate is null)
            {
                // No box to deliver her in: the nurse is simply there.
                SpawnNurse();
                continue;
            }
            var box = upgradeBoxTemplate.Create(UpgradeBox.DefaultStartViewportPoint, SlotPosition(index), FormationRotation);
            deliveries?.Listen(box);
            pendingNurseCount++;
        }
    }

    // The nurse takes the lowest free slot, which is this box's slot only when boxes open in order.
    private void BoxOpenedEventHandler(UpgradeBox box)
    {
        pendingNurseCount--;
        SpawnNurse();
    }
}
