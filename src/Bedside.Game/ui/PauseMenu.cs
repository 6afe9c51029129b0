using Bedside.Core;

namespace Bedside.UI;

/// <summary>
/// The pause panel: Resume, Settings, Statistics and Quit over a veil, with the game standing
/// still behind it. Opening it puts the game manager in its paused state and the time scale at 0;
/// closing it gives back exactly the time scale that was set before (0 under a greeting page).
/// Settings and Statistics hide the pause page and open their panel over the still game; the page
/// comes back when that panel closes. The Statistics row shows only when a
/// <see cref="statisticsPanel"/> is set.
/// With the saved "pause when the window is in the background" switch on, losing the window's
/// focus or going to the background pauses the game.
/// </summary>
public class PauseMenu : GameUIPanel
{
    /// <summary>The saved switch: 1 pauses the game when its window loses the focus or is minimised; off by default.</summary>
    public const string PauseInBackgroundKey = "PauseInBackground";

    /// <summary>The Statistics row, shown only when there is a <see cref="statisticsPanel"/>.</summary>
    public GameObject? statisticsRow;

    /// <summary>The rows from top to bottom; the visible ones are stacked evenly on the card each time it opens.</summary>
    public List<RectTransform> rows = [];

    /// <summary>Space between the centres of two rows, in canvas units.</summary>
    public float rowSpacing = 190f;

    /// <summary>
    /// The drawing order of a panel opened from here while it is up: over the rest of the interface
    /// and the tutorial overlay (whose taps it would otherwise not get), under the pause canvas's own dialogs.
    /// </summary>
    public int raisedSortingOrder = 250;

    /// <summary>Opened by the Settings row.</summary>
    public Setting? settings;

    /// <summary>What the Statistics row opens; without one the row is hidden.</summary>
    public GameUIPanel? statisticsPanel;

    [NonCopied]
    private float timeScaleBefore = 1f;

    [NonCopied]
    private bool pausedGameManager;

    // The panel opened from here and shown instead of the pause page until it closes.
    [NonCopied]
    private IEscapeClosable? opened;

    [NonCopied]
    private Canvas? raised;

    public static PauseMenu? Instance { get; private set; }

    /// <summary>The saved switch, read from the store each time.</summary>
    public static bool PauseInBackground
    {
        get => SaveKeys.GetBool(PauseInBackgroundKey, false);
        set => SaveKeys.SetBool(PauseInBackgroundKey, value);
    }

    public bool HasStatistics => statisticsPanel.IsLive();

    /// <summary>While a panel opened from here is up, Escape closes that panel first.</summary>
    public override bool IsOpenForEscape => IsActive && opened is null;

    public void Pause() => Show();

    public void Resume() => Hide();

    public void OpenSettings()
    {
        if (!IsActive || !settings.IsLive())
            return;
        if (!settings.isOpen)
            settings.OnGearClick();
        OpenedFromPause(settings);
    }

    public void OpenStatistics()
    {
        if (!IsActive || !statisticsPanel.IsLive())
            return;
        statisticsPanel.Show();
        OpenedFromPause(statisticsPanel);
    }

    /// <summary>Ends the game: behaviours hear the quit (the wallet saves) and the window closes.</summary>
    public void Quit() => Application.Quit();

    protected override void Awake()
    {
        if (Instance.IsLive() && Instance != this)
            Log.Warning($"A second pause panel on {Name}; the first one stays the one the keys open.");
        else
            Instance = this;
    }

    protected override void Update()
    {
        // The panel opened from here was closed (by its own control, a tap outside or Escape): the page comes back.
        if (opened is not null && IsActive && (opened is EngineObject { IsDestroyed: true } || !opened.IsOpenForEscape))
        {
            opened = null;
            Lower();
            content?.SetActive(true);
        }
    }

    protected override void OnShow()
    {
        timeScaleBefore = Time.TimeScale;
        var game = GameManager.Instance;
        pausedGameManager = game.IsLive() && game.GameState == GameManager.GameStateEnum.playing;
        if (pausedGameManager)
            game!.GameState = GameManager.GameStateEnum.paused;
        Time.TimeScale = 0f;
        opened = null;
        statisticsRow?.SetActive(HasStatistics);
        StackRows();
    }

    protected override void OnHide()
    {
        // Resuming (P) while a panel opened from here is up closes it too.
        if (opened is not null && opened is not EngineObject { IsDestroyed: true } && opened.IsOpenForEscape)
            opened.CloseForEscape();
        opened = null;
        Lower();
        RestoreTime();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && PauseInBackground)
            Pause();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && PauseInBackground)
            Pause();
    }

    protected override void OnDestroy()
    {
        // Torn down while open (a scene change): the next scene must not inherit a stopped clock.
        if (IsActive)
            RestoreTime();
        base.OnDestroy();
        if (Instance == this)
            Instance = null;
    }

    private void OpenedFromPause(IEscapeClosable panel)
    {
        if (!panel.IsOpenForEscape)
            return;
        opened = panel;
        // The whole page goes, veil too, so the panel takes the clicks.
        content?.SetActive(false);
        if (panel is Component component)
        {
            raised = component.GetComponent<Canvas>() ?? component.GameObject.AddComponent<Canvas>();
            raised.OverrideSorting = true;
            raised.SortingOrder = raisedSortingOrder;
        }
    }

    // Back in its place in the interface it belongs to.
    private void Lower()
    {
        if (raised.IsLive())
            raised.OverrideSorting = false;
        raised = null;
    }

    private void RestoreTime()
    {
        var game = GameManager.Instance;
        if (pausedGameManager && game.IsLive() && game.GameState == GameManager.GameStateEnum.paused)
            game.GameState = GameManager.GameStateEnum.playing;
        pausedGameManager = false;
        Time.TimeScale = timeScaleBefore;
    }

    private void StackRows()
    {
        var visible = 0;
        foreach (var row in rows)
        {
            if (row.IsLive() && row.GameObject.ActiveSelf)
                visible++;
        }
        var y = (visible - 1) * rowSpacing * 0.5f;
        foreach (var row in rows)
        {
            if (!row.IsLive() || !row.GameObject.ActiveSelf)
                continue;
            row.AnchoredPosition = new Vector2(row.AnchoredPosition.X, y - 60f);
            y -= rowSpacing;
        }
    }
}
