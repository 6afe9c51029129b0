namespace Bedside.Showcases;

/// <summary>
/// The "purchases" showcase: a bandage station to tap for its popup and buy levels in (hold the
/// button to keep buying), a cast station for sale whose placeholder appears after the first
/// check-in and opens the unlock popup, the list of one-shot upgrades along the bottom, the marker
/// over a station whose next level is affordable, and the wallet at the top. Cash trickles in from
/// a stand-in patient. Headless tests load the same scene.
/// </summary>
/// <remarks>
/// The showcase keeps its progress under keys of its own and clears them whenever it is built and
/// when it is left, so it never touches a player's levels, unlocks or purchases.
/// </remarks>
public static class PurchaseShowcase
{
    public const string SceneName = "purchases";

    /// <summary>The preference keys of the two stations' levels.</summary>
    public const string BandageKey = "Showcase_Purchases_Bandage";
    public const string CastKey = "Showcase_Purchases_Cast";

    /// <summary>The stem of the cast station's unlock flag.</summary>
    public const string LockedCastKey = "Showcase_Purchases_CastStation";

    /// <summary>The preference keys of the one-shot upgrades, in list order.</summary>
    public static readonly string[] OneShotKeys =
    [
        "Showcase_Purchases_Bed", "Showcase_Purchases_Nurse", "Showcase_Purchases_Reception", "Showcase_Purchases_BandagePrice",
    ];

    /// <summary>Cash at the start.</summary>
    public const int StartingCash = 140;

    /// <summary>What the cast station costs to unlock.</summary>
    public const int CastUnlockPrice = 250;

    private static readonly Color Floor = Color.FromBytes(206, 236, 230);
    private static readonly Color Wall = Color.FromBytes(214, 228, 242);
    private static readonly Color ForSale = Color.FromBytes(196, 202, 216);

    /// <summary>Adds the showcase to the scene catalog.</summary>
    public static void Register() => SceneCatalog.Register(SceneName, Build);

    /// <summary>Builds the showcase into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ForgetProgress();
        var root = GameObject.CreateIn(scene, "Showcase").Transform;
        BuildCamera(scene);
        BuildRoom(root);

        var cash = new ResourceInfo { name = "Cash", id = "cash", icon = new Sprite(WalletTemplates.CoinSprite, 64f, 64f) };
        var walletObject = GameObject.CreateIn(scene, "Wallet");
        var wallet = walletObject.AddComponent<ResourceManager>();
        wallet.resources.Add(new ResourceInfo.ResourcePack(cash, StartingCash));
        var pointer = new ScriptableResourceManager { name = "Wallet", Value = wallet };

        var canvas = ShowcaseParts.CreateCanvas(scene, coinsLand: true);
        var ui = canvas.Transform;

        var priceBoost = new SingleUpgradeBasic_Int
        {
            name = OneShotKeys[3], key = OneShotKeys[3], displayName = "Better bandages", displayDescription = "Bandages earn x1.5",
            icon = "bandage", price = 300, operatorType = SingleUpgradeBasic<int>.OperatorEnum.multiply, OperandValue = 1.5f,
        };
        var bandageUpgrade = BandageLevels();
        bandageUpgrade.itemPriceUpgrades.Add(priceBoost);
        var bandage = new TreatmentItemInfo { name = "bandage", id = "bandage", icon = new Sprite("bandage"), upgradeInfo = bandageUpgrade };
        var station = BuildStation(root, "Bandage Station", bandageUpgrade, bandage, new Vector3(-1.7f, 0f, 2.4f), 3, ItemModels.ColorOf(ItemModel.BandageRoll), 0.3f);

        var castUpgrade = CastLevels();
        var cast = new TreatmentItemInfo { name = "cast", id = "cast", icon = new Sprite("cast"), upgradeInfo = castUpgrade };
        var castStation = BuildStation(root, "Cast Station", castUpgrade, cast, new Vector3(2.5f, 0f, 2.4f), 2, ItemModels.ColorOf(ItemModel.PlasterCast), 0.6f);
        var locked = BuildLockedStation(root, castStation);

        // Popups over the ward, then the list and the wallet over them.
        var stationPopup = PurchaseInterface.CreateStationPopup(ui, pointer, cash);
        var unlockPopup = PurchaseInterface.CreateUnlockPopup(ui, pointer, cash);
        PurchaseInterface.AddStationMarker(station, ui, pointer, cash);
        PurchaseInterface.AddStationMarker(castStation, ui, pointer, cash);
        BuildUpgradePanel(ui, pointer, cash, priceBoost);
        BuildWalletBar(ui, walletObject, cash);
        // Markers sit under the popups.
        stationPopup.Transform.SetAsLastSibling();
        unlockPopup.Transform.SetAsLastSibling();

        var driver = GameObject.CreateIn(scene, "Patient Stand-in").AddComponent<PurchaseShowcaseDriver>();
        driver.Transform.Position = new Vector3(0f, 0.5f, -1f);
        driver.wallet = pointer;
        driver.cash = cash;
        driver.stationToShow = station;
        driver.lockedStation = locked;
    }

    /// <summary>Deletes the showcase's saved levels, unlock and purchases.</summary>
    public static void ForgetProgress()
    {
        foreach (var key in new[] { BandageKey, CastKey })
        {
            Prefs.DeleteKey(SaveKeys.UpgradeStep(key));
            Prefs.DeleteKey(SaveKeys.Recent(key));
        }
        Prefs.DeleteKey(SaveKeys.Unlocked(LockedCastKey));
        foreach (var key in OneShotKeys)
            Prefs.DeleteKey(SaveKeys.Upgraded(key));
    }

    // Ten levels: preparation falls from 4 s to 1.6 s and the price rises; milestones at 3 (a
    // section), 6 (double price) and 9 (a section).
    private static UpgradeInfo_Station BandageLevels()
    {
        int[] prices = [0, 20, 26, 34, 44, 57, 74, 96, 125, 160];
        var upgrade = new UpgradeInfo_Station { name = BandageKey, key = BandageKey, title = "Bandage Station", icon = "bandage" };
        for (var i = 0; i < prices.Length; i++)
            upgrade.values.Add(new UpgradeState_Station(new Station.Properties(MathF.Round((4f - 0.27f * i) * 10f) / 10f, 5 + i), new UpgradeInfo.UpgradePriceStruct(prices[i])));
        upgrade.milestones.Add(Milestone(3, Section()));
        upgrade.milestones.Add(Milestone(6, DoublePrice()));
        upgrade.milestones.Add(Milestone(9, Section()));
        return upgrade;
    }

    private static UpgradeInfo_Station CastLevels()
    {
        var upgrade = new UpgradeInfo_Station { name = CastKey, key = CastKey, title = "Cast Station", icon = "cast" };
        for (var i = 0; i < 8; i++)
            upgrade.values.Add(new UpgradeState_Station(new Station.Properties(6f - 0.5f * i, 14 + 2 * i), new UpgradeInfo.UpgradePriceStruct(60 + 30 * i)));
        upgrade.milestones.Add(Milestone(4, Section()));
        return upgrade;
    }

    private static UpgradeInfo_Station.Milestone Milestone(int index, StationMilestoneUpgrade bonus)
    {
        var milestone = new UpgradeInfo_Station.Milestone { index = index };
        milestone.upgrades.Add(bonus);
        return milestone;
    }

    private static StationMilestoneUpgrade Section() => new()
    {
        name = "Showcase_Section",
        type = StationMilestoneUpgrade.TypeEnum.sectionCount,
        operatorType = StationMilestoneUpgrade.OperatorEnum.add,
        operand = 1f,
    };

    private static StationMilestoneUpgrade DoublePrice() => new()
    {
        name = "Showcase_DoublePrice",
        type = StationMilestoneUpgrade.TypeEnum.itemPrice,
        operatorType = StationMilestoneUpgrade.OperatorEnum.multiply,
        operand = 2f,
    };

    private static void BuildCamera(Scene scene)
    {
        var go = GameObject.CreateIn(scene, "Main Camera");
        go.Tag = "MainCamera";
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 46f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 300f;
        camera.BackgroundColor = Color.FromBytes(200, 222, 236);
        // Looks down at 52 degrees over the stations, the list of upgrades covering the near floor.
        var target = new Vector3(0f, 0f, 3.6f);
        var forward = Vector3.Normalize(new Vector3(0f, -MathF.Sin(52f * MathF.PI / 180f), MathF.Cos(52f * MathF.PI / 180f)));
        go.Transform.Position = target - forward * 18f;
        go.Transform.Rotation = MathEx.LookRotation(forward, Vector3.UnitY);
        var sun = GameObject.CreateIn(scene, "Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathEx.LookRotation(new Vector3(0.35f, -1f, 0.45f), Vector3.UnitY);
    }

    private static void BuildRoom(Transform root)
    {
        var floor = Block(root, "Floor", PrimitiveShape.Box, new Vector3(0f, -0.05f, 1.5f), new Vector3(9.4f, 0.1f, 13f), Floor);
        floor.SharedMaterial = new Material("ShowcaseFloor", Color.White) { Pattern = SurfacePattern.Tiles };
        floor.CastShadows = false;
        Block(root, "Back Wall", PrimitiveShape.Box, new Vector3(0f, 0.9f, 8f), new Vector3(9.4f, 1.8f, 0.2f), Wall);
        Block(root, "Left Wall", PrimitiveShape.Box, new Vector3(-4.6f, 0.9f, 1.5f), new Vector3(0.2f, 1.8f, 13f), Wall);
        Block(root, "Right Wall", PrimitiveShape.Box, new Vector3(4.6f, 0.9f, 1.5f), new Vector3(0.2f, 1.8f, 13f), Wall);
        // Beds along the back wall, so the stations stand in a ward.
        for (var i = 0; i < 4; i++)
        {
            var bed = Child(root, "Bed " + (i + 1), new Vector3(-3f + 2f * i, 0f, 6.6f));
            Block(bed, "Frame", PrimitiveShape.Box, new Vector3(0f, 0.3f, 0f), new Vector3(1.1f, 0.3f, 2f), Color.FromBytes(222, 229, 240));
            Block(bed, "Mattress", PrimitiveShape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 0.14f, 1.9f), Color.White);
            Block(bed, "Blanket", PrimitiveShape.Box, new Vector3(0f, 0.58f, -0.3f), new Vector3(1.04f, 0.05f, 1.2f), i % 2 == 0 ? Color.FromBytes(246, 178, 122) : Color.FromBytes(180, 160, 236));
            Block(bed, "Pillow", PrimitiveShape.Box, new Vector3(0f, 0.62f, 0.7f), new Vector3(0.7f, 0.1f, 0.34f), Color.White);
        }
    }

    private static Station BuildStation(Transform root, string name, UpgradeInfo_Station upgrade, TreatmentItemInfo treatment, Vector3 position, int sectionCount, Color color, float tailAnchor)
    {
        var stationObject = Child(root, name, position);
        var station = stationObject.GameObject.AddComponent<Station>();
        station.upgradeInfo = upgrade;
        station.itemInfo = treatment;
        station.popupTailAnchor = tailAnchor;
        var width = 1.15f * sectionCount;
        station.popupPosition = Child(stationObject, "PopupPosition", new Vector3(0f, 1.3f, 0f));
        for (var i = 0; i < sectionCount; i++)
        {
            var sectionObject = Child(stationObject, "Section " + (i + 1), new Vector3(-width * 0.5f + 0.575f + 1.15f * i, 0f, 0f));
            var section = sectionObject.GameObject.AddComponent<StationSection>();
            var machine = Child(sectionObject, "Machine", Vector3.Zero);
            Block(machine, "Body", PrimitiveShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(1f, 0.9f, 0.8f), Color.Lerp(color, Color.White, 0.35f));
            Block(machine, "Top", PrimitiveShape.Box, new Vector3(0f, 0.93f, 0f), new Vector3(1.04f, 0.06f, 0.84f), color);
            Block(machine, "Screen", PrimitiveShape.Box, new Vector3(0f, 0.62f, -0.41f), new Vector3(0.5f, 0.28f, 0.02f), Color.FromBytes(92, 200, 184));
            // A tap on the machine reaches the section through the listener on it.
            var collider = machine.GameObject.AddComponent<BoxCollider>();
            collider.Size = new Vector3(1f, 1f, 0.8f);
            collider.Center = new Vector3(0f, 0.5f, 0f);
            machine.GameObject.AddComponent<TapListener>();
            section.content = machine.GameObject;
            section.nursePosition = Child(sectionObject, "NursePosition", new Vector3(0f, 0f, -0.9f));
            station.sections.Add(section);
        }
        return station;
    }

    // The cast station's placeholder: grey crates with a lock and the price over them.
    private static LockedStation BuildLockedStation(Transform root, Station castStation)
    {
        var lockedObject = Child(root, "Cast Station For Sale", castStation.Transform.Position);
        var locked = lockedObject.GameObject.AddComponent<LockedStation>();
        locked.price = CastUnlockPrice;
        locked.key = LockedCastKey;
        // The showcase has no reception: its driver raises the one check-in that shows the crates.
        locked.checkedInEvent = new ScriptableEvent { name = "PatientCheckedIn" };
        locked.unlockedObjects.Add(castStation.GameObject);
        for (var i = 0; i < castStation.sections.Count; i++)
        {
            var sectionPosition = castStation.sections[i].Transform.LocalPosition;
            var placeholder = Child(lockedObject, "Placeholder " + (i + 1), sectionPosition);
            var section = placeholder.GameObject.AddComponent<LockedStationSection>();
            section.popupPosition = Child(placeholder, "PopupPosition", new Vector3(0f, 1.3f, 0f));
            // The right-hand placeholder opens its popup towards the middle of the screen.
            section.popupTailAnchor = i == 0 ? 0.6f : 0.85f;
            Block(placeholder, "Crate", PrimitiveShape.Box, new Vector3(0f, 0.3f, 0f), new Vector3(0.96f, 0.6f, 0.76f), ForSale);
            Block(placeholder, "Lid", PrimitiveShape.Box, new Vector3(0f, 0.62f, 0f), new Vector3(1f, 0.05f, 0.8f), Color.FromBytes(170, 178, 196));
            // The lock over the crate bobs gently to draw the eye. todo: the host does not draw a sprite
            // that never moves yet, so a still lock would not show.
            var sign = Child(placeholder, "Lock", new Vector3(0f, 1.05f, 0f)).GameObject.AddComponent<SpriteRenderer>();
            sign.Sprite = PurchaseInterface.LockSpriteName;
            sign.Size = new Vector2(0.8f, 0.8f);
            var bob = new AnimationClip("Bob", 1.6f, WrapMode.Loop);
            bob.AddTrack("", "localPosition.y", new AnimationCurve(new Keyframe(0f, 1.05f), new Keyframe(0.8f, 1.2f), new Keyframe(1.6f, 1.05f)));
            sign.GameObject.AddComponent<ClipAnimation>().Clip = bob;
            var collider = placeholder.GameObject.AddComponent<BoxCollider>();
            collider.Size = new Vector3(1f, 1.4f, 0.8f);
            collider.Center = new Vector3(0f, 0.6f, 0f);
            placeholder.GameObject.AddComponent<TapListener>();
            locked.sections.Add(section);
        }
        return locked;
    }

    private static void BuildUpgradePanel(Transform ui, ScriptableResourceManager wallet, ResourceInfo cash, SingleUpgrade priceBoost)
    {
        var panelObject = UIFactory.CreateElement(ui, nameof(UpgradePanel));
        panelObject.Stretch();
        var panel = panelObject.GameObject.AddComponent<UpgradePanel>();
        List<SingleUpgrade> upgrades =
        [
            OneShot(OneShotKeys[0], "More beds", "One more bed", "bed", 60),
            OneShot(OneShotKeys[1], "More nurses", "One more nurse", "nurse", 110),
            OneShot(OneShotKeys[2], "More reception", "One more reception place", "reception", 180),
            priceBoost,
        ];
        var list = PurchaseInterface.CreateUpgradeList(panelObject.Transform, wallet, cash, upgrades);
        panel.content = list.GameObject;
    }

    private static SingleUpgradeBasic_Int OneShot(string key, string name, string description, string icon, int price) => new()
    {
        name = key,
        key = key,
        displayName = name,
        displayDescription = description,
        icon = icon,
        price = price,
        operatorType = SingleUpgradeBasic<int>.OperatorEnum.add,
        OperandValue = 1f,
    };

    private static void BuildWalletBar(Transform ui, GameObject walletObject, ResourceInfo cash)
    {
        var displayer = ShowcaseParts.WalletBar(ui, walletObject, cash, Color.FromBytes(44, 52, 72).WithAlpha(0.88f));
        if (displayer.resourceDisplayerTemplate?.icon is { } icon)
            icon.Color = Color.White;
    }

    private static MeshRenderer Block(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color)
    {
        var go = Child(parent, name, position).GameObject;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Color = color;
        return renderer;
    }

    private static Transform Child(Transform parent, string name, Vector3 position)
    {
        var go = GameObject.CreateIn(parent.GameObject.Scene!, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        return go.Transform;
    }
}

/// <summary>
/// Stands in for the ward around the purchases: a first patient checks in (so that the station
/// for sale shows its placeholder), cash comes in at a steady rate, and the bandage station's
/// popup opens by itself once, so the first look shows it.
/// </summary>
public sealed class PurchaseShowcaseDriver : Behaviour
{
    public ScriptableResourceManager? wallet;

    public ResourceInfo? cash;

    public Station? stationToShow;

    public LockedStation? lockedStation;

    /// <summary>Seconds from the start to the first check-in.</summary>
    public float checkInAfter = 0.3f;

    /// <summary>Seconds from the start until the station popup opens by itself; 0 or less never.</summary>
    public float showStationAfter = 0.5f;

    /// <summary>Seconds from the start until the unlock popup opens by itself; 0 or less never.</summary>
    public float showUnlockAfter;

    /// <summary>Cash paid each time, at the stand-in's position.</summary>
    public int payment = 12;

    /// <summary>Seconds between two payments.</summary>
    public float paymentInterval = 1.5f;

    [NonCopied]
    private float elapsed;

    [NonCopied]
    private float nextPayment;

    [NonCopied]
    private bool checkedIn;

    [NonCopied]
    private bool shownStation;

    [NonCopied]
    private bool shownUnlock;

    /// <summary>Pays <see cref="payment"/> into the wallet with a coin flying from the stand-in.</summary>
    public void Pay()
    {
        if (wallet?.Value is { } live && live.IsLive() && cash is not null)
            live.AddResource(cash, payment, Transform.Position, false);
    }

    protected override void Start() => nextPayment = paymentInterval;

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        if (!checkedIn && elapsed >= checkInAfter)
        {
            checkedIn = true;
            lockedStation?.checkedInEvent?.Invoke();
        }
        if (!shownStation && showStationAfter > 0f && elapsed >= showStationAfter)
        {
            shownStation = true;
            if (stationToShow.IsLive())
                StationPopup.Instance?.Open(stationToShow);
        }
        if (!shownUnlock && showUnlockAfter > 0f && elapsed >= showUnlockAfter)
        {
            shownUnlock = true;
            if (lockedStation.IsLive() && lockedStation.sections.Count > 0)
            {
                lockedStation.ClickedSection = lockedStation.sections[^1];
                UnlockPopup.Instance?.Open(lockedStation);
            }
        }
        if (elapsed >= nextPayment)
        {
            nextPayment += paymentInterval;
            Pay();
        }
    }

    protected override void OnDestroy() => PurchaseShowcase.ForgetProgress();
}
