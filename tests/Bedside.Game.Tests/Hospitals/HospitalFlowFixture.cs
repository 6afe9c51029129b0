using Bedside.Economy;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Hospitals;
using Bedside.Platform;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>
/// The hospital sequence end to end: the boot scene and three small hospitals, each with a saving
/// wallet shared by id, its stations (the second one switched off), the hospital screens, the
/// progression events and a resetter. <see cref="Restart"/> disposes the world and boots again on
/// the same store, as a relaunch of the game does.
/// </summary>
public abstract class HospitalFlowFixture : IDisposable
{
    protected const float Frame = 0.05f;

    private readonly ProcessState state = new();

    protected HospitalFlowFixture()
    {
        GameResetter.wasReset = false;
        for (var h = 0; h < Hospitals.Count; h++)
        {
            var list = new List<UpgradeInfo_Station>();
            for (var s = 0; s < 2; s++)
            {
                var key = $"flow_h{h + 1}_s{s + 1}";
                var upgrade = new UpgradeInfo_Station { name = key, key = key };
                for (var level = 0; level < 3; level++)
                    upgrade.values.Add(new UpgradeState_Station(new Station.Properties(3f, 5), new UpgradeInfo.UpgradePriceStruct(10 * level)));
                list.Add(upgrade);
            }
            Stations.Add(list);
        }
        Database = new ResourceInfoDatabase { resourceInfos = [Cash] };
    }

    protected World World { get; private set; } = null!;

    protected MemoryAnalyticsSdk Analytics => state.Analytics;

    protected List<HospitalData> Hospitals { get; } =
    [
        new() { name = "H1", scene = "H1", title = "Small Clinic", icon = "bed", price = 0 },
        new() { name = "H2", scene = "H2", title = "General Hospital", icon = "nurse", price = 500 },
        new() { name = "H3", scene = "H3", title = "Medical Centre", icon = "star", price = 900 },
    ];

    /// <summary>The upgrade definitions of each hospital's stations; tests may empty a list for a hospital without stations.</summary>
    protected List<List<UpgradeInfo_Station>> Stations { get; } = [];

    protected ResourceInfo Cash { get; } = new() { name = "Cash", id = "cash" };

    protected ResourceInfoDatabase Database { get; }

    protected ScriptableResourceManager Wallet { get; } = new() { name = "Wallet" };

    protected HospitalScreens.Events Events { get; } = new();

    protected int StartCash { get; set; } = 100;

    protected float LoadingDuration { get; set; } = 1f;

    protected string ActiveScene => SceneManager.ActiveScene!.Name;

    protected static HospitalIndexManager Index => HospitalIndexManager.Instance!;

    protected static T Find<T>()
        where T : class
        => EngineObject.FindObjectOfType<T>(true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    protected ResourceManager LiveWallet => Wallet.Value!;

    protected int CashHeld => LiveWallet.GetResourceCount(Cash);

    /// <summary>Starts the game: the boot scene, then the current hospital, stepped to its first frame.</summary>
    protected void Boot()
    {
        World = new World();
        GameBootstrap.Register(World, Hospitals, BuildHospital);
        SceneManager.LoadScene(0);
        World.Run(2, Frame);
    }

    /// <summary>Ends the process and starts it again on the same store.</summary>
    protected void Restart()
    {
        World.Dispose();
        Boot();
    }

    /// <summary>Dismisses the opening page when it is up.</summary>
    protected void DismissOpening()
    {
        var open = Find<OpenHospitalScreen>();
        if (open.uiScreen!.content!.ActiveSelf)
            open.button!.OnClick.Invoke();
    }

    /// <summary>Completes the current hospital, buys the next one and steps to the first frame of its scene.</summary>
    protected void BuyNextHospital()
    {
        var next = Index.TryGetNextHospitalData()!;
        DismissOpening();
        MaxStations(Index.CurrentHospitalIndex);
        Events.ShowNextHospitalScreen.Invoke();
        Find<NextHospitalScreen>().button!.OnClick.Invoke();
        if (!World.RunUntil(() => ActiveScene == next.Scene, 200, Frame))
            throw new InvalidOperationException($"{next.Scene} did not load.");
        World.Step(Frame);
    }

    protected void MaxStations(int hospital)
    {
        foreach (var upgrade in Stations[hospital])
        {
            while (upgrade.HasUpgrade)
                upgrade.Upgrade();
        }
    }

    public void Dispose()
    {
        World?.Dispose();
        GameResetter.wasReset = false;
        state.Dispose();
        GC.SuppressFinalize(this);
    }

    private void BuildHospital(Scene scene, HospitalData hospital)
    {
        var index = Hospitals.IndexOf(hospital);
        var walletObject = GameObject.CreateIn(scene, "Wallet");
        var id = walletObject.AddComponent<IDProvider_String>();
        id.id = "shared";
        var wallet = walletObject.AddComponent<ResourceManager>();
        wallet.save = true;
        wallet.idProvider = id;
        wallet.resourceInfoDatabase = Database;
        wallet.defaultResources.Add(new ResourceInfo.ResourcePack(Cash, StartCash));
        Wallet.Value = wallet;

        for (var i = 0; i < Stations[index].Count; i++)
        {
            var station = GameObject.CreateIn(scene, "Station " + i).AddComponent<Station>();
            station.upgradeInfo = Stations[index][i];
            // Stations that are switched off still count towards completing the hospital.
            if (i == 1)
                station.GameObject.SetActive(false);
        }

        GameObject.CreateIn(scene, nameof(HospitalAnalyticsManager)).AddComponent<HospitalAnalyticsManager>();
        GameObject.CreateIn(scene, nameof(GameResetter)).AddComponent<GameResetter>();

        var canvas = UIFactory.CreateCanvas("UICanvas", new Vector2(1080f, 1920f), 0.5f, scene);
        HospitalScreens.CreateMoveToNextButton(canvas.Transform, Events);
        HospitalScreens.CreateNextHospitalScreen(canvas.Transform, Events, Cash, Wallet);
        HospitalScreens.CreateLoadingScreen(canvas.Transform, Events, LoadingDuration);
        HospitalScreens.CreateOpeningScreen(canvas.Transform);
    }
}
