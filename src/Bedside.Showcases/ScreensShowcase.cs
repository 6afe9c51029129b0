namespace Bedside.Showcases;

/// <summary>
/// A scene for looking at the hospital screens by eye. It plays the role of the boot scene for
/// three small showcase hospitals: each greets the player with its opening page, has two stations
/// to level up (free here), the settings panel, toasts, and, once complete, the move-to-next
/// button, the next-hospital page, and the loading page that opens the next one. With autoplay a
/// director clicks through all of it on real time, so screenshots after a fixed number of frames
/// (60 a second) catch each stage: the opening page at frame 60, the settings panel at 150, the
/// complete hospital with its move-to-next button at 360, the next-hospital page at 560, the
/// loading page at 700 and the second hospital's greeting from 760.
/// </summary>
public static partial class ScreensShowcase
{
    public const string SceneName = "screens";

    /// <summary>The wallet id the showcase hospitals share, so the money left after paying carries over.</summary>
    public const string WalletId = "screens-showcase";

    // The assets of the showcase last built: the hospital scenes in the build list read them when they are built.
    private static ShowcaseAssets? current;

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    public static void Build(Scene scene) => Build(scene, autoplay: true);

    /// <summary>Builds the boot part: its own store, the hospital index, and the showcase hospitals in the build list.</summary>
    public static void Build(Scene scene, bool autoplay)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The showcase moves the hospital index and greets hospitals: it must not touch a player's save.
        Prefs.Store = new MemoryPreferenceStore();
        var assets = new ShowcaseAssets(autoplay);
        current = assets;
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        for (var i = 0; i < assets.Hospitals.Count; i++)
        {
            var index = i;
            if (!world.Scenes.Contains(assets.Hospitals[i].Scene))
                world.Scenes.Register(assets.Hospitals[i].Scene, s => BuildHospital(s, current!, index));
        }
        var manager = GameObject.CreateIn(scene, nameof(HospitalIndexManager)).AddComponent<HospitalIndexManager>();
        manager.hospitals.AddRange(assets.Hospitals);
    }

    private static void BuildHospital(Scene scene, ShowcaseAssets assets, int index)
    {
        var hospital = assets.Hospitals[index];
        var camera = GameObject.CreateIn(scene, "Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().BackgroundColor = assets.Backgrounds[index];
        camera.Transform.Position = new Vector3(0f, 9f, -9f);
        camera.Transform.LookAt(Vector3.Zero);

        var walletObject = GameObject.CreateIn(scene, "Wallet");
        var id = walletObject.AddComponent<IDProvider_String>();
        id.id = WalletId;
        var wallet = walletObject.AddComponent<ResourceManager>();
        wallet.save = true;
        wallet.idProvider = id;
        wallet.resourceInfoDatabase = assets.Database;
        wallet.defaultResources.Add(new ResourceInfo.ResourcePack(assets.Cash, 100));
        assets.Wallet.Value = wallet;
        var earner = walletObject.AddComponent<ShowcaseEarner>();
        earner.wallet = wallet;
        earner.cash = assets.Cash;

        var stationsObject = GameObject.CreateIn(scene, "Stations");
        var stations = new List<Station>();
        foreach (var upgrade in assets.Stations[index])
        {
            var station = GameObject.CreateIn(scene, upgrade.title + " Station").AddComponent<Station>();
            station.Transform.SetParent(stationsObject.Transform, false);
            station.upgradeInfo = upgrade;
            stations.Add(station);
        }

        var canvas = ShowcaseParts.CreateCanvas(scene);
        var root = canvas.Transform;
        CashPill(root, wallet, assets.Cash);
        var header = ShellStyle.Card(root, "Hospital Title", ShellStyle.Cream, new Vector2(760f, 150f), Vector2.Zero, 75f);
        ShellStyle.Pin(header.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -230f));
        header.RaycastTarget = false;
        ShellStyle.Text(header.Transform, "Text", hospital.Title, 72f, Vector2.Zero, new Vector2(700f, 130f));

        var cards = new List<ShowcaseStationCard>();
        for (var i = 0; i < stations.Count; i++)
            cards.Add(StationCard(root, stations[i], assets.StationLooks[index][i], new Vector2(0f, 260f - i * 300f)));

        // Later siblings draw over earlier ones: toasts over the ward, the settings panel over toasts, pages over everything.
        var move = HospitalScreens.CreateMoveToNextButton(root, assets.Events);
        ShellWidgets.CreateToast(root);
        var setting = ShellWidgets.CreateSettings(root);
        SettingsToasts(setting);
        var next = HospitalScreens.CreateNextHospitalScreen(root, assets.Events, assets.Cash, assets.Wallet);
        HospitalScreens.CreateLoadingScreen(root, assets.Events, 2f);
        var open = HospitalScreens.CreateOpeningScreen(root);

        if (!assets.Autoplay)
            return;
        var director = GameObject.CreateIn(scene, "Director").AddComponent<ShowcaseDirector>();
        director.showSettings = index == 0;
        director.openScreen = open;
        director.setting = setting;
        director.cards = cards;
        director.move = move;
        director.next = next;
    }

    private static void CashPill(Transform root, ResourceManager wallet, ResourceInfo cash)
    {
        var pill = ShellStyle.Card(root, "Cash", ShellStyle.Cream, new Vector2(360f, 130f), Vector2.Zero, 65f);
        ShellStyle.Pin(pill.RectTransform, new Vector2(0f, 1f), new Vector2(40f, -50f));
        pill.RaycastTarget = false;
        ShellStyle.Icon(pill.Transform, "Coin", HospitalScreens.Coin, new Vector2(96f, 96f), new Vector2(-110f, 0f));
        var label = ShellStyle.Text(pill.Transform, "Count", "0", 64f, new Vector2(50f, 0f), new Vector2(230f, 110f));
        var display = pill.GameObject.AddComponent<ShowcaseCashLabel>();
        display.wallet = wallet;
        display.cash = cash;
        display.label = label;
    }

    private static ShowcaseStationCard StationCard(Transform root, Station station, (Sprite Icon, Color Color) look, Vector2 position)
    {
        var card = ShellStyle.Card(root, station.Name + " Card", ShellStyle.Cream, new Vector2(920f, 250f), position, 60f);
        card.RaycastTarget = false;
        var ct = card.Transform;
        var tile = ShellStyle.Card(ct, "Icon Tile", look.Color, new Vector2(180f, 180f), new Vector2(-330f, 0f), 50f);
        tile.RaycastTarget = false;
        ShellStyle.Icon(tile.Transform, "Icon", look.Icon, new Vector2(130f, 130f), Vector2.Zero);
        var title = ShellStyle.Text(ct, "Title", station.upgradeInfo!.Title, 56f, new Vector2(-40f, 55f), new Vector2(360f, 80f));
        title.Alignment = TextAnchor.MiddleLeft;
        var level = ShellStyle.Text(ct, "Level", "", 42f, new Vector2(-40f, -5f), new Vector2(360f, 60f), bold: false);
        level.Alignment = TextAnchor.MiddleLeft;
        var track = ShellStyle.Card(ct, "Bar", new Color(0.9f, 0.9f, 0.88f, 1f), new Vector2(360f, 34f), new Vector2(-40f, -70f), 17f);
        track.RaycastTarget = false;
        var fill = UIFactory.CreateImage(track.Transform, "Fill", look.Color);
        fill.RectTransform.Stretch();
        fill.CornerRadius = 17f;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var button = ShellStyle.Button(ct, "Upgrade", "Upgrade", new Vector2(250f, 140f), new Vector2(300f, 0f), ShellStyle.Mint, 46f);

        var view = card.GameObject.AddComponent<ShowcaseStationCard>();
        view.station = station;
        view.levelText = level;
        view.fill = fill;
        view.button = button;
        button.OnClick.Bind(view, nameof(ShowcaseStationCard.Upgrade));
        return view;
    }

    private static void SettingsToasts(Setting setting)
    {
        var buttons = setting.GetComponentsInChildren<Button>(true);
        foreach (var button in buttons)
        {
            if (button.Name == "Sound")
                button.OnClick.AddListener(() => Toast.TryShow(Setting.isSoundOn ? "Sound on" : "Sound off"));
            else if (button.Name == "Vibration")
                button.OnClick.AddListener(() => Toast.TryShow(Setting.isVibrationOn ? "Vibration on" : "Vibration off"));
        }
    }

    /// <summary>The data of one showcase run: hospitals, their stations, the cash kind and the shared events.</summary>
    private sealed class ShowcaseAssets
    {
        public ShowcaseAssets(bool autoplay)
        {
            Autoplay = autoplay;
            Hospitals =
            [
                new() { name = "Screens_Clinic", scene = "Screens: Small Clinic", title = "Small Clinic", icon = "bed", price = 0 },
                new() { name = "Screens_General", scene = "Screens: General Hospital", title = "General Hospital", icon = "nurse", price = 800 },
                new() { name = "Screens_Centre", scene = "Screens: Medical Centre", title = "Medical Centre", icon = "star", price = 1500 },
            ];
            Database = new ResourceInfoDatabase { resourceInfos = [Cash] };
            var bandage = (new Sprite("bandage", 128f, 128f), ShellStyle.Peach);
            var syringe = (new Sprite("syringe", 128f, 128f), ShellStyle.Sky);
            var cast = (new Sprite("cast", 128f, 128f), ShellStyle.Lavender);
            var pills = (new Sprite("pill_bottle", 128f, 128f), ShellStyle.Rose);
            StationLooks = [[bandage, syringe], [syringe, cast], [cast, pills]];
            string[][] titles = [["Bandages", "Injections"], ["Injections", "Casts"], ["Casts", "Pills"]];
            for (var h = 0; h < Hospitals.Count; h++)
            {
                var list = new List<UpgradeInfo_Station>();
                foreach (var title in titles[h])
                {
                    var key = $"screens_h{h + 1}_{title.ToUpperInvariant()}";
                    var upgrade = new UpgradeInfo_Station { name = key, key = key, title = title };
                    for (var level = 0; level < 4; level++)
                        upgrade.values.Add(new UpgradeState_Station(new Station.Properties(4f - level, 5 + 2 * level), new UpgradeInfo.UpgradePriceStruct(20 * level)));
                    list.Add(upgrade);
                }
                Stations.Add(list);
            }
        }

        public bool Autoplay { get; }

        public List<HospitalData> Hospitals { get; }

        public ResourceInfo Cash { get; } = new() { name = "Cash", id = "cash", icon = HospitalScreens.Coin };

        public ResourceInfoDatabase Database { get; }

        public ScriptableResourceManager Wallet { get; } = new() { name = "Wallet" };

        public HospitalScreens.Events Events { get; } = new();

        public List<List<UpgradeInfo_Station>> Stations { get; } = [];

        public List<(Sprite Icon, Color Color)[]> StationLooks { get; }

        public Color[] Backgrounds { get; } = [new(0.8f, 0.91f, 0.86f, 1f), new(0.84f, 0.88f, 0.97f, 1f), new(0.97f, 0.88f, 0.84f, 1f)];
    }
}
