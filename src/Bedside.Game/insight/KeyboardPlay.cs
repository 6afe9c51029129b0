using Bedside.Economy;
using Bedside.Facilities;
using Bedside.Patients;
using Bedside.UI;

namespace Bedside.Insight;

/// <summary>
/// The ward played from the keyboard: Tab and the arrow keys move a highlight over the patients
/// waiting at reception (Shift+Tab, Left and Up go back), Enter or Space checks the highlighted one
/// in, U opens and closes the Upgrades list, 1 to 9 open the popups of the stations in order, B buys
/// the level in the open station popup, the station in the open sale popup, or the first affordable
/// row of the open Upgrades list, and
/// F1 or H shows these keys. Each key does exactly what its click or tap does, through the same
/// code: the reception spot's check-in, a section's popup, the buttons' own click lists.
/// </summary>
public class KeyboardPlay : Behaviour
{
    public ReceptionPositionProvider? receptionPositionProvider;

    /// <summary>The stations the number keys open, in order.</summary>
    public List<Station> stations = [];

    public Button? upgradesButton;

    public Button? upgradesCloseButton;

    public GameUIPanel? upgradePanel;

    /// <summary>Holds the rows of the Upgrades list, in the order they are shown.</summary>
    public Transform? upgradeRows;

    public StationPopup? stationPopup;

    public KeysHelpPanel? keysHelp;

    /// <summary>The marker over the highlighted patient; it follows the patient over the ward.</summary>
    public WorldAnchoredPanel? highlight;

    /// <summary>The waiting marker, told which patient the highlight is over so the two never stack.</summary>
    public AtReceptionPatientFollower? waitingMarker;

    /// <summary>Holds the scene's wallet.</summary>
    public ScriptableResourceManager? scriptableResourceManager;

    public ResourceInfo? cash;

    [NonCopied]
    private readonly List<ReceptionPosition> waiting = [];

    [NonCopied]
    private readonly List<LockedStation> forSale = [];

    [NonCopied]
    private readonly List<Tutorial.Tutorial> tutorials = [];

    [NonCopied]
    private TimeAway? away;

    /// <summary>The reception spot whose patient is highlighted, or none.</summary>
    public ReceptionPosition? Highlighted { get; private set; }

    /// <summary>Moves the highlight to the next (or previous) waiting patient, wrapping round.</summary>
    public void MoveHighlight(int step)
    {
        CollectWaiting();
        if (waiting.Count == 0)
        {
            SetHighlight(null);
            return;
        }
        var index = Highlighted is null ? -1 : waiting.IndexOf(Highlighted);
        if (index < 0)
            index = step > 0 ? 0 : waiting.Count - 1;
        else
            index = ((index + step) % waiting.Count + waiting.Count) % waiting.Count;
        SetHighlight(waiting[index]);
    }

    /// <summary>Checks the highlighted patient in, as a tap on its spot does; the highlight moves on to the next one waiting.</summary>
    public void CheckInHighlighted()
    {
        if (Highlighted is not { } position || !IsWaiting(position))
        {
            MoveHighlight(1);
            return;
        }
        position.CheckIn();
        if (!IsWaiting(position))
            MoveHighlight(1);
    }

    /// <summary>Opens the Upgrades list with its button, or closes it with its close button.</summary>
    public void ToggleUpgrades()
    {
        if (upgradePanel.IsLive() && upgradePanel.IsActive)
            Press(upgradesCloseButton);
        else
            Press(upgradesButton);
    }

    /// <summary>Opens the popup of station <paramref name="index"/> (0 for the key 1), as a tap on it does: its level popup, or its sale popup while it is for sale.</summary>
    public void OpenStation(int index)
    {
        if (index < 0 || index >= stations.Count || !stations[index].IsLive())
            return;
        var station = stations[index];
        foreach (var locked in forSale)
        {
            if (locked.IsLive() && !locked.IsUnlocked && ReferenceEquals(locked.UnlockedStation, station))
            {
                foreach (var section in locked.sections)
                {
                    if (section.IsLive() && section.GameObject.ActiveInHierarchy)
                    {
                        section.OpenPopup();
                        return;
                    }
                }
            }
        }
        foreach (var section in station.Sections)
        {
            if (section.IsLive() && section.IsUnlocked)
            {
                section.OpenPopup();
                return;
            }
        }
    }

    /// <summary>Buys with the open station popup's or sale popup's button, else the first affordable row of the open Upgrades list.</summary>
    public void BuyFirst()
    {
        if (stationPopup.IsLive() && stationPopup.IsOpen)
        {
            Press(stationPopup.upgradeButton);
            return;
        }
        if (UnlockPopup.Instance is { IsOpen: true } sale && sale.IsLive())
        {
            Press(sale.unlockButton);
            return;
        }
        if (!upgradePanel.IsLive() || !upgradePanel.IsActive || upgradeRows is null)
            return;
        var wallet = scriptableResourceManager?.Value;
        var held = wallet.IsLive() && cash is not null ? wallet.GetResourceCount(cash) : 0;
        for (var i = 0; i < upgradeRows.ChildCount; i++)
        {
            var row = upgradeRows.GetChild(i).GameObject.GetComponent<SingleUpgradeDisplayer>();
            if (row.IsLive() && row.GameObject.ActiveInHierarchy && row.Upgrade is { IsUpgraded: false } upgrade && upgrade.Price <= held)
            {
                Press(row.button);
                return;
            }
        }
    }

    /// <summary>A click on an interactable button, through its own click list.</summary>
    public static bool Press(Button? button)
    {
        if (!button.IsLive() || !button.IsActiveAndEnabled || !button.IsInteractable())
            return false;
        button.OnClick.Invoke();
        return true;
    }

    protected override void Start()
    {
        forSale.Clear();
        forSale.AddRange(FindObjectsOfType<LockedStation>(true));
        tutorials.Clear();
        tutorials.AddRange(FindObjectsOfType<Tutorial.Tutorial>(true));
        away = FindObjectOfType<TimeAway>(true);
        SetHighlight(null);
    }

    protected override void Update()
    {
        if (Highlighted is { } position && !IsWaiting(position))
            MoveHighlight(1);
        if (!Input.AnyKeyDown)
            return;
        if (Input.GetKeyDown(Key.F1) || Input.GetKeyDown(Key.H))
        {
            if (keysHelp.IsLive())
                keysHelp.Toggle();
            return;
        }
        // Behind a page over the ward (the pause panel among them) the ward's keys rest, as the page keeps clicks from it.
        if (IsWardCovered() || PauseMenu.Instance is { IsActive: true })
            return;
        var back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.Tab))
            MoveHighlight(back ? -1 : 1);
        else if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Down))
            MoveHighlight(1);
        else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Up))
            MoveHighlight(-1);
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
            CheckInHighlighted();
        // A tutorial lets only the patient it points at be tapped.
        else if (IsTutorialRunning())
            return;
        else if (Input.GetKeyDown(Key.U))
            ToggleUpgrades();
        else if (Input.GetKeyDown(Key.B))
            BuyFirst();
        else
        {
            for (var i = 0; i < 9; i++)
            {
                if (Input.GetKeyDown(Key.Alpha1 + i))
                {
                    OpenStation(i);
                    break;
                }
            }
        }
    }

    // A stopped clock (a greeting or the pause panel), the keys' page, the away card, or any open
    // panel but the Upgrades list the keys work in.
    private bool IsWardCovered()
    {
        if (Time.TimeScale == 0f || (keysHelp.IsLive() && keysHelp.IsActive) || (away.IsLive() && away.IsShowing))
            return true;
        var upgradesOpen = upgradePanel.IsLive() && upgradePanel.IsActive ? 1 : 0;
        return GameUIPanelsManager.activePanels > upgradesOpen;
    }

    private bool IsTutorialRunning()
    {
        foreach (var tutorial in tutorials)
        {
            if (tutorial.IsLive() && tutorial.IsRunning)
                return true;
        }
        return false;
    }

    private void CollectWaiting()
    {
        waiting.Clear();
        if (!receptionPositionProvider.IsLive())
            return;
        foreach (var group in receptionPositionProvider.PositionGroups)
        {
            if (!group.IsLive())
                continue;
            foreach (var position in group.Positions)
            {
                if (IsWaiting(position))
                    waiting.Add(position);
            }
        }
    }

    private static bool IsWaiting(ReceptionPosition position)
        => position.IsLive() && position.IsUnlocked && position.Patient is { IsWaitingAtReception: true };

    private void SetHighlight(ReceptionPosition? position)
    {
        Highlighted = position;
        if (waitingMarker.IsLive())
            waitingMarker.covered = position;
        if (!highlight.IsLive())
            return;
        if (position is not null)
            highlight.Target = position.Patient!.Transform;
        if (highlight.GameObject.ActiveSelf != (position is not null))
            highlight.GameObject.SetActive(position is not null);
    }
}

/// <summary>The page that lists the keyboard's keys; F1 or H opens and closes it.</summary>
public class KeysHelpPanel : GameUIPanelSingletone<KeysHelpPanel>
{
    /// <summary>Opens the page, or closes it when it is open.</summary>
    public void Toggle()
    {
        if (IsActive)
            Hide();
        else
            Show();
    }

    protected override void OnShow()
    {
    }

    protected override void OnHide()
    {
    }
}
