/*
 * Tests two hand-overs between pages: a UIScreen that opens and closes through events, and the
 * move from the start overlay to the gameplay overlay. ScreenTests builds a screen with or without
 * an animator, because that decides whether a hide ends in the same call or only when the hide
 * clip calls back. StartTests loads both panels along with the events manager, and a listener on
 * the start event records what is open at that moment.
 */
using Bedside.Core;
using Bedside.Engine.Animation;
using Bedside.UI;

namespace Bedside.Game.Tests.UI;

public sealed class ScreenTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly ProcessState state = new();
    private readonly World world = new();
    private readonly List<string> journal = [];
    private readonly ScriptableEvent showEvent = new();
    private readonly ScriptableEvent hideEvent = new();
    private Scene scene = null!;

    public ScreenTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("screens", s => scene = s));
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    private UIScreen Screen(bool withAnimator)
    {
        // Built switched off, so that its creation call sees the wiring, as in a loaded scene.
        var go = GameObject.CreateIn(scene, "screen");
        go.SetActive(false);
        var content = GameObject.CreateIn(scene, "page");
        content.Transform.SetParent(go.Transform, false);
        content.SetActive(false);
        if (withAnimator)
        {
            // The hide animation ends with the call back into the screen.
            var machine = new AnimatorStateMachine();
            // Hide runs through the state machine: the trigger moves Shown to Hiding, whose 0.3 s
            // clip calls OnHidden by name at its very end, and the exit-time transition then
            // returns to Shown, ready for another round.
            machine.AddState("Shown").Transitions.Add(new AnimatorTransition("Hiding", new AnimatorCondition(UIScreen.HideTrigger, AnimatorConditionMode.If)));
            machine.AddState("Hiding", new AnimationClip("Hide", 0.3f).AddEvent(0.3f, nameof(UIScreen.OnHidden)))
                .Transitions.Add(new AnimatorTransition("Shown").WithExitTime());
            go.AddComponent<Animator>().Controller = machine;
        }
        var screen = go.AddComponent<UIScreen>();
        screen.content = content;
        screen.showEvent = showEvent;
        screen.hideEvent = hideEvent;
        screen.animator = go.GetComponent<Animator>();
        // The listener notes the page's state when it is told, so the journal proves that the page
        // is switched before the owner hears of it.
        screen.OnShow.AddListener(() => journal.Add($"shown, page {(content.ActiveSelf ? "on" : "off")}"));
        screen.OnHide.AddListener(() => journal.Add($"hidden, page {(content.ActiveSelf ? "on" : "off")}"));
        go.SetActive(true);
        return screen;
    }

    [Fact]
    public void WithoutAnAnimatorAHideSwitchesThePageOffAndTellsTheOwnerInTheSameCall()
    {
        var screen = Screen(withAnimator: false);
        showEvent.Invoke();
        hideEvent.Invoke();

        Assert.Equal(["shown, page on", "hidden, page off"], journal);
        EngineObject.Destroy(screen.GameObject);
        world.Step(Frame);
        // The event outlives the destroyed screen; the count of 2 below shows that the screen no
        // longer listens to it.
        showEvent.Invoke();
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void WithAnAnimatorThePageStaysUntilTheHideAnimationEnds()
    {
        var screen = Screen(withAnimator: true);
        world.Step(Frame);
        screen.Show();
        screen.Hide();
        Assert.Equal(["shown, page on"], journal);

        // Two steps of 0.1 s reach 0.2 s, short of the 0.3 s clip, so the page is still on. Three
        // more pass the clip's end, where the event switches it off.
        world.Run(2, Frame);
        Assert.True(screen.content!.ActiveSelf);
        world.Run(3, Frame);
        Assert.Equal(["shown, page on", "hidden, page off"], journal);
    }
}

public sealed class StartTests : IDisposable
{
    private readonly ProcessState state = new();
    private readonly World world = new();
    private StartPanel start = null!;
    private GamePlayPanel gameplay = null!;

    public StartTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("start", scene =>
        {
            // The start event is assigned while the scene is still being built, so it is in place
            // before the first step.
            GameObject.CreateIn(scene, "events").AddComponent<GameEventsManager>().gameStartEvent = new GameStartEvent();
            start = Panel<StartPanel>(scene, "start");
            gameplay = Panel<GamePlayPanel>(scene, "gameplay");
        }));
        world.Step(1f / 60f);
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    /// <summary>
    /// Gives either panel type the same layout, an owner object with a separate content child, so
    /// that hiding the page leaves the owner alive.
    /// </summary>
    private static T Panel<T>(Scene scene, string name)
        where T : GameUIPanel, new()
    {
        var go = GameObject.CreateIn(scene, name);
        var content = GameObject.CreateIn(scene, name + " content");
        content.Transform.SetParent(go.Transform, false);
        var panel = go.AddComponent<T>();
        panel.content = content;
        return panel;
    }

    [Fact]
    public void TapToStartHidesTheStartOverlayBeforeTheStartEventOpensTheGameplayOverlay()
    {
        start.Show();
        var seen = new List<string>();
        // Takes its snapshot inside the event, since checks made after the tap could not tell
        // which overlay changed first.
        GameStartEvent.Register(() => seen.Add($"start open {start.IsActive}, start page {start.content!.ActiveSelf}, gameplay open {gameplay.IsActive}"));

        start.TapToStart();
        // The second tap must not raise the event again; the list below holds just one entry.
        start.TapToStart();

        Assert.Equal(["start open False, start page False, gameplay open True"], seen);
        Assert.True(gameplay.content!.ActiveSelf);
        // The start panel has left the count and the gameplay panel has joined it, so it is 1 and
        // not 2.
        Assert.Equal(1, GameUIPanelsManager.activePanels);
    }
}
