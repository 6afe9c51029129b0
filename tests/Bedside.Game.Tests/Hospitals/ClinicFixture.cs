using Bedside.Content;
using Bedside.Engine.UI;
using Bedside.Core;
using Bedside.Economy;
using Bedside.Facilities;
using Bedside.Game.Tests.Content;
using Bedside.Hospitals;
using Bedside.Patients;
using Bedside.Staff;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>
/// The game started from the shipped content as the desktop starts it (the boot scene, then the
/// first hospital built by <see cref="HospitalSceneBuilder"/>), with a player who taps through the
/// screen like a click: the greeting away, waiting patients checked in, levels bought in the
/// station popup and one-shot upgrades in the upgrade list. Frames are stepped at 1/30 s. Counts
/// every payment.
/// </summary>
internal sealed class ClinicFixture : IDisposable
{
    public const float Delta = 1f / 30f;

    // What a test adds to each hospital it starts: built with the scene, it wakes with the rest.
    private readonly Action<ClinicFixture, Scene>? hospitalBuilt;

    /// <summary>
    /// Starts the game at hospital <paramref name="hospital"/> (0 is the Clinic; left out, where the
    /// store says), after <paramref name="prepare"/> has had its say over the content and the store.
    /// </summary>
    public ClinicFixture(Action<GameContent>? prepare = null, int? hospital = null, IPreferenceStore? store = null, Action<ClinicFixture, Scene>? hospitalBuilt = null)
    {
        this.hospitalBuilt = hospitalBuilt;
        // A store handed in carries a saved game over from an earlier run.
        state = new ProcessState(store);
        World = new World();
        Content = ShippedContent.Load();
        if (hospital is { } index)
            Prefs.SetInt(Bedside.Core.SaveKeys.CurrentHospitalIndex, index);
        prepare?.Invoke(Content);
        Hospital = Content.All<HospitalData>()[Prefs.GetInt(Bedside.Core.SaveKeys.CurrentHospitalIndex, 0)];
        Patient.Paid += PaidEventHandler;
        Boot();
    }

    private readonly ProcessState state;

    public World World { get; private set; }

    public GameContent Content { get; }

    public HospitalData Hospital { get; }

    public HospitalSceneBuilder Builder { get; } = new();

    public ResourceManager Wallet => Builder.WalletPointer.Value!;

    public int Cash => Wallet.GetResourceCount(Builder.Cash);

    /// <summary>Payments so far, by treatment id.</summary>
    public Dictionary<string, int> Treated { get; } = [];

    public int TreatedCount => Treated.Values.Sum();

    public int Taps { get; private set; }

    public static IEnumerable<ReceptionPosition> ReceptionPositions => EngineObject.FindObjectsOfType<ReceptionPosition>();

    public static IEnumerable<Patient> WaitingPatients => ReceptionPositions.Where(p => p.Patient is { IsWaitingAtReception: true }).Select(p => p.Patient!);

    public static List<Nurse> Nurses => EngineObject.FindObjectsOfType<NurseSpawner>().Single().nurses;

    public static Station StationOf(string treatment) => EngineObject.FindObjectsOfType<Station>(true).Single(s => s.ItemInfo!.Id == treatment);

    /// <summary>The first component of its kind in a scene, asleep or awake.</summary>
    public static T Find<T>(Scene scene)
        where T : Component
        => scene.RootObjects.Select(r => r.GetComponentInChildren<T>(true)).First(c => c is not null)!;

    public T Get<T>(string id)
        where T : DataAsset => Content.Get<T>(id);

    public void Dispose()
    {
        Patient.Paid -= PaidEventHandler;
        World.Dispose();
        state.Dispose();
    }

    /// <summary>Ends the process and starts the game again on the same store, as a relaunch does.</summary>
    public void Restart()
    {
        World.Dispose();
        Pool.InitPool();
        World = new World();
        Boot();
    }

    /// <summary>A key held for one frame, then released.</summary>
    public void Press(Key key)
    {
        World.Input.SetKey(key, true);
        World.Step(Delta);
        World.Input.SetKey(key, false);
        World.Step(Delta);
    }

    /// <summary>Clicks the live button of that name.</summary>
    public void ClickButton(string name) => Click(EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == name));

    public void Run(float seconds) => World.Run((int)MathF.Round(seconds / Delta), Delta);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => World.RunUntil(condition, (int)MathF.Ceiling(maxSeconds / Delta), Delta);

    /// <summary>Plays for <paramref name="seconds"/>, tapping every waiting patient about twice a second.</summary>
    public void Play(float seconds)
    {
        var end = Time.GameTime + seconds;
        while (Time.GameTime < end)
        {
            TapWaitingPatients();
            Run(0.5f);
        }
    }

    /// <summary>Taps the spot of every patient waiting at reception, one tap a frame; returns how many were tapped.</summary>
    public int TapWaitingPatients()
    {
        var count = 0;
        foreach (var position in ReceptionPositions.Where(p => p.Patient is { IsWaitingAtReception: true }).ToList())
        {
            Tap(position.Transform.Position + new Vector3(0f, 0.9f, 0f));
            count++;
        }
        return count;
    }

    /// <summary>A click on the screen point where <paramref name="world"/> is seen, held for one frame.</summary>
    public void Tap(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        Click(new Vector2(screen.X, screen.Y));
        Taps++;
    }

    /// <summary>A click on an interface element's middle.</summary>
    public void Click(Component element) => Click(RectTransform.Of(element.GameObject).GetScreenRect().Center);

    public void Click(Vector2 screen)
    {
        World.Input.PressAt(screen);
        World.Step(Delta);
        World.Input.Release();
        World.Step(Delta);
    }

    /// <summary>Dismisses the first visit's greeting with its button; false when it is not up.</summary>
    public bool DismissGreeting()
    {
        var greeting = EngineObject.FindObjectsOfType<OpenHospitalScreen>().Single();
        if (greeting.uiScreen?.content is not { ActiveSelf: true })
            return false;
        Click(greeting.button!);
        return true;
    }

    /// <summary>Taps the station, buys one level with the popup's button and taps the popup away. False when the popup refused.</summary>
    public bool BuyLevel(Station station)
    {
        var level = station.UpgradeInfo!.Index;
        Tap(station.Sections[0].Transform.Position + new Vector3(0f, 1.1f, 0f));
        Run(0.5f);
        var popup = StationPopup.Instance!;
        if (!popup.IsOpen || !ReferenceEquals(popup.CurrentStation, station))
            return false;
        Click(popup.upgradeButton!);
        // A tap at the bottom of the sidewalk closes the popup.
        Tap(new Vector3(0f, 0f, -9.6f));
        Run(0.5f);
        return station.UpgradeInfo.Index == level + 1;
    }

    /// <summary>Opens the upgrade list, clicks the row of <paramref name="upgrade"/> and closes the list. False when it was not bought.</summary>
    public bool Buy(SingleUpgrade upgrade)
    {
        Click(EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == HospitalSceneBuilder.UpgradesButtonName));
        Run(0.2f);
        var row = EngineObject.FindObjectsOfType<SingleUpgradeDisplayer>().FirstOrDefault(r => ReferenceEquals(r.Upgrade, upgrade));
        if (row is not null)
        {
            // Scrolled into view first, as a player would.
            row.GetComponentInParent<ScrollList>()?.ScrollToShow(RectTransform.Of(row.GameObject));
            Run(0.1f);
            Click(row.button!);
        }
        Click(EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == HospitalSceneBuilder.UpgradeListCloseName));
        Run(0.2f);
        return upgrade.IsUpgraded;
    }

    private void Boot()
    {
        GameBootstrap.Register(World, Content.All<HospitalData>(), (scene, data) =>
        {
            Builder.Build(scene, data);
            hospitalBuilt?.Invoke(this, scene);
        });
        SceneManager.LoadScene(0);
        // The boot scene loads the current hospital on its first frame.
        World.Step(Delta);
        World.Step(Delta);
    }

    private void PaidEventHandler(Patient patient, int amount)
    {
        var id = patient.Order?.Id ?? "";
        Treated[id] = Treated.GetValueOrDefault(id) + 1;
    }
}
