namespace Bedside.Showcases;

/// <summary>
/// The "patients" showcase: the road of a patient from the door to a bed and back. Patients come
/// in through the door at the bottom and queue at three reception spots (a fourth stays locked); a
/// tap on a spot checks its patient in, or pops up the no-bed sign. In bed the patient lies down
/// (bandage), lies down wearing a cast later (cast) or sits in a chair (injection, a patient type
/// with its own animation controller). A stand-in for the nurse treats every patient that is ready:
/// the popup turns subtle, the patient pays ("+" and the amount rise, a coin flies to the wallet),
/// frees the bed, gets up and walks out. A stand-in receptionist checks in anyone left waiting for
/// a few seconds, so the ward keeps moving without taps. Headless tests load the same scene.
/// </summary>
public static class PatientShowcase
{
    public const string SceneName = "patients";

    /// <summary>Width (x) and depth (z) of the ward floor.</summary>
    public static readonly Vector2 WardSize = new(14f, 20f);

    private static readonly Color Wall = Rgb(214, 228, 242);

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    /// <summary>
    /// A further treatment needs a bed group that supports it, an entry in the order list and a
    /// routine. It needs its own patient template only if its patients differ from the default
    /// ones.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Checked before anything is created, so a null scene leaves nothing half built.
        ArgumentNullException.ThrowIfNull(scene);
        HospitalCameraRig.Build(scene, Vector3.Zero, WardSize);
        var root = GameObject.CreateIn(scene, "Ward").Transform;
        BuildFloor(root);

        // The two controllers differ only in the sitting flag. The looks list is built with the
        // lying one, so a patient that should sit needs the override added to its template further
        // down.
        var lying = new HumanoidPoseController { name = "Lying" };
        var sitting = new HumanoidPoseController { name = "Sitting", sitInsteadOfLying = true };
        var looks = HumanoidLooks.CreateList("PatientLooks", HumanoidLooks.PatientStyles, lying);

        var bandage = Treatment("bandage", "bandage", 5);
        // The icon name differs from the id here: the order is called injection but shows the
        // syringe sprite.
        var injection = Treatment("injection", "syringe", 8);
        var cast = Treatment("cast", "cast", 14);

        // Three views of one wallet: the component goes to the interface, the pointer to the
        // patient templates, and the cash kind to both.
        var wallet = BuildWallet(scene, out var walletPointer, out var cashKind);

        var beds = GameObject.CreateIn(scene, "Beds").AddComponent<BedManager>();
        // In each of the three groups the starting count equals the number of places (3, 1 and 1).
        // Adding a place without raising the count breaks that match.
        beds.subManagers.Add(BedGroup(root, "Ward Beds", [new Vector3(-4.5f, 0f, 7.4f), new Vector3(-1.5f, 0f, 7.4f), new Vector3(1.5f, 0f, 7.4f)], 3, false, bandage));
        beds.subManagers.Add(BedGroup(root, "Chairs", [new Vector3(5.3f, 0f, 1.5f)], 1, true, injection));
        beds.subManagers.Add(BedGroup(root, "Cast Beds", [new Vector3(4.5f, 0f, 7.4f)], 1, false, cast));

        var orders = GameObject.CreateIn(scene, "Orders").AddComponent<OrderManager>();
        orders.orders.AddRange([bandage, injection, cast]);
        orders.selectedProbabilityMultiplier = 0.5f;
        orders.bedManager = beds;
        orders.SetRoutine(bandage, new PatientRoutine_Bed { name = "Bed" });
        orders.SetRoutine(injection, new PatientRoutine_MagneticChair { name = "Chair" });
        // Bandage and cast share the routine type but not the instance, because the cast flag is
        // set on the routine itself. One shared routine would make both orders cast orders.
        orders.SetRoutine(cast, new PatientRoutine_Bed { name = "Cast Bed", isCast = true });

        var reception = BuildReception(scene, root, beds);

        var texts = WalletShowcase.CreateTextTemplate();
        // Bundled in a tuple so that all three templates are given the same two event instances; a
        // listener then needs only one pair, whatever kind of patient it is.
        var events = (Waiting: new ScriptableEvent { name = "PatientWaitingAtReception" }, CheckedIn: new ScriptableEvent { name = "PatientCheckedIn" });
        var patient = PatientTemplate("Patient", looks, cashKind, texts, events, walletPointer);
        var chairPatient = PatientTemplate("Chair Patient", looks, cashKind, texts, events, walletPointer);
        // Only the chair template gets this component, which pairs the lying controller its looks
        // were built with and the sitting one to use instead.
        var overrider = chairPatient.GameObject.AddComponent<PatientAnimatorControllerOverrider>();
        overrider.defaultController = lying;
        overrider.overrideController = sitting;
        var castPatient = PatientTemplate("Cast Patient", looks, cashKind, texts, events, walletPointer);
        var casts = castPatient.GameObject.AddComponent<CastManager>();
        casts.castTemplate = CastTemplate();
        // The cast template is modelled for this bone, with its origin at the knee; another bone
        // needs another shell offset.
        casts.bone = HumanoidBone.LeftLowerLeg;

        var spawnerObject = GameObject.CreateIn(scene, "Patients");
        var spawner = spawnerObject.AddComponent<PatientSpawner>();
        spawner.defaultPatientTemplate = patient;
        // Bandage has no pair in this list, which leaves it to the default template.
        spawner.overridePatientTemplates.Add(new PatientItemPair { itemInfo = injection, patientTemplate = chairPatient });
        spawner.overridePatientTemplates.Add(new PatientItemPair { itemInfo = cast, patientTemplate = castPatient });
        spawner.orderManager = orders;
        spawner.receptionPositionProvider = reception;
        // Both points fit the door opening, which runs from x = -1.5 to 1.5. At z = -9.3 they lie
        // just inside the front wall and on the walkable floor, which ends at z = -10.
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            var door = Joint(root, "Spawn Point", new Vector3(x, 0f, -9.3f));
            spawner.spawnPositions.Add(door);
        }
        spawnerObject.AddComponent<PatientManager>().baseSpawnInterval = 9f;

        // Starts at the follower's hidden position, so the marker does not show in the ward before
        // there is a patient to mark. The half turn about x stands the cone on its head, and the
        // offset below lifts it 2.3 above the spot it follows.
        var follower = Part(root, "Waiting Marker", PartShape.Cone, AtReceptionPatientFollower.HiddenPosition, new Vector3(0.35f, 0.4f, 0.35f), Rgb(255, 200, 80), new Vector3(180f, 0f, 0f));
        var follow = follower.GameObject.AddComponent<AtReceptionPatientFollower>();
        follow.receptionPositionProvider = reception;
        follow.offset = new Vector3(0f, 2.3f, 0f);

        var staff = GameObject.CreateIn(scene, "Stand-in Staff");
        // Needs no wiring: it looks up the enabled stay states in the current world on each
        // update.
        var treater = staff.AddComponent<ShowcaseTreater>();
        var receptionist = staff.AddComponent<ShowcaseReceptionist>();
        // Without a provider the receptionist's update returns at once and nobody is checked in
        // for the player. With its default patience it taps about 4 seconds after first seeing a
        // patient wait, and again every 4 seconds or so while that patient is still waiting, for
        // example because no bed was free.
        receptionist.provider = reception;

        BuildInterface(scene, wallet, cashKind);
    }

    /// <summary>
    /// The floor follows WardSize, but the walls below use literal numbers that repeat it: 7 is
    /// half of the width 14, and 10 half of the depth 20. Change them together, or the walls no
    /// longer stand on the floor's edges.
    /// </summary>
    private static void BuildFloor(Transform root)
    {
        var ground = Joint(root, "Ground", Vector3.Zero);
        // WardSize is two-dimensional, so its Y is the depth along z. The slab is 0.1 thick and
        // centred at -0.05, which puts its top at y = 0, the height that all other pieces stand
        // on.
        Part(ground, "Floor", PartShape.Box, new Vector3(0f, -0.05f, 0f), new Vector3(WardSize.X, 0.1f, WardSize.Y), Rgb(246, 240, 226));
        var floor = ground.GameObject.AddComponent<NavFloor>();
        floor.Size = WardSize;
        Wall3(ground, new Vector3(0f, 0f, 10f), new Vector3(14f, 1.2f, 0.2f));
        Wall3(ground, new Vector3(-7f, 0f, 0f), new Vector3(0.2f, 1.2f, 20f));
        Wall3(ground, new Vector3(7f, 0f, 0f), new Vector3(0.2f, 1.2f, 20f));
        // The front wall has a door in the middle.
        Wall3(ground, new Vector3(-4.25f, 0f, -10f), new Vector3(5.5f, 0.6f, 0.2f));
        // Covers x from 1.5 to 7 (4.25 plus or minus 2.75). With its mirror image on the left this
        // leaves an opening 3 wide, and the spawn points must stay within it.
        Wall3(ground, new Vector3(4.25f, 0f, -10f), new Vector3(5.5f, 0.6f, 0.2f));
    }

    /// <summary>
    /// The position is a point on the ground. Body and obstacle are both raised by half the height,
    /// so a wall 1.2 high is centred at 0.6 and stands on y = 0. They share size and centre to keep
    /// what blocks the way equal to what is seen.
    /// </summary>
    private static void Wall3(Transform parent, Vector3 at, Vector3 size)
    {
        var wall = Joint(parent, "Wall", at);
        Part(wall, "Body", PartShape.Box, new Vector3(0f, size.Y * 0.5f, 0f), size, Wall);
        var obstacle = wall.GameObject.AddComponent<NavMeshObstacle>();
        obstacle.Size = size;
        obstacle.Center = new Vector3(0f, size.Y * 0.5f, 0f);
    }

    /// <summary>
    /// Builds a station table with a single level that costs nothing, just to carry the price. The
    /// key is made from the id, so ids must differ: bandage gives showcase_bandage_station.
    /// </summary>
    private static TreatmentItemInfo Treatment(string id, string icon, int price)
    {
        var station = new UpgradeInfo_Station { name = id + " station", key = "showcase_" + id + "_station" };
        station.values.Add(new UpgradeState_Station(new Station.Properties(2f, price), new UpgradeInfo.UpgradePriceStruct(0)));
        return new TreatmentItemInfo { name = id, id = id, icon = new Sprite(icon), upgradeInfo = station };
    }

    private static ResourceManager BuildWallet(Scene scene, out ScriptableResourceManager pointer, out ResourceInfo cash)
    {
        cash = new ResourceInfo { name = "Cash", id = "cash", icon = new Sprite(WalletTemplates.CoinSprite, 64f, 64f) };
        // The showcase must not touch a player's saved wallet: it does not save.
        var wallet = GameObject.CreateIn(scene, "Wallet").AddComponent<ResourceManager>();
        // Lists cash as a resource of this wallet, with a starting amount of 0.
        wallet.resources.Add(new ResourceInfo.ResourcePack(cash, 0));
        pointer = new ScriptableResourceManager { name = "Wallet" };
        // The patient templates know only the pointer, so it has to lead to this scene's wallet
        // before patients can pay into it.
        pointer.Value = wallet;
        return wallet;
    }

    // Beds along the back wall lie with the pillow at the wall: the bedside faces the foot (−z).
    // A chair stands by the right wall facing the room (−x). Neither takes part in navigation,
    // since the patient is warped onto it.
    private static BedSubManager BedGroup(Transform root, string name, Vector3[] places, int starting, bool chairs, TreatmentItemInfo treatment)
    {
        // The group sits at the origin under a root that is not moved, so the places are plain
        // ward coordinates.
        var group = Joint(root, name, Vector3.Zero).GameObject.AddComponent<BedSubManager>();
        group.startingBedCount = starting;
        group.supportedTreatments.Add(treatment);
        foreach (var at in places)
            group.beds.Add(chairs ? Chair(group.Transform, at) : Bed(group.Transform, at));
        return group;
    }

    /// <summary>
    /// Visible parts hang under Content while the standing points hang directly under the bed,
    /// outside the object given to the bed as its content. The method shares its name with the Bed
    /// type; in type positions the name still means the type.
    /// </summary>
    private static Bed Bed(Transform parent, Vector3 at)
    {
        var t = Joint(parent, "Bed", at);
        var bed = t.GameObject.AddComponent<Bed>();
        var content = Joint(t, "Content", Vector3.Zero);
        Part(content, "Frame", PartShape.Box, new Vector3(0f, 0.42f, 0f), new Vector3(1.0f, 0.2f, 2.1f), Rgb(222, 229, 240));
        Part(content, "Mattress", PartShape.Box, new Vector3(0f, 0.6f, 0f), new Vector3(0.94f, 0.16f, 2.0f), Color.White);
        Part(content, "Headboard", PartShape.Box, new Vector3(0f, 0.75f, 1.06f), new Vector3(1.06f, 0.9f, 0.1f), Rgb(246, 178, 122));
        Part(content, "Pillow", PartShape.Box, new Vector3(0f, 0.72f, 0.75f), new Vector3(0.64f, 0.12f, 0.38f), Color.White);
        Part(content, "Blanket", PartShape.Box, new Vector3(0f, 0.7f, -0.45f), new Vector3(0.96f, 0.05f, 1.05f), Rgb(168, 204, 242));
        bed.content = content.GameObject;
        // The patient's point is on the +x side and the nurse's points on the -x side, so the two
        // do not share a spot. Beds stand 3 apart: the bed at x = -4.5 has its bedside at -3.55,
        // and its neighbour's nurse stands at -2.45, leaving 1.1 between them. Closer beds would
        // shrink that gap.
        bed.bedsidePosition = Point(t, "BedsidePosition", new Vector3(0.95f, 0f, 0.1f), 180f);
        bed.sleepPosition = Point(t, "SleepPosition", new Vector3(0f, 0f, 0.05f), 180f);
        bed.nursePosition = Point(t, "NursePosition", new Vector3(-0.95f, 0f, 0f), 90f);
        bed.injectionPosition = Point(t, "InjectionPosition", new Vector3(-0.95f, 0f, 0.5f), 90f);
        return bed;
    }

    /// <summary>
    /// A chair is a Bed component with other parts and points, so the bed groups and the bed
    /// manager handle it like any bed. The sleep position is where the patient sits.
    /// </summary>
    private static Bed Chair(Transform parent, Vector3 at)
    {
        var t = Joint(parent, "Chair", at);
        var bed = t.GameObject.AddComponent<Bed>();
        var content = Joint(t, "Content", Vector3.Zero);
        Part(content, "Seat", PartShape.Box, new Vector3(0f, 0.42f, 0f), new Vector3(0.8f, 0.16f, 0.8f), Rgb(126, 195, 242));
        Part(content, "Back", PartShape.Box, new Vector3(0.38f, 0.85f, 0f), new Vector3(0.12f, 0.9f, 0.8f), Rgb(126, 195, 242));
        Part(content, "Coil", PartShape.Cylinder, new Vector3(0.38f, 1.4f, 0f), new Vector3(0.5f, 0.2f, 0.5f), Rgb(180, 160, 236));
        bed.content = content.GameObject;
        bed.bedsidePosition = Point(t, "BedsidePosition", new Vector3(-0.9f, 0f, 0f), 90f);
        bed.sleepPosition = Point(t, "SleepPosition", new Vector3(-0.05f, 0f, 0f), 90f);
        bed.nursePosition = Point(t, "NursePosition", new Vector3(-0.8f, 0f, 0.9f), 180f);
        bed.injectionPosition = Point(t, "InjectionPosition", new Vector3(-0.4f, 0f, 0.9f), 180f);
        return bed;
    }

    private static ReceptionPositionProvider BuildReception(Scene scene, Transform root, BedManager beds)
    {
        // The counter covers x from -6 to -0.4 and z from -4.6 to -3.8; the spots below are placed
        // to match it.
        var desk = Joint(root, "Reception Desk", new Vector3(-3.2f, 0f, -4.2f));
        Part(desk, "Counter", PartShape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(5.6f, 1f, 0.8f), Rgb(244, 206, 160));
        Part(desk, "Top", PartShape.Box, new Vector3(0f, 1.02f, 0f), new Vector3(5.7f, 0.05f, 0.9f), Rgb(250, 232, 204));
        var obstacle = desk.GameObject.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(5.6f, 1f, 0.8f);
        obstacle.Center = new Vector3(0f, 0.5f, 0f);

        var provider = GameObject.CreateIn(scene, "Reception").AddComponent<ReceptionPositionProvider>();
        // Two groups of two make four spots, one more than this count, which is what leaves the
        // fourth locked.
        provider.startingPositionCount = 3;
        var indicator = NoBedIndicator.CreateTemplate();
        // Declared outside both loops so that the row runs on from one group to the next: -5.4,
        // -3.95, then -2.5, -1.05. All four lie within the counter's width, 0.8 in front of it.
        var x = -5.4f;
        foreach (var size in new[] { 2, 2 })
        {
            var group = Joint(root, "Reception Group", Vector3.Zero).GameObject.AddComponent<ReceptionPositionGroup>();
            for (var i = 0; i < size; i++, x += 1.45f)
                ReceptionSpot(group.Transform, new Vector3(x, 0f, -5.4f), beds, indicator);
            provider.positionGroups.Add(group);
        }
        return provider;
    }

    private static void ReceptionSpot(Transform parent, Vector3 at, BedManager beds, PooledBehaviour indicator)
        => ReceptionSpots.Build(parent, "Reception Position", at, Quaternion.Identity, new Vector3(0f, 0f, 1.9f), beds, indicator);

    /// <summary>
    /// Sets what the three kinds of patient have in common, so a field added here reaches them all.
    /// Build adds what sets the chair and cast patients apart.
    /// </summary>
    private static Patient PatientTemplate(string name, ScriptableHumanoidGraphicInfoList looks, ResourceInfo cash, TextEffectWorld texts, (ScriptableEvent Waiting, ScriptableEvent CheckedIn) events, ScriptableResourceManager wallet)
    {
        var patient = PatientTemplates.Create(name, looks, initialPoolSize: 3, linearSpeed: 2.4f);
        patient.cash = cash;
        patient.textEffectTemplate = texts;
        patient.patientWaitingAtReceptionEvent = events.Waiting;
        patient.patientCheckedInEvent = events.CheckedIn;
        patient.scriptableResourceManager = wallet;
        return patient;
    }

    /// <summary>
    /// The shell is 0.3 long and centred at -0.15, so it reaches from the template's origin down to
    /// -0.3.
    /// </summary>
    private static PooledBehaviour CastTemplate()
    {
        var go = GameObject.CreateTemplate("Cast");
        var cast = go.AddComponent<PooledBehaviour>();
        cast.initialPoolSize = 2;
        // Along the shin, which hangs down from the knee.
        Part(go.Transform, "Shell", PartShape.Cylinder, new Vector3(0f, -0.15f, 0f), new Vector3(0.17f, 0.3f, 0.17f), Color.White);
        return cast;
    }

    private static void BuildInterface(Scene scene, ResourceManager wallet, ResourceInfo cash)
    {
        var canvas = ShowcaseParts.CreateCanvas(scene, coinsLand: true);
        ShowcaseParts.WalletBar(canvas.Transform, wallet.GameObject, cash);

        var hint = UIFactory.CreateLabel(canvas.Transform, "Hint", "Tap a waiting patient's spot to check it in.", 38f, TextAnchor.MiddleCenter, new Vector2(1000f, 80f));
        // Both anchors are the same point, the middle of the bottom edge, so the label keeps its
        // own size instead of stretching with the canvas.
        hint.RectTransform.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        hint.RectTransform.AnchoredPosition = new Vector2(0f, 70f);
        hint.Color = new Color(0.2f, 0.25f, 0.35f, 1f);
    }
}
