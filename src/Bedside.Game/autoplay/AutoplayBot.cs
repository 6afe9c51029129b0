using Bedside.Facilities;
using Bedside.Hospitals;
using Bedside.Patients;
using Bedside.Staff;
using Bedside.UI;

namespace Bedside.Autoplay;

/// <summary>What a scripted player just did.</summary>
public enum AutoplayAction
{
    /// <summary>Dismissed a hospital's greeting page.</summary>
    Greeting,

    /// <summary>Tapped a waiting patient's spot.</summary>
    PatientTap,

    /// <summary>Tapped through the tutorial's closing message.</summary>
    TutorialTap,

    /// <summary>Bought a station level.</summary>
    StationLevel,

    /// <summary>Bought a one-shot upgrade from the upgrade list.</summary>
    OneShotUpgrade,

    /// <summary>Bought a station that was for sale.</summary>
    StationUnlock,

    /// <summary>Bought the next hospital.</summary>
    NextHospital,
}

/// <summary>One entry of the scripted player's timeline: when (game and real seconds), what, on what, and the price paid.</summary>
public readonly record struct AutoplayEvent(float GameTime, float RealTime, AutoplayAction Action, string Subject, int Price);

/// <summary>
/// A scripted player that plays a hospital through the game's own input path: it writes presses
/// and releases into the world's input snapshot, so every tap goes through the tap dispatch and the
/// interface's event system exactly as a mouse click does, and only reads the scene to decide what
/// to do. It dismisses greeting pages, taps waiting patients' spots, taps through the tutorial,
/// buys what its <see cref="AutoplayProfile"/> allows (the cheapest affordable thing it sees) via
/// the station popup, the upgrade list and the unlock popup, and buys the next hospital.
/// <para>
/// Use: construct it with the world, a seed (for drawn reaction delays) and a profile, then call
/// <see cref="Tick"/> once per frame, after the host has fed its own input and before
/// <c>World.Step</c>. A click takes two frames (press, then release). Counters say what it did;
/// <see cref="Timeline"/> hears every action as it happens. It keeps no per-frame garbage: the
/// scene is scanned only when the active scene changes.
/// </para>
/// </summary>
public sealed class AutoplayBot
{
    private const float PopupWait = 0.4f;
    private const float ClickWait = 0.25f;
    private const float NoBedRetry = 1f;
    private static readonly Vector3 PatientTapHeight = new(0f, 0.9f, 0f);
    private static readonly Vector3 StationTapHeight = new(0f, 1.1f, 0f);
    private static readonly Vector3 CrateTapHeight = new(0f, 0.8f, 0f);

    // Screen fractions tried, in order, for a tap on nothing that closes a popup.
    private static readonly Vector2[] NeutralPoints = [new(0.03f, 0.03f), new(0.5f, 0.03f), new(0.03f, 0.5f), new(0.97f, 0.5f), new(0.5f, 0.6f)];

    private readonly World world;
    private readonly RandomStream random;
    private readonly List<RaycastResult> hits = [];

    private Scene? scene;
    private readonly List<ReceptionPosition> positions = [];
    private readonly List<Station> stations = [];
    private readonly List<LockedStation> locked = [];
    private readonly List<SingleUpgradesPopulator> populators = [];
    private readonly List<AutoReceptionist> receptionists = [];
    private readonly List<Patient?> seenPatients = [];
    private readonly List<float> patientDue = [];
    private OpenHospitalScreen? greeting;
    private NextHospitalScreen? nextPage;
    private MoveToNextButton? moveToNext;
    private Bedside.Tutorial.Tutorial? tutorial;
    private Button? upgradesButton;
    private Button? upgradesClose;

    private bool releaseNext;
    private Step step;
    private float stepAt;
    private object? target;
    private int targetLevel;

    // The price shown when the buying click was made, paid if the purchase went through.
    private int pendingPrice;
    private object? noticed;
    private float buyDue;
    private float greetingDue = -1f;
    private float tutorialDue = -1f;

    // A waiting patient's spot was under the interface when its tap was last due.
    private bool patientCovered;

    public AutoplayBot(World world, int seed, AutoplayProfile profile)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(profile);
        this.world = world;
        Profile = profile;
        random = new RandomStream(seed);
    }

    private enum Step
    {
        None,
        LevelBuy,
        LevelMore,
        ListBuy,
        ListClose,
        UnlockBuy,
        NextBuy,
        NextDone,
        Close,
    }

    public AutoplayProfile Profile { get; }

    /// <summary>Heard at every action, with the game and real time it happened at.</summary>
    public event Action<AutoplayEvent>? Timeline;

    /// <summary>Presses made, of any kind.</summary>
    public int Taps { get; private set; }

    /// <summary>Taps on waiting patients' spots.</summary>
    public int PatientTaps { get; private set; }

    /// <summary>Everything bought: levels, one-shot upgrades, stations and hospitals.</summary>
    public int Purchases => StationLevels + OneShotUpgrades + StationUnlocks + HospitalsBought;

    public int StationLevels { get; private set; }

    public int OneShotUpgrades { get; private set; }

    public int StationUnlocks { get; private set; }

    public int HospitalsBought { get; private set; }

    /// <summary>Cash paid for everything bought.</summary>
    public long CashSpent { get; private set; }

    /// <summary>Game time of the last purchase, or −1 before the first.</summary>
    public float LastPurchaseGameTime { get; private set; } = -1f;

    /// <summary>Whether a patient tap is held back because the automatic receptionist works and the profile leaves it to it.</summary>
    public bool LeavesCheckInToReceptionist => Profile.StopsTappingWithReceptionist && ReceptionistWorks();

    /// <summary>Plays one frame: call once before each world step.</summary>
    public void Tick()
    {
        if (releaseNext)
        {
            world.Input.Release();
            releaseNext = false;
            return;
        }
        if (!ReferenceEquals(SceneManager.ActiveScene, scene))
            Scan();
        if (StationPopup.Instance is null || Camera.Main is null)
            return;
        var now = world.Clock.RealTime;
        if (step != Step.None)
        {
            if (now >= stepAt)
                RunStep(now);
            return;
        }
        if (DismissGreeting(now) || TapPatients(now) || TapThroughTutorial(now) || CloseStrayPanels())
            return;
        Buy(now);
    }

    // ---- scene ----

    private void Scan()
    {
        scene = SceneManager.ActiveScene;
        positions.Clear();
        stations.Clear();
        locked.Clear();
        populators.Clear();
        receptionists.Clear();
        seenPatients.Clear();
        patientDue.Clear();
        step = Step.None;
        noticed = null;
        greetingDue = -1f;
        tutorialDue = -1f;
        positions.AddRange(EngineObject.FindObjectsOfType<ReceptionPosition>(true));
        stations.AddRange(EngineObject.FindObjectsOfType<Station>(true));
        locked.AddRange(EngineObject.FindObjectsOfType<LockedStation>(true));
        populators.AddRange(EngineObject.FindObjectsOfType<SingleUpgradesPopulator>(true));
        receptionists.AddRange(EngineObject.FindObjectsOfType<AutoReceptionist>(true));
        for (var i = 0; i < positions.Count; i++)
        {
            seenPatients.Add(null);
            patientDue.Add(0f);
        }
        greeting = First(EngineObject.FindObjectsOfType<OpenHospitalScreen>(true));
        nextPage = First(EngineObject.FindObjectsOfType<NextHospitalScreen>(true));
        moveToNext = First(EngineObject.FindObjectsOfType<MoveToNextButton>(true));
        tutorial = First(EngineObject.FindObjectsOfType<Bedside.Tutorial.Tutorial>(true));
        upgradesButton = null;
        upgradesClose = null;
        foreach (var button in EngineObject.FindObjectsOfType<Button>(true))
        {
            if (button.Name == HospitalSceneBuilder.UpgradesButtonName)
                upgradesButton = button;
            else if (button.Name == HospitalSceneBuilder.UpgradeListCloseName)
                upgradesClose = button;
        }
    }

    private static T? First<T>(List<T> found)
        where T : class => found.Count > 0 ? found[0] : null;

    private int Cash
    {
        get
        {
            var popup = StationPopup.Instance;
            var wallet = popup?.scriptableResourceManager?.Value;
            return wallet.IsLive() && popup!.cash is { } cash ? wallet.GetResourceCount(cash) : 0;
        }
    }

    private bool ReceptionistWorks()
    {
        foreach (var receptionist in receptionists)
        {
            if (receptionist.IsLive() && receptionist.IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    // ---- the waiting room ----

    private bool DismissGreeting(float now)
    {
        if (greeting.IsLive() && greeting.uiScreen?.content is { ActiveInHierarchy: true } && greeting.button.IsLive())
        {
            if (greetingDue < 0f)
                greetingDue = now + Delay();
            else if (now >= greetingDue && Click(greeting.button))
            {
                greetingDue = -1f;
                Record(AutoplayAction.Greeting, "greeting", 0);
            }
            return true;
        }
        greetingDue = -1f;
        return false;
    }

    private bool TapPatients(float now)
    {
        if (LeavesCheckInToReceptionist)
            return false;
        for (var i = 0; i < positions.Count; i++)
        {
            var position = positions[i];
            var patient = position.IsLive() ? position.Patient : null;
            if (patient is not { IsWaitingAtReception: true })
            {
                seenPatients[i] = null;
                continue;
            }
            if (!ReferenceEquals(seenPatients[i], patient))
            {
                seenPatients[i] = patient;
                patientDue[i] = now + Delay();
                continue;
            }
            if (now < patientDue[i])
                continue;
            // Tried again later if it is still waiting (no bed yet, or the tap was covered).
            patientDue[i] = now + MathF.Max(NoBedRetry, Delay());
            if (TapWorld(position.PatientPosition.Position + PatientTapHeight))
            {
                patientCovered = false;
                PatientTaps++;
                Record(AutoplayAction.PatientTap, position.Name, 0);
                return true;
            }
            patientCovered = true;
        }
        return false;
    }

    // The tutorial's last message waits for a tap anywhere and covers the ward until then; a tap on
    // its overlay is harmless at other steps.
    private bool TapThroughTutorial(float now)
    {
        if (!tutorial.IsLive() || !tutorial.IsRunning || (AnyPatientWaiting() && !patientCovered))
        {
            tutorialDue = -1f;
            return false;
        }
        if (tutorialDue < 0f)
        {
            tutorialDue = now + Delay();
            return false;
        }
        if (now < tutorialDue)
            return false;
        tutorialDue = -1f;
        patientCovered = false;
        Press(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        Record(AutoplayAction.TutorialTap, "tutorial", 0);
        return true;
    }

    private bool AnyPatientWaiting()
    {
        foreach (var position in positions)
        {
            if (position.IsLive() && position.Patient is { IsWaitingAtReception: true })
                return true;
        }
        return false;
    }

    // A list left open (a click that missed its close button) would cover the ward.
    private bool CloseStrayPanels()
    {
        if (UpgradePanel.Instance is { IsActive: true } && upgradesClose.IsLive() && upgradesClose.GameObject.ActiveInHierarchy)
            return Click(upgradesClose);
        return false;
    }

    // ---- buying ----

    private void Buy(float now)
    {
        var (candidate, price) = Cheapest();
        if (candidate is null || price > Cash)
        {
            noticed = null;
            return;
        }
        if (!ReferenceEquals(candidate, noticed))
        {
            noticed = candidate;
            buyDue = now + Delay();
            return;
        }
        if (now < buyDue)
            return;
        noticed = null;
        Begin(candidate, now);
    }

    /// <summary>The cheapest thing on offer that the profile buys, with its price; the next hospital comes first.</summary>
    private (object? Candidate, int Price) Cheapest()
    {
        if (Profile.Buying == BuyingPolicy.Nothing)
            return (null, 0);
        if (Profile.BuysNextHospital && moveToNext.IsLive() && moveToNext.button is { } move && move.GameObject.ActiveInHierarchy
            && HospitalIndexManager.Instance?.TryGetNextHospitalData() is { } next)
            return (moveToNext, next.Price);

        object? best = null;
        var bestPrice = int.MaxValue;
        foreach (var station in stations)
        {
            if (station.IsLive() && station.GameObject.ActiveInHierarchy && station.UpgradeInfo is { HasUpgrade: true } upgrade
                && upgrade.UpgradePrice.Coin < bestPrice)
            {
                best = station;
                bestPrice = upgrade.UpgradePrice.Coin;
            }
        }
        if (Profile.Buying != BuyingPolicy.Everything)
            return (best, bestPrice);
        foreach (var sale in locked)
        {
            if (sale.IsLive() && !sale.IsUnlocked && sale.sections.Count > 0 && sale.sections[0].GameObject.ActiveInHierarchy
                && sale.Price < bestPrice)
            {
                best = sale;
                bestPrice = sale.Price;
            }
        }
        if (upgradesButton.IsLive() && upgradesButton.GameObject.ActiveInHierarchy)
        {
            foreach (var populator in populators)
            {
                if (!ListShows(populator))
                    continue;
                foreach (var upgrade in populator.upgrades)
                {
                    if (upgrade is not null && !upgrade.IsUpgraded && upgrade.Price < bestPrice)
                    {
                        best = upgrade;
                        bestPrice = upgrade.Price;
                    }
                }
            }
        }
        return (best, bestPrice);
    }

    // A populator's rows are on the list when everything between it and the panel is switched on
    // (rows that come with a station for sale wait, switched off, until it is bought).
    private static bool ListShows(SingleUpgradesPopulator populator)
    {
        if (!populator.IsLive() || UpgradePanel.Instance is not { content: { } content })
            return false;
        for (var t = populator.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, content))
                return true;
            if (!t.GameObject.ActiveSelf)
                return false;
        }
        return false;
    }

    private void Begin(object candidate, float now)
    {
        target = candidate;
        switch (candidate)
        {
            case MoveToNextButton move when Click(move.button!):
                Then(Step.NextBuy, now, PopupWait);
                break;
            case Station station when TapWorld(station.Sections[0].Transform.Position + StationTapHeight):
                targetLevel = station.UpgradeInfo!.Index;
                Then(Step.LevelBuy, now, PopupWait);
                break;
            case LockedStation sale when TapWorld(sale.sections[sale.sections.Count / 2].Transform.Position + CrateTapHeight):
                Then(Step.UnlockBuy, now, PopupWait);
                break;
            case SingleUpgrade when Click(upgradesButton!):
                Then(Step.ListBuy, now, PopupWait);
                break;
            default:
                target = null;
                break;
        }
    }

    private void Then(Step next, float now, float wait)
    {
        step = next;
        stepAt = now + wait;
    }

    private void RunStep(float now)
    {
        var current = step;
        step = Step.None;
        switch (current)
        {
            case Step.LevelBuy:
            case Step.LevelMore:
                BuyLevel(now, (Station)target!, current == Step.LevelMore);
                break;
            case Step.ListBuy:
                if (FindRow((SingleUpgrade)target!) is { } row && ScrolledIntoView(row) && Click(row.button!))
                    Then(Step.ListClose, now, ClickWait);
                else
                    Then(Step.ListClose, now, 0f);
                break;
            case Step.ListClose:
                if (target is SingleUpgrade { IsUpgraded: true } bought)
                    Bought(AutoplayAction.OneShotUpgrade, bought.DisplayName, bought.Price);
                target = null;
                if (upgradesClose.IsLive() && upgradesClose.GameObject.ActiveInHierarchy)
                    Click(upgradesClose);
                break;
            case Step.UnlockBuy:
                var sale = (LockedStation)target!;
                var unlock = UnlockPopup.Instance;
                if (unlock is { IsOpen: true, unlockButton: { } button } && ReferenceEquals(unlock.CurrentStation, sale)
                    && button.IsInteractable() && Click(button))
                {
                    Then(Step.Close, now, ClickWait);
                }
                else
                {
                    Then(Step.Close, now, 0f);
                }
                break;
            case Step.NextBuy:
                if (nextPage.IsLive() && nextPage.uiScreen?.content is { ActiveInHierarchy: true } && nextPage.button is { } buy
                    && buy.IsInteractable())
                {
                    targetLevel = HospitalIndexManager.Instance?.CurrentHospitalIndex ?? -1;
                    var price = nextPage.nextHospitalData?.Price ?? 0;
                    if (Click(buy))
                    {
                        pendingPrice = price;
                        Then(Step.NextDone, now, ClickWait);
                    }
                }
                break;
            case Step.NextDone:
                if ((HospitalIndexManager.Instance?.CurrentHospitalIndex ?? -1) > targetLevel)
                    Bought(AutoplayAction.NextHospital, "next hospital", pendingPrice);
                target = null;
                break;
            case Step.Close:
                if (target is LockedStation { IsUnlocked: true } unlocked)
                    Bought(AutoplayAction.StationUnlock, unlocked.Name, unlocked.Price);
                target = null;
                if (StationPopup.Instance is { IsOpen: true } || UnlockPopup.Instance is { IsOpen: true })
                    TapNothing();
                break;
        }
    }

    private void BuyLevel(float now, Station station, bool again)
    {
        var upgrade = station.UpgradeInfo!;
        if (upgrade.Index > targetLevel)
        {
            Bought(AutoplayAction.StationLevel, upgrade.Title, pendingPrice);
            targetLevel = upgrade.Index;
        }
        var popup = StationPopup.Instance;
        // Another level of the same station while it stays the cheapest affordable thing, as a player keeps clicking.
        var wanted = !again || ReferenceEquals(Cheapest().Candidate, station);
        if (wanted && upgrade.HasUpgrade && upgrade.UpgradePrice.Coin <= Cash && popup is { IsOpen: true, upgradeButton: { } button }
            && ReferenceEquals(popup.CurrentStation, station) && button.IsInteractable() && Click(button))
        {
            pendingPrice = upgrade.UpgradePrice.Coin;
            Then(Step.LevelMore, now, ClickWait);
            return;
        }
        Then(Step.Close, now, 0f);
    }

    // A player scrolls a long list until the row shows; the list clips the rows outside its window.
    private static bool ScrolledIntoView(SingleUpgradeDisplayer row)
    {
        row.GetComponentInParent<ScrollList>()?.ScrollToShow(RectTransform.Of(row.GameObject));
        return true;
    }

    private SingleUpgradeDisplayer? FindRow(SingleUpgrade upgrade)
    {
        foreach (var populator in populators)
        {
            if (!populator.IsLive())
                continue;
            foreach (var row in populator.displayers)
            {
                if (row.IsLive() && ReferenceEquals(row.Upgrade, upgrade) && row.GameObject.ActiveInHierarchy && row.button.IsLive())
                    return row;
            }
        }
        return null;
    }

    private void Bought(AutoplayAction action, string subject, int price)
    {
        switch (action)
        {
            case AutoplayAction.OneShotUpgrade:
                OneShotUpgrades++;
                break;
            case AutoplayAction.StationUnlock:
                StationUnlocks++;
                break;
            case AutoplayAction.NextHospital:
                HospitalsBought++;
                break;
            case AutoplayAction.StationLevel:
                StationLevels++;
                break;
        }
        CashSpent += price;
        LastPurchaseGameTime = world.Clock.GameTime;
        Record(action, subject, price);
    }

    private void Record(AutoplayAction action, string subject, int price)
        => Timeline?.Invoke(new AutoplayEvent(world.Clock.GameTime, world.Clock.RealTime, action, subject, price));

    // ---- input ----

    private float Delay() => Profile.MaxDelay > Profile.MinDelay
        ? Profile.MinDelay + (float)random.NextDouble() * (Profile.MaxDelay - Profile.MinDelay)
        : Profile.MinDelay;

    /// <summary>A press on the screen point where <paramref name="point"/> is seen, unless the interface covers it there.</summary>
    private bool TapWorld(Vector3 point)
    {
        var camera = Camera.Main;
        if (camera is null)
            return false;
        var screen = camera.WorldToScreenPoint(point);
        var at = new Vector2(screen.X, screen.Y);
        if (screen.Z <= 0f || at.X < 0f || at.Y < 0f || at.X >= Screen.Width || at.Y >= Screen.Height)
            return false;
        if (EventSystem.Current is { } events)
        {
            events.RaycastAll(at, hits);
            if (hits.Count > 0)
                return false;
        }
        Press(at);
        return true;
    }

    /// <summary>A press on the middle of an interface element, if that is what the pointer would hit there.</summary>
    private bool Click(Component element)
    {
        if (!element.IsLive() || !element.GameObject.ActiveInHierarchy)
            return false;
        var at = RectTransform.Of(element.GameObject).GetScreenRect().Center;
        if (EventSystem.Current is not { } events)
            return false;
        events.RaycastAll(at, hits);
        if (hits.Count == 0 || !hits[0].GameObject.Transform.IsChildOf(element.Transform))
            return false;
        Press(at);
        return true;
    }

    // A tap on a point with no interface and nothing to tap under it, which closes an open popup.
    private void TapNothing()
    {
        var camera = Camera.Main!;
        foreach (var fraction in NeutralPoints)
        {
            var at = new Vector2(fraction.X * Screen.Width, fraction.Y * Screen.Height);
            if (EventSystem.Current is { } events)
            {
                events.RaycastAll(at, hits);
                if (hits.Count > 0)
                    continue;
            }
            if (Physics.Raycast(camera.ScreenPointToRay(at), out _))
                continue;
            Press(at);
            return;
        }
    }

    private void Press(Vector2 at)
    {
        world.Input.PressAt(at);
        releaseNext = true;
        Taps++;
    }
}
