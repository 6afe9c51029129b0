/*
 * Checks how panels open and close, how the static GameUIPanelsManager counts the open ones, and
 * how a PanelEvent reaches a panel through its connector. The panels' hooks, their own events and
 * the manager's events write into one shared journal, so a test can compare the order of calls
 * across them. The constructor loads the scene and keeps a reference to it, and the helper then
 * builds closed panels in that scene.
 */
using Bedside.UI;

namespace Bedside.Game.Tests.UI;

/// <summary>A panel that writes its hooks into a journal; <see cref="Popup"/> makes it a popup.</summary>
public sealed class JournalPanel : GameUIPanel
{
    [NonCopied]
    public List<string> Journal = [];

    public bool Popup;

    public override bool IsPopup => Popup;

    /// <summary>
    /// Records the count at the moment the hook runs, which shows whether the manager has already
    /// counted this panel.
    /// </summary>
    protected override void OnShow() => Journal.Add($"{Name}.OnShow count {GameUIPanelsManager.activePanels}");

    protected override void OnHide() => Journal.Add($"{Name}.OnHide count {GameUIPanelsManager.activePanels}");
}

public sealed class PanelTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new();
    private readonly List<string> journal = [];
    /// <summary>
    /// Kept in a field so that Dispose can remove the very delegate that was added; the manager's
    /// events are static and would otherwise keep writing to this journal after the test.
    /// </summary>
    private readonly Action anyShown;
    private readonly Action allHidden;
    private Scene scene = null!;

    public PanelTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("panels", s => scene = s));
        anyShown = () => journal.Add("any shown");
        allHidden = () => journal.Add("all hidden");
        GameUIPanelsManager.OnAnyPanelShow += anyShown;
        GameUIPanelsManager.OnAllPanelsHide += allHidden;
    }

    public void Dispose()
    {
        GameUIPanelsManager.OnAnyPanelShow -= anyShown;
        GameUIPanelsManager.OnAllPanelsHide -= allHidden;
        world.Dispose();
        state.Dispose();
    }

    private JournalPanel Panel(string name, bool popup = false)
    {
        var go = GameObject.CreateIn(scene, name);
        var content = GameObject.CreateIn(scene, name + " content");
        content.Transform.SetParent(go.Transform, false);
        // Starts with the content off, so that a show has something to switch on.
        content.SetActive(false);
        var panel = go.AddComponent<JournalPanel>();
        panel.content = content;
        panel.Journal = journal;
        panel.Popup = popup;
        panel.OpenedEvent += () => journal.Add($"{name} opened count {GameUIPanelsManager.activePanels}");
        panel.ClosedEvent += () => journal.Add($"{name} closed count {GameUIPanelsManager.activePanels}");
        return panel;
    }

    /// <summary>
    /// Showing a runs its hook and event at count 0, then raises the count to 1, which fires "any
    /// shown"; b goes from 1 to 2 and fires nothing. Hiding lowers the count before the hook, so a
    /// sees 1, and b, taking it from 1 to 0, is preceded by "all hidden". The popup sees 1 both
    /// times because it never changes the count.
    /// </summary>
    [Fact]
    public void TwoPanelsRaiseAnyShownOnceAndAllHiddenOnceAndPopupsAreNotCounted()
    {
        Assert.Equal(0, GameUIPanelsManager.activePanels);
        var a = Panel("a");
        var b = Panel("b");
        var popup = Panel("popup", popup: true);

        a.Show();
        popup.Show();
        b.Show();
        Assert.True(GameUIPanelsManager.IsAnyPanelActive);
        Assert.Equal(2, GameUIPanelsManager.activePanels);
        a.Hide();
        popup.Hide();
        b.Hide();

        // Opening counts last, closing first.
        Assert.Equal(
        [
            "a.OnShow count 0", "a opened count 0", "any shown",
            "popup.OnShow count 1", "popup opened count 1",
            "b.OnShow count 1", "b opened count 1",
            "a.OnHide count 1", "a closed count 1",
            "popup.OnHide count 1", "popup closed count 1",
            "all hidden", "b.OnHide count 0", "b closed count 0",
        ], journal);
        Assert.False(popup.content!.ActiveSelf);
        Assert.Equal(0, GameUIPanelsManager.activePanels);
    }

    [Fact]
    public void RepeatedOrSwitchedOffShowsAndHidesChangeNothingAndADestroyedOpenPanelLeavesTheCount()
    {
        var a = Panel("a");
        var off = Panel("off");
        off.GameObject.SetActive(false);

        // Hiding a panel that was never opened, showing one whose object is inactive and showing
        // an open one again must all leave the journal alone.
        a.Hide();
        off.Show();
        Assert.False(off.IsActive);
        a.Show();
        a.Show();
        Assert.Equal(1, GameUIPanelsManager.activePanels);
        Assert.True(a.content!.ActiveSelf);

        EngineObject.Destroy(a.GameObject);
        world.Step(1f / 60f);
        Assert.Equal(0, GameUIPanelsManager.activePanels);
        // Destroying the open panel lowers the count and raises "all hidden", but neither OnHide
        // nor the closed event is called.
        Assert.Equal(["a.OnShow count 0", "a opened count 0", "any shown", "all hidden"], journal);
    }

    [Fact]
    public void TheSinglePanelOperationsActOnTheLiveInstanceAndDoNothingWithoutOne()
    {
        var opened = 0;
        void Count() => opened++;
        UpgradePanel.ShowPanel();
        // With no live instance this registration is dropped, not stored for later; had it been
        // kept, the single counted opening below would be counted twice.
        UpgradePanel.RegisterOpenedListener(Count);

        var panel = GameObject.CreateIn(scene, "upgrades").AddComponent<UpgradePanel>();
        Assert.Same(panel, UpgradePanel.Instance);
        Assert.Null(ShoppingPanel.Instance);
        UpgradePanel.RegisterOpenedListener(Count);
        UpgradePanel.ShowPanel();
        UpgradePanel.HidePanel();
        UpgradePanel.UnregisterOpenedListener(Count);
        // Opens the panel once more without a listener, so it is destroyed while open and must
        // give its count back.
        UpgradePanel.ShowPanel();
        Assert.Equal(1, opened);

        EngineObject.Destroy(panel.GameObject);
        world.Step(1f / 60f);
        Assert.Null(UpgradePanel.Instance);
        Assert.Equal(0, GameUIPanelsManager.activePanels);
    }

    [Fact]
    public void TheConnectorEnabledLastOwnsTheSlotsAndDisablingEitherEmptiesThem()
    {
        var panelEvent = new PanelEvent();
        var first = Panel("first");
        var second = Panel("second");
        var firstConnector = first.GameObject.AddComponent<UIPanelEventConnector>();
        var secondConnector = second.GameObject.AddComponent<UIPanelEventConnector>();
        // Both connectors are switched off before they get the event, so the enabling order below
        // alone decides which panel owns the slots.
        firstConnector.Enabled = false;
        secondConnector.Enabled = false;
        firstConnector.panelEvent = panelEvent;
        secondConnector.panelEvent = panelEvent;

        firstConnector.Enabled = true;
        secondConnector.Enabled = true;
        panelEvent.Show();
        Assert.True(second.IsActive);
        Assert.False(first.IsActive);
        panelEvent.Hide();
        Assert.False(second.IsActive);

        // The first connector has not owned the slots since, yet disabling it empties them.
        firstConnector.Enabled = false;
        panelEvent.Show();
        Assert.False(second.IsActive);

        firstConnector.Enabled = true;
        panelEvent.Show();
        Assert.True(first.IsActive);
        // The first connector owns the slots now, yet destroying the second panel with its
        // connector still enabled empties them. The hide that follows reaches nobody, and the
        // first panel has to be closed directly.
        EngineObject.Destroy(second.GameObject);
        world.Step(1f / 60f);
        panelEvent.Hide();
        Assert.True(first.IsActive);
        first.Hide();
    }

    [Fact]
    public void ThePanelEventCallsOneListenerPerSlot()
    {
        var calls = new List<string>();
        var panelEvent = new PanelEvent();
        panelEvent.Show();
        // A second registration replaces the first, so "show 1" is never heard. Unregistering the
        // hide slot leaves the show slot working, and Clear empties that too.
        panelEvent.RegisterShowListener(() => calls.Add("show 1"));
        panelEvent.RegisterShowListener(() => calls.Add("show 2"));
        panelEvent.RegisterHideListener(() => calls.Add("hide"));
        panelEvent.Show();
        panelEvent.Hide();
        panelEvent.UnregisterHideListener();
        panelEvent.Hide();
        panelEvent.Show();
        panelEvent.Clear();
        panelEvent.Show();

        Assert.Equal(["show 2", "hide", "show 2"], calls);
    }
}
