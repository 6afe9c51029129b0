/*
 * Builds a self-running scene around a few shared objects. One station upgrade is given to the
 * treatment, the station and the purchase driver, and one list of bed upgrades to the bed group
 * and the driver, so what the driver buys is what the station and beds respond to. Build clears
 * saved progress first, then creates the station, provider, helpers and beds, and the driver after
 * them. When everything is bought the driver loads the scene again through Build, which starts
 * from cleared progress.
 */
namespace Bedside.Showcases;

/// <summary>
/// The "facilities" showcase: a station whose sections unlock as it levels up, three helpers
/// standing in for nurses who claim free sections and wait while the items are prepared, and a
/// group of beds that grows as beds are bought and arrive in delivery boxes. It buys by itself on
/// a fixed schedule and starts over when everything is bought. Headless tests load the same scene.
/// </summary>
/// <remarks>
/// The showcase keeps its progress under keys of its own and clears them whenever it is built, so
/// it never touches a player's station levels or bought beds.
/// </remarks>
public static class FacilitiesShowcase
{
    public const string SceneName = "facilities";

    /// <summary>The preference key of the showcase station's level.</summary>
    public const string StationKey = "Showcase_Facilities_Station";

    /// <summary>The preference keys of the two bed purchases (one bed, then two).</summary>
    public static readonly string[] BedKeys = ["Showcase_Facilities_Bed_1", "Showcase_Facilities_Bed_2"];

    private static readonly Color StationColor = Rgb(246, 178, 122);
    private static readonly Color BlanketColor = Rgb(246, 178, 122);

    /// <summary>Adds the showcase to the scene catalog.</summary>
    public static void Register() => SceneCatalog.Register(SceneName, Build);

    /// <summary>Builds the showcase into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Must come before the upgrades are created and used. With a finished run still saved, the
        // station would have no upgrade left and the driver's buying loop would end at once.
        ForgetProgress();
        var root = GameObject.CreateIn(scene, "Showcase").Transform;
        BuildCamera(scene);
        BuildGround(root);

        var upgrade = CreateStationUpgrade();
        var treatment = new TreatmentItemInfo { name = "bandage", id = "bandage", icon = new Sprite("bandage"), upgradeInfo = upgrade };
        // The treatment and its template refer to each other, so the treatment is created first,
        // passed to the template, and then given the result.
        treatment.itemTemplate = CreateItemTemplate(treatment, ItemModel.BandageRoll);
        BuildStation(root, upgrade, treatment, new Vector3(1.6f, 0f, -4.4f));
        var provider = GameObject.CreateIn(scene, nameof(StationProvider)).AddComponent<StationProvider>();

        // Three helpers for three sections. They want the same treatment, so when fewer sections
        // are free, the others ask the provider again each frame until one is.
        for (var i = 0; i < 3; i++)
        {
            // Homes are at x 0.4, 1.6 and 2.8, spaced 1.2 apart like the sections.
            var home = new Vector3(0.4f + 1.2f * i, 0f, -0.6f);
            var helper = BuildHelper(root, "Helper " + (i + 1), home);
            helper.provider = provider;
            helper.itemInfo = treatment;
        }

        var bedUpgrades = new List<SingleUpgrade<int>>();
        // The operand is i + 1, so the purchases add one bed and then two. With the one starting
        // bed that makes four, the number BuildBedGroup creates; a further key needs more beds
        // there.
        for (var i = 0; i < BedKeys.Length; i++)
        {
            bedUpgrades.Add(new SingleUpgradeBasic_Int
            {
                name = BedKeys[i],
                key = BedKeys[i],
                operatorType = SingleUpgradeBasic<int>.OperatorEnum.add,
                OperandValue = i + 1,
            });
        }
        // The group and the driver must receive this same list, since the driver buys by calling
        // Upgrade on its entries.
        var group = BuildBedGroup(root, bedUpgrades, treatment);
        var manager = GameObject.CreateIn(scene, nameof(BedManager)).AddComponent<BedManager>();
        manager.subManagers.Add(group);

        // The driver keeps its default timing: 3 s between levels, beds at 1.5 s and 5 s, and a
        // restart 6 s after the buying is done. It stops at the shorter of the upgrade and time
        // lists, so a third bed purchase would also need a third time.
        var driver = GameObject.CreateIn(scene, "Purchases").AddComponent<FacilitiesShowcaseDriver>();
        driver.stationUpgrade = upgrade;
        driver.bedUpgrades = bedUpgrades;

        var canvas = ShowcaseParts.CreateCanvas(scene);
        var title = UIFactory.CreateLabel(canvas.Transform, "Title", "Sections prepare items; bought beds arrive in boxes.", 40f, TextAnchor.MiddleCenter, new Vector2(1000f, 120f));
        // The label is 1000 wide, and as a raycast target it could take taps meant for the
        // machines.
        title.RaycastTarget = false;
        // Anchors and pivot are all at the top centre, so the title hangs 40 below the top edge
        // whatever the height of the canvas.
        title.RectTransform.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        title.RectTransform.Pivot = new Vector2(0.5f, 1f);
        title.RectTransform.AnchoredPosition = new Vector2(0f, -40f);
    }

    /// <summary>Deletes the showcase's saved station level and bed purchases.</summary>
    public static void ForgetProgress()
    {
        // A station saves under two keys and a bed purchase under one. A new kind of saved value
        // must be deleted here too, or it would carry over into the next run. The driver also
        // calls this when it is destroyed, so leaving the showcase clears the keys as well.
        Prefs.DeleteKey(SaveKeys.UpgradeStep(StationKey));
        Prefs.DeleteKey(SaveKeys.Recent(StationKey));
        foreach (var key in BedKeys)
            Prefs.DeleteKey(SaveKeys.Upgraded(key));
    }

    /// <summary>A pooled item template of <paramref name="treatment"/> showing <paramref name="model"/>.</summary>
    public static TreatmentItem CreateItemTemplate(TreatmentItemInfo treatment, ItemModel model)
    {
        ArgumentNullException.ThrowIfNull(treatment);
        // The pool starts with three items, one for each helper. An item goes back when
        // ShowcaseHelper deactivates it after the walk home.
        return ItemModels.CreateTemplate<TreatmentItem, TreatmentItemInfo>(treatment, model, initialPoolSize: 3);
    }

    // Six levels: preparation falls from 3 s to 1 s; levels 2 and 4 each add a section.
    private static UpgradeInfo_Station CreateStationUpgrade()
    {
        var upgrade = new UpgradeInfo_Station { name = StationKey, key = StationKey, title = "Bandages" };
        // For i from 0 to 5 the preparation time is 3.0, 2.6, 2.2, 1.8, 1.4 and 1.0, the second
        // property runs from 5 to 10, and the price from 0 to 50. A seventh level would still be
        // positive at 0.6, but a ninth would fall below zero.
        for (var i = 0; i < 6; i++)
            upgrade.values.Add(new UpgradeState_Station(new Station.Properties(3f - 0.4f * i, 5 + i), new UpgradeInfo.UpgradePriceStruct(10 * i)));
        // Both milestones below hold this same instance, so a change to its operand changes what
        // each of them adds.
        var section = new StationMilestoneUpgrade
        {
            name = "Showcase_Section",
            type = StationMilestoneUpgrade.TypeEnum.sectionCount,
            operatorType = StationMilestoneUpgrade.OperatorEnum.add,
            operand = 1f,
        };
        foreach (var index in new[] { 2, 4 })
        {
            var milestone = new UpgradeInfo_Station.Milestone { index = index };
            milestone.upgrades.Add(section);
            upgrade.milestones.Add(milestone);
        }
        return upgrade;
    }

    private static void BuildCamera(Scene scene)
        => ShowcaseParts.TableCamera(scene, 50f, new Vector3(0f, 13f, 7.4f), new Vector3(0f, 0f, -1.8f)).AddComponent<CameraShaker>();

    /// <summary>
    /// There is no navigation floor here because the helpers move in straight lines towards their
    /// target. The floor box is 0.1 thick and centred at -0.05, which puts its surface at height 0.
    /// </summary>
    private static void BuildGround(Transform root)
    {
        var ground = Joint(root, "Ground", Vector3.Zero);
        Part(ground, "Floor", PartShape.Box, new Vector3(0f, -0.05f, -2.2f), new Vector3(9f, 0.1f, 7.4f), Rgb(246, 240, 226));
        Part(ground, "BackWall", PartShape.Box, new Vector3(0f, 0.6f, -6f), new Vector3(9f, 1.2f, 0.2f), Rgb(214, 228, 242));
    }

    /// <summary>
    /// Creates the station with all three sections in place from the start; the milestones decide
    /// how many are unlocked. Sections are 1.2 apart and 1 wide, which leaves 0.2 between machines.
    /// </summary>
    private static Station BuildStation(Transform root, UpgradeInfo_Station upgrade, TreatmentItemInfo treatment, Vector3 position)
    {
        var stationTransform = Joint(root, "Station", position);
        var station = stationTransform.GameObject.AddComponent<Station>();
        station.upgradeInfo = upgrade;
        station.itemInfo = treatment;
        station.popupPosition = Joint(stationTransform, "PopupPosition", new Vector3(1.2f, 2.4f, 0f));
        station.upgradedParticleTemplate = Bursts.CreateTemplate("StationUpgraded", Rgb(255, 226, 120));
        for (var i = 0; i < 3; i++)
        {
            var sectionTransform = Joint(stationTransform, "Section " + (i + 1), new Vector3(1.2f * i, 0f, 0f));
            var section = sectionTransform.GameObject.AddComponent<StationSection>();
            section.animator = sectionTransform.GameObject.AddComponent<Animator>();

            // The machine has its own joint, with the timer and the nurse's place beside it and
            // not under it. Hiding the content therefore leaves those two alone.
            var content = Joint(sectionTransform, "Machine", Vector3.Zero);
            Part(content, "Body", PartShape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 0.8f), Tint(StationColor, 0.3f));
            Part(content, "Top", PartShape.Box, new Vector3(0f, 1.03f, 0f), new Vector3(1.04f, 0.06f, 0.84f), StationColor);
            Part(content, "Screen", PartShape.Box, new Vector3(0f, 0.7f, 0.41f), new Vector3(0.5f, 0.3f, 0.02f), Rgb(92, 200, 184));
            // Taps reach the section through the listener on its visible machine.
            var tap = content.GameObject;
            tap.AddComponent<BoxCollider>().Size = new Vector3(1f, 1.1f, 0.8f);
            tap.AddComponent<TapListener>();
            section.content = content.GameObject;

            var timer = Joint(sectionTransform, "Timer", new Vector3(0f, 1.6f, 0f));
            var ring = Part(timer, "Ring", PartShape.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.04f, 0.5f), Rgb(255, 255, 255));
            var radial = timer.GameObject.AddComponent<RadialTimer>();
            // The timer component sits on the parent of the ring, so hiding the ring does not
            // switch the component off.
            radial.content = ring.GameObject;
            section.radialTimer = radial;

            // The machine's front is at z 0.4, so the nurse stands 0.5 before it, turned by 180
            // degrees to face it.
            var stand = Joint(sectionTransform, "NursePosition", new Vector3(0f, 0f, 0.9f));
            stand.LocalRotation = MathEx.Euler(0f, 180f, 0f);
            section.nursePosition = stand;
            station.sections.Add(section);
        }
        return station;
    }

    /// <summary>
    /// Leaves provider and itemInfo unset. The caller must fill them before Start, because the
    /// helper's routine ends at once without them and is not started again.
    /// </summary>
    private static ShowcaseHelper BuildHelper(Transform root, string name, Vector3 home)
    {
        var body = Joint(root, name, home);
        Part(body, "Body", PartShape.Capsule, new Vector3(0f, 0.7f, 0f), new Vector3(0.45f, 1.4f, 0.45f), Rgb(126, 195, 242));
        Part(body, "Head", PartShape.Sphere, new Vector3(0f, 1.55f, 0f), new Vector3(0.36f, 0.36f, 0.36f), Rgb(250, 222, 196));
        var helper = body.GameObject.AddComponent<ShowcaseHelper>();
        helper.hands = Joint(body, "Hands", new Vector3(0f, 1.0f, 0.35f));
        // Used as a world position when walking, but given to Joint relative to the root. The two
        // agree only while the root stays at the origin.
        helper.home = home;
        return helper;
    }

    private static BedSubManager BuildBedGroup(Transform root, List<SingleUpgrade<int>> upgrades, TreatmentItemInfo treatment)
    {
        var groupTransform = Joint(root, "Beds", Vector3.Zero);
        var group = groupTransform.GameObject.AddComponent<BedSubManager>();
        // The starting bed plus the operands of the upgrades (1 + 1 + 2) must not exceed the four
        // beds built below.
        group.startingBedCount = 1;
        group.upgrades = upgrades;
        group.supportedTreatments.Add(treatment);
        group.upgradeBoxTemplate = UpgradeBoxes.CreateTemplate();
        // Beds stand at z -4.6, -3.0, -1.4 and 0.2. Each is 1 wide, so 0.6 is free between
        // neighbours.
        for (var i = 0; i < 4; i++)
        {
            var bedTransform = Joint(groupTransform, "Bed " + (i + 1), new Vector3(-3.2f, 0f, -4.6f + 1.6f * i));
            var bed = bedTransform.GameObject.AddComponent<Bed>();
            // The visible bed is kept apart from the points below, which hang on the bed itself
            // and so stay in place when the content is hidden.
            var content = Joint(bedTransform, "Content", Vector3.Zero);
            Part(content, "Frame", PartShape.Box, new Vector3(0f, 0.3f, 0f), new Vector3(2.1f, 0.25f, 1f), Rgb(222, 229, 240));
            Part(content, "Mattress", PartShape.Box, new Vector3(0f, 0.48f, 0f), new Vector3(2f, 0.14f, 0.92f), Rgb(252, 252, 250));
            Part(content, "Pillow", PartShape.Box, new Vector3(-0.78f, 0.6f, 0f), new Vector3(0.36f, 0.1f, 0.7f), Rgb(255, 255, 255));
            Part(content, "Blanket", PartShape.Box, new Vector3(0.25f, 0.57f, 0f), new Vector3(1.4f, 0.04f, 0.94f), BlanketColor);
            bed.content = content.GameObject;
            // This lies in the gap between beds, which runs from 0.5 to 1.1 in the bed's own z.
            // The injection point uses the same gap nearer the foot.
            bed.bedsidePosition = Joint(bedTransform, "BedsidePosition", new Vector3(0f, 0f, 0.9f));
            // The height of 0.55 is the top of the mattress (0.48 + 0.07), so the two change
            // together.
            bed.sleepPosition = Joint(bedTransform, "SleepPosition", new Vector3(0f, 0.55f, 0f));
            bed.nursePosition = Joint(bedTransform, "NursePosition", new Vector3(1.4f, 0f, 0f));
            bed.injectionPosition = Joint(bedTransform, "InjectionPosition", new Vector3(0.6f, 0f, 0.9f));
            group.beds.Add(bed);
        }
        return group;
    }
}
