using Bedside.Content;
using Bedside.Core;
using Bedside.Economy;
using Bedside.Facilities;
using Bedside.Game.Tests.Content;
using Bedside.Hospitals;
using Bedside.Patients;
using Bedside.Staff;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>
/// The first hospital built from the shipped content, as the game builds it, with a player who
/// taps: frames are stepped at 1/30 s, and <see cref="TapWaitingPatients"/> taps every spot whose
/// patient waits, through the screen like a click. Counts every payment.
/// </summary>
internal sealed class ClinicFixture : IDisposable
{
    public const float Delta = 1f / 30f;

    public ClinicFixture(Action<GameContent>? prepare = null)
    {
        Prefs.Store = new MemoryPreferenceStore();
        Pool.InitPool();
        World = new World();
        Content = ShippedContent.Load();
        prepare?.Invoke(Content);
        Hospital = Content.All<HospitalData>()[0];
        Patient.Paid += PaidEventHandler;
        World.Scenes.LoadScene(new SceneDefinition(Hospital.Scene, scene => Builder.Build(scene, Hospital)));
    }

    public World World { get; }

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

    public T Get<T>(string id)
        where T : DataAsset => Content.Get<T>(id);

    public void Dispose()
    {
        Patient.Paid -= PaidEventHandler;
        World.Dispose();
        Pool.InitPool();
    }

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
        World.Input.PressAt(new Vector2(screen.X, screen.Y));
        World.Step(Delta);
        World.Input.Release();
        World.Step(Delta);
        Taps++;
    }

    /// <summary>What the station popup's buy button does: test and spend the cash, then level up. False when it cannot be afforded.</summary>
    public bool BuyLevel(UpgradeInfo_Station upgrade)
    {
        var price = upgrade.UpgradePrice.Coin;
        if (!upgrade.HasUpgrade || !Wallet.HasResource(Builder.Cash, price))
            return false;
        Wallet.RemoveResource(Builder.Cash, price);
        upgrade.Upgrade();
        return true;
    }

    /// <summary>What the upgrade list's buy button does for a one-shot upgrade.</summary>
    public bool Buy(SingleUpgrade upgrade)
    {
        if (upgrade.IsUpgraded || !Wallet.HasResource(Builder.Cash, upgrade.Price))
            return false;
        Wallet.RemoveResource(Builder.Cash, upgrade.Price);
        upgrade.Upgrade();
        return true;
    }

    private void PaidEventHandler(Patient patient, int amount)
    {
        var id = patient.Order?.Id ?? "";
        Treated[id] = Treated.GetValueOrDefault(id) + 1;
    }
}
