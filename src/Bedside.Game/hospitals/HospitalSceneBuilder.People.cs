/*
 * Puts the walking characters into a hospital scene by creating their managers and spawners and
 * filling those components' fields from the layout. Patients come first: the PatientManager that
 * BuildPatients returns is what BuildNurses hands to its spawner. Both methods read the same list
 * of orders, so a treatment gets its patient routine and its nurse routine from one entry. The
 * street stands apart and needs only the ward and its own layout.
 */
using Bedside.Facilities;
using Bedside.Patients;
using Bedside.Staff;
using TessorAssets;
using static Bedside.Characters.ModelParts;

namespace Bedside.Hospitals;

/// <summary>Everyone who walks: patients with their orders and clock, the nurses with their dispatcher, and the passers-by in the street.</summary>
public sealed partial class HospitalSceneBuilder
{
    /// <summary>
    /// The marker and the spacing are returned because the interface is built on them later:
    /// BuildInterface gives the marker to the keyboard and the check-in tutorial, and adds the cash
    /// pill, buttons and progress bar to the spacing's ceiling.
    /// </summary>
    private (PatientManager Manager, AtReceptionPatientFollower WaitingMarker, PopupSpacing Spacing) BuildPatients(Scene scene, Transform ward, PatientsLayout layout, List<TreatmentItemInfo> treatments, BedManager beds, ReceptionPositionProvider reception)
    {
        var orders = GameObject.CreateIn(scene, nameof(OrderManager)).AddComponent<OrderManager>();
        orders.orders.AddRange(treatments);
        orders.selectedProbabilityMultiplier = layout.selectedProbabilityMultiplier;
        orders.bedManager = beds;
        // Routines are keyed by treatment, so every order in the layout must name one.
        foreach (var order in layout.orders)
            orders.SetRoutine(order.treatment!, PatientRoutineOf(order));

        var go = GameObject.CreateIn(scene, "Patients");
        var spawner = go.AddComponent<PatientSpawner>();
        spawner.defaultPatientTemplate = PatientTemplate(null, layout.walkingSpeed);
        foreach (var order in layout.orders)
        {
            var template = PatientTemplate(order, layout.walkingSpeed);
            // PatientTemplate can hand back the default template itself for an order; such an
            // order gets no override entry. Only a different object, compared by reference, is
            // paired with its treatment.
            if (!ReferenceEquals(template, spawner.defaultPatientTemplate))
                spawner.overridePatientTemplates.Add(new PatientItemPair { itemInfo = order.treatment, patientTemplate = template });
        }
        spawner.orderManager = orders;
        spawner.receptionPositionProvider = reception;
        var entrance = Joint(ward, "Entrance", Vector3.Zero);
        // The layout's order is kept, and names count from one, so index 0 becomes "Spawn Point
        // 1". That first point is also where BuildGuide starts the guide on the floor.
        for (var i = 0; i < layout.spawnPoints.Count; i++)
        {
            var point = Joint(entrance, "Spawn Point " + (i + 1), layout.spawnPoints[i].Position);
            point.LocalRotation = layout.spawnPoints[i].Rotation;
            spawner.spawnPositions.Add(point);
        }
        var manager = go.AddComponent<PatientManager>();
        manager.baseSpawnInterval = layout.baseSpawnInterval;

        var follower = WaitingMarker(ward).GameObject.AddComponent<AtReceptionPatientFollower>();
        follower.receptionPositionProvider = reception;
        follower.offset = new Vector3(0f, layout.waitingMarkerHeight, 0f);
        var spacing = GameObject.CreateIn(scene, nameof(PopupSpacing)).AddComponent<PopupSpacing>();
        spacing.hint = follower;
        return (manager, follower, spacing);
    }

    private void BuildNurses(Scene scene, Transform ward, NursesLayout layout, PatientsLayout orders, PatientManager patients, StationProvider stations)
    {
        var dispatcher = GameObject.CreateIn(scene, nameof(NurseManager)).AddComponent<NurseManager>();
        // Uses the patients' orders rather than anything in the nurses' layout, so a treatment
        // added there reaches the dispatcher too.
        foreach (var order in orders.orders)
            dispatcher.SetRoutine(order.treatment!, NurseRoutineOf(order));
        var formation = Joint(ward, "Nurse Formation", layout.formation.Position);
        formation.LocalRotation = layout.formation.Rotation;
        var grid = formation.GameObject.AddComponent<Formation_Grid>();
        grid.gridSize = layout.formation.gridSize;
        grid.cellSize = layout.formation.cellSize;
        grid.centerX = layout.formation.centerX;

        var spawner = GameObject.CreateIn(scene, nameof(NurseSpawner)).AddComponent<NurseSpawner>();
        spawner.nurseTemplate = NurseTemplate(layout.walkingSpeed);
        spawner.spawnFormation = grid;
        spawner.patientManager = patients;
        spawner.stationProvider = stations;
        spawner.startingNurseCount = layout.startingNurseCount;
        spawner.upgrades.AddRange(layout.upgrades);
        spawner.upgradeBoxTemplate = UpgradeBoxTemplate;
    }

    private void BuildStreet(Scene scene, Transform ward, StreetLayout layout)
    {
        var street = Joint(ward, "Street", Vector3.Zero);
        var spawner = GameObject.CreateIn(scene, nameof(PedestrianSpawner)).AddComponent<PedestrianSpawner>();
        spawner.leftBounds = Region(street, "Left End", layout.left);
        spawner.rightBounds = Region(street, "Right End", layout.right);
        spawner.pedestrianTemplate = PedestrianTemplate(layout.walkingSpeed);
        spawner.intervalRange = layout.intervalRange;
    }

    /// <summary>
    /// The bounds refer to two child transforms instead of holding numbers. Their parent sits at
    /// zero, so the region's corners keep the coordinates of the given parent.
    /// </summary>
    private static Bounds Region(Transform parent, string name, FloorRegion region)
    {
        var t = Joint(parent, name, Vector3.Zero);
        var bounds = t.GameObject.AddComponent<Bounds>();
        bounds.minPos = Joint(t, "Min", region.Min);
        bounds.maxPos = Joint(t, "Max", region.Max);
        return bounds;
    }
}
