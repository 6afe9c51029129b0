namespace Bedside.Showcases;

/// <summary>
/// The "autostaff" showcase: the patients' ward run by automatic staff alone, with no tap and no
/// nurse. The automatic receptionist takes each waiting patient whose treatment has a free bed,
/// fills its ring over the patient and sends it to the bed; at every bed a bed-side nurse bends to
/// work while her ring fills for three seconds, and the patient pays and walks out. Headless tests
/// load the same scene.
/// </summary>
public static class AutoStaffShowcase
{
    public const string SceneName = "autostaff";

    /// <summary>The line at the foot of the screen.</summary>
    public const string Hint = "No taps needed: the automatic staff run the ward.";

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        PatientShowcase.Build(scene);
        var receptionist = Find<ShowcaseReceptionist>(scene);
        var treater = Find<ShowcaseTreater>(scene);
        var spawner = Find<PatientSpawner>(scene);
        var beds = Find<BedManager>(scene);
        var orders = Find<OrderManager>(scene);
        if (receptionist is null || treater is null || spawner?.defaultPatientTemplate?.patientWaitingAtReceptionEvent is not { } waiting || beds is null || orders is null)
            throw new InvalidOperationException("The patients' ward no longer has the stand-ins, spawner, beds or orders the automatic staff showcase needs.");
        // The automatic staff do the stand-ins' work.
        EngineObject.DestroyImmediate(receptionist);
        EngineObject.DestroyImmediate(treater);
        foreach (var label in ShowcaseParts.FindAll<Label>(scene))
        {
            if (label.Name == "Hint")
                label.Text = Hint;
        }
        foreach (var order in orders.orders)
            order.itemTemplate ??= ItemModels.CreateTemplate<TreatmentItem, TreatmentItemInfo>(order, ModelOf(order.Id));

        var look = HumanoidLooks.BuildTemplate(HumanoidLooks.NurseStyle, new HumanoidPoseController { name = "StaffPose" }, initialPoolSize: 1);
        AutoStaffBuilder.CreateReceptionist(scene, waiting, spawner.receptionPositionProvider!, beds, delay: 0.4f, timerDuration: 1.6f);
        // The receptionist herself stands behind the desk; the ring is what moves to the patient.
        AutoStaffBuilder.CreateFigure(GameObject.CreateIn(scene, "Reception Staff").Transform, look, new Vector3(-3.2f, 0f, -3.5f), 180f);
        foreach (var group in beds.subManagers)
        {
            foreach (var bed in group.beds)
                AutoStaffBuilder.AddBedSideNurse(bed, look);
        }
    }

    private static ItemModel ModelOf(string id) => id switch
    {
        "injection" => ItemModel.Syringe,
        "cast" => ItemModel.PlasterCast,
        _ => ItemModel.BandageRoll,
    };

    private static T? Find<T>(Scene scene)
        where T : class
    {
        foreach (var root in scene.RootObjects)
        {
            if (root.GetComponentInChildren<T>(true) is { } found)
                return found;
        }
        return null;
    }
}
