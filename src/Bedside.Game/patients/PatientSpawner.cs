using Bedside.Facilities;

namespace Bedside.Patients;

/// <summary>
/// Creates patients: with a free reception position it picks a spawn point, draws an order and
/// creates a patient of the order's template there, reserving the position for it.
/// </summary>
public class PatientSpawner : Behaviour
{
    /// <summary>The patient template used unless an override matches the order.</summary>
    public Patient? defaultPatientTemplate;

    /// <summary>Treatments that bring their own patient template; the first matching pair wins.</summary>
    public List<PatientItemPair> overridePatientTemplates = [];

    /// <summary>Where patients appear (position and rotation).</summary>
    public List<Transform> spawnPositions = [];

    public OrderManager? orderManager;

    public ReceptionPositionProvider? receptionPositionProvider;

    public ReceptionPositionProvider? ReceptionPositionProvider => receptionPositionProvider;

    /// <summary>
    /// Creates a patient for the first free reception position, or returns none when there is no
    /// free position (then no order is drawn either). A patient whose order could not be drawn is
    /// still created, without an order.
    /// </summary>
    public Patient? TrySpawn()
    {
        if (receptionPositionProvider is null || !receptionPositionProvider.TryGetEmptyReceptionPosition(out var receptionPosition))
            return null;
        if (spawnPositions.Count == 0)
            return null;
        var spawnPoint = spawnPositions[Rng.Range(0, spawnPositions.Count)];
        if (spawnPoint is null)
            return null;
        var order = orderManager.IsLive() ? orderManager.GetOrder() : null;
        var template = GetPatientTemplateForItem(order);
        if (template is null)
            return null;
        var patient = template.Create(spawnPoint.Position, spawnPoint.Rotation, receptionPosition, order, orderManager.IsLive() ? orderManager.RoutineOf(order) : null);
        receptionPosition.Patient = patient;
        return patient;
    }

    /// <summary>The template of the first override pair for that very treatment asset; otherwise the default template.</summary>
    public Patient? GetPatientTemplateForItem(TreatmentItemInfo? itemInfo)
    {
        if (itemInfo is not null)
        {
            foreach (var pair in overridePatientTemplates)
            {
                if (pair is not null && ReferenceEquals(pair.ItemInfo, itemInfo))
                    return pair.PatientTemplate;
            }
        }
        return defaultPatientTemplate;
    }

    /// <summary>Starts a new cycle of the default template's look bag. For scene wiring; no code calls it.</summary>
    public void Initialize() => defaultPatientTemplate?.GraphicList?.Reset();
}

/// <summary>A treatment with its own patient template.</summary>
[Serializable]
public class PatientItemPair
{
    public Patient? patientTemplate;

    public TreatmentItemInfo? itemInfo;

    public Patient? PatientTemplate => patientTemplate;

    public TreatmentItemInfo? ItemInfo => itemInfo;
}
