namespace Bedside.Showcases;

/// <summary>
/// The "nurses" showcase: a small ward with a bandage station of two sections, a syringe station
/// of one, and three beds, one of them mirrored. Patients come in, are checked in at once to a
/// free bed by a stand-in for reception and lie down; the nurses spawned on their formation take
/// them first come first served, fetch the item from a free section, treat with the ring (bandages
/// from the foot of the bed, injections from its side) and go back to their spots. Headless tests
/// load the same scene.
/// </summary>
public static class NurseShowcase
{
    public const string SceneName = "nurses";

    /// <summary>Adds the showcase to the scene catalog.</summary>
    public static void Register() => SceneCatalog.Register(SceneName, Build);

    /// <summary>Builds the showcase into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var controller = new HumanoidPoseController { name = "HumanoidPose" };
        var root = GameObject.CreateIn(scene, "NurseShowcase").Transform;
        BuildCamera(scene);
        BuildRoom(root);

        var bandage = Order("bandage", ItemModel.BandageRoll, preparation: 1.5f, sections: 2, new NurseRoutine_Default { name = "NurseRoutine_Default" });
        var syringe = Order("syringe", ItemModel.Syringe, preparation: 1f, sections: 1, new NurseRoutine_Injection { name = "NurseRoutine_Injection" });
        BuildStation(root, bandage, new Vector3(2.6f, 0f, -5.6f), Rgb(246, 178, 122));
        BuildStation(root, syringe, new Vector3(-2.6f, 0f, -5.6f), Rgb(126, 195, 242));
        var provider = GameObject.CreateIn(scene, nameof(StationProvider)).AddComponent<StationProvider>();
        var dispatcher = GameObject.CreateIn(scene, nameof(NurseManager)).AddComponent<NurseManager>();
        dispatcher.SetRoutine(bandage.Treatment, bandage.Routine);
        dispatcher.SetRoutine(syringe.Treatment, syringe.Routine);

        var formation = Joint(root, "NurseFormation", new Vector3(0f, 0f, -0.3f));
        var grid = formation.GameObject.AddComponent<Formation_Grid>();
        grid.gridSize = new(4, 1);
        grid.cellSize = new Vector3(1.1f, 0f, 1f);
        grid.centerX = true;
        var spawner = GameObject.CreateIn(scene, nameof(NurseSpawner)).AddComponent<NurseSpawner>();
        spawner.nurseTemplate = NurseTemplates.Create("Nurse", HumanoidLooks.BuildTemplate(HumanoidLooks.NurseStyle, controller, initialPoolSize: 1), initialPoolSize: 3);
        spawner.spawnFormation = grid;
        spawner.stationProvider = provider;
        spawner.startingNurseCount = 3;

        var admissions = GameObject.CreateIn(scene, "Admissions").AddComponent<ShowcaseAdmissions>();
        admissions.beds =
        [
            BuildBed(root, new Vector3(-2.7f, 0f, -2.6f), mirrored: false, Rgb(164, 224, 196)),
            BuildBed(root, new Vector3(0f, 0f, -2.6f), mirrored: true, Rgb(246, 192, 208)),
            BuildBed(root, new Vector3(2.7f, 0f, -2.6f), mirrored: false, Rgb(204, 194, 242)),
        ];
        admissions.orders = [bandage.Treatment, syringe.Treatment];
        admissions.nurses = dispatcher;
        // Patients come in from the side, clear of the nurses waiting at the front.
        admissions.entrance = new Vector3(4.2f, 0f, 0.3f);
        admissions.patientTemplate = PatientTemplates.Create("Patient", HumanoidLooks.CreateList("PatientLooks", HumanoidLooks.PatientStyles, controller), initialPoolSize: 3, linearSpeed: 1.8f);
    }

    // A treatment with a one-level station table and the item template its sections hand out,
    // with the nurse routine that serves it.
    private static (TreatmentItemInfo Treatment, int Sections, NurseRoutine Routine) Order(string id, ItemModel model, float preparation, int sections, NurseRoutine routine)
    {
        var upgrade = new UpgradeInfo_Station { key = "nurses_showcase_" + id, name = id };
        upgrade.values.Add(new UpgradeState_Station(new Station.Properties(preparation, 10), new UpgradeInfo.UpgradePriceStruct(0)));
        if (sections > 1)
        {
            var milestone = new UpgradeInfo_Station.Milestone { index = 0 };
            milestone.upgrades.Add(new StationMilestoneUpgrade
            {
                type = StationMilestoneUpgrade.TypeEnum.sectionCount,
                operatorType = StationMilestoneUpgrade.OperatorEnum.add,
                operand = sections - 1,
            });
            upgrade.milestones.Add(milestone);
        }
        var treatment = new TreatmentItemInfo
        {
            name = id,
            id = id,
            upgradeInfo = upgrade,
        };
        treatment.itemTemplate = ItemModels.CreateTemplate<TreatmentItem, TreatmentItemInfo>(treatment, model);
        return (treatment, sections, routine);
    }

    private static void BuildCamera(Scene scene)
        => ShowcaseParts.TableCamera(scene, 46f, new Vector3(0f, 11.5f, 6.8f), new Vector3(0f, 0f, -2.8f));

    private static void BuildRoom(Transform root)
    {
        var room = Joint(root, "Room", Vector3.Zero);
        Part(room, "Floor", PartShape.Box, new Vector3(0f, -0.05f, -2.9f), new Vector3(9.4f, 0.1f, 7.8f), Rgb(246, 240, 226));
        Part(room, "BackWall", PartShape.Box, new Vector3(0f, 0.6f, -6.9f), new Vector3(9.4f, 1.2f, 0.2f), Rgb(214, 228, 242));
        Part(room, "LeftWall", PartShape.Box, new Vector3(-4.8f, 0.6f, -2.9f), new Vector3(0.2f, 1.2f, 8f), Rgb(214, 228, 242));
        Part(room, "RightWall", PartShape.Box, new Vector3(4.8f, 0.6f, -2.9f), new Vector3(0.2f, 1.2f, 8f), Rgb(214, 228, 242));
        var floor = room.GameObject.AddComponent<NavFloor>();
        floor.Center = new Vector3(0f, 0f, -2.9f);
        floor.Size = new Vector2(9.4f, 7.8f);
    }

    // A worktop along x with one section per item slot; the nurse stands in front of a section, facing it.
    private static void BuildStation(Transform root, (TreatmentItemInfo Treatment, int Sections, NurseRoutine Routine) order, Vector3 at, Color color)
    {
        var t = Joint(root, "Station-" + order.Treatment.Id, at);
        var width = order.Sections * 1.1f;
        Part(t, "Body", PartShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(width, 0.9f, 0.8f), Color.White);
        Part(t, "Top", PartShape.Box, new Vector3(0f, 0.93f, 0f), new Vector3(width + 0.08f, 0.06f, 0.88f), color);
        var obstacle = t.GameObject.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(width, 1f, 0.8f);
        var station = t.GameObject.AddComponent<Station>();
        station.itemInfo = order.Treatment;
        station.upgradeInfo = order.Treatment.UpgradeInfo;
        for (var i = 0; i < order.Sections; i++)
        {
            var x = (i - (order.Sections - 1) * 0.5f) * 1.1f;
            var sectionTransform = Joint(t, "Section" + i, new Vector3(x, 0f, 0f));
            var section = sectionTransform.GameObject.AddComponent<StationSection>();
            section.content = Part(sectionTransform, "Pad", PartShape.Box, new Vector3(0f, 0.97f, 0f), new Vector3(0.5f, 0.02f, 0.5f), Tint(color, 0.4f)).GameObject;
            var stand = Joint(sectionTransform, "NursePosition", new Vector3(0f, 0f, 0.85f));
            stand.LocalRotation = MathEx.Euler(0f, 180f, 0f);
            section.nursePosition = stand;
            station.sections.Add(section);
        }
    }

    // A bed along z with its pillow at −z; the nurse treats from the foot, and injects from the side
    // that the bed's mirroring names.
    private static Bed BuildBed(Transform root, Vector3 at, bool mirrored, Color blanket)
    {
        var t = Joint(root, "Bed", at);
        var frame = Rgb(222, 229, 240);
        Part(t, "Frame", PartShape.Box, new Vector3(0f, 0.42f, 0f), new Vector3(1.0f, 0.2f, 2.1f), frame);
        Part(t, "Mattress", PartShape.Box, new Vector3(0f, 0.6f, 0f), new Vector3(0.94f, 0.16f, 2.0f), Color.White);
        Part(t, "Headboard", PartShape.Box, new Vector3(0f, 0.75f, -1.06f), new Vector3(1.06f, 0.9f, 0.1f), blanket);
        Part(t, "Pillow", PartShape.Box, new Vector3(0f, 0.72f, -0.75f), new Vector3(0.64f, 0.12f, 0.38f), Color.White);
        Part(t, "Blanket", PartShape.Box, new Vector3(0f, 0.7f, 0.45f), new Vector3(0.96f, 0.05f, 1.05f), blanket);
        var bed = t.GameObject.AddComponent<Bed>();
        bed.isMirrored = mirrored;
        var side = mirrored ? -1f : 1f;
        bed.bedsidePosition = Joint(t, "BedsidePosition", new Vector3(side * 0.9f, 0f, 0.1f));
        bed.sleepPosition = Joint(t, "SleepPosition", new Vector3(0f, 0f, -0.05f));
        bed.nursePosition = Joint(t, "NursePosition", new Vector3(0f, 0f, 1.45f));
        bed.nursePosition.LocalRotation = MathEx.Euler(0f, 180f, 0f);
        bed.injectionPosition = Joint(t, "InjectionPosition", new Vector3(-side * 0.95f, 0f, 0.2f));
        bed.injectionPosition.LocalRotation = MathEx.Euler(0f, side * 90f, 0f);
        return bed;
    }
}
