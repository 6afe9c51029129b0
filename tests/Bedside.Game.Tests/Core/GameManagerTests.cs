/*
 * Pins down the state machine of GameManager: which changes of state are accepted, and what
 * accepted and refused requests do to subscribers, ScriptableEvents and the time scale. The
 * constructor attaches recorders to the three events, Load builds a scene with one manager wired
 * to them, and the tests write states and compare the two lists. Load subscribes after the scene
 * is built, so what happens while the manager wakes does not appear in told.
 */
using Bedside.Core;
using static Bedside.Core.GameManager.GameStateEnum;
using State = Bedside.Core.GameManager.GameStateEnum;

namespace Bedside.Game.Tests.Core;

public sealed class GameManagerTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new();
    /// <summary>
    /// The fields won and paused hide the enum members of the same name imported by using static,
    /// which is why those states are written State.won and State.paused.
    /// </summary>
    private readonly ScriptableEvent won = new();
    private readonly ScriptableEvent over = new();
    private readonly ScriptableEvent paused = new();
    private readonly List<string> raised = [];
    private readonly List<State> told = [];

    public GameManagerTests()
    {
        // Here += assigns to a readonly field, which C# permits in a constructor but not in an
        // ordinary method.
        won += () => raised.Add("won");
        over += () => raised.Add("over");
        paused += () => raised.Add("paused");
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    private GameManager Load(State startState = playing)
    {
        GameManager? manager = null;
        world.Scenes.LoadScene(new SceneDefinition("hospital", scene =>
        {
            // The fields are set inside the build callback, before the manager wakes, so the
            // loaded game already reports startState.
            manager = GameObject.CreateIn(scene, "game").AddComponent<GameManager>();
            manager.gameWonEvent = won;
            manager.gameOverEvent = over;
            manager.gamePausedEvent = paused;
            manager.startState = startState;
        }));
        manager!.GameStateChanged += told.Add;
        return manager;
    }

    public static TheoryData<State, State, bool> Transitions()
    {
        // Requested state -> the current states it may be entered from.
        var allowed = new Dictionary<State, State[]>
        {
            [notPlaying] = [notPlaying, playing, State.paused, State.won, lost],
            [playing] = [notPlaying, State.paused],
            [State.paused] = [playing],
            [State.won] = [playing, State.paused],
            [lost] = [playing, State.paused],
        };
        var data = new TheoryData<State, State, bool>();
        foreach (var to in Enum.GetValues<State>())
        {
            foreach (var from in Enum.GetValues<State>())
                data.Add(from, to, allowed[to].Contains(from));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Transitions))]
    public void TransitionTable(State from, State to, bool allowed) => Assert.Equal(allowed, GameManager.CanSwitchTo(from, to));

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void OutOfRangeStatesAreNeverAllowed(int value)
    {
        foreach (var from in Enum.GetValues<State>())
            Assert.False(GameManager.CanSwitchTo(from, (State)value));
    }

    [Fact]
    public void AcceptedChangesNotifyRaiseAndDriveTheTimeScale()
    {
        var game = Load();
        Assert.Equal(playing, game.GameState);
        Assert.True(GameManager.IsPlaying);

        game.GameState = State.paused;
        Assert.Equal(0f, Time.TimeScale);
        game.GameState = playing;
        Assert.Equal(1f, Time.TimeScale);
        game.GameState = State.won;
        game.GameState = notPlaying;
        // Repeating notPlaying is an accepted change, so told lists it twice. Changes to playing
        // and notPlaying raise none of the three events, which leaves three entries in raised for
        // seven changes.
        game.GameState = notPlaying;
        game.GameState = playing;
        game.GameState = lost;

        Assert.Equal([State.paused, playing, State.won, notPlaying, notPlaying, playing, lost], told);
        Assert.Equal(["paused", "won", "over"], raised);
    }

    [Fact]
    public void RefusedRequestsChangeNothingButReapplyTheTimeScale()
    {
        var game = Load();
        game.GameState = playing;
        game.GameState = State.paused;
        // Drops the records of the accepted pause, so that the empty lists below speak for the
        // refused requests alone.
        told.Clear();
        raised.Clear();

        // Someone else moved the time scale; a refused request still puts it back for the paused state.
        Time.TimeScale = 1f;
        game.GameState = State.paused;
        Assert.Equal(0f, Time.TimeScale);
        game.GameState_Int = 7;
        game.GameState_Int = -1;
        Assert.Equal(State.paused, game.GameState);
        Assert.Empty(told);
        Assert.Empty(raised);

        // The number 3 is won, which may follow paused and lets time run again. The pause
        // requested next is refused, since paused can be entered from playing alone.
        game.GameState_Int = 3;
        game.GameState = State.paused;
        Assert.Equal(State.won, game.GameState);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void PausedStartStateWaitsForTheNextWriteToStopTime()
    {
        var game = Load(State.paused);
        Assert.Equal(State.paused, game.GameState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(raised);
        // Loading takes over the start state without touching the time scale or raising the pause
        // event; SetTimeScale then works the scale out from the current state.
        game.SetTimeScale();
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void DestroyingAPausedSceneNotifiesNotPlayingAndReleasesTime()
    {
        var game = Load();
        game.GameState = State.paused;
        told.Clear();
        // Loading the next scene destroys the manager, which reports notPlaying on its way out.
        // The new scene has no manager, so Instance ends as null.
        world.Scenes.LoadScene(new SceneDefinition("next", _ => { }));
        Assert.Equal([notPlaying], told);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(GameManager.Instance);
        Assert.False(GameManager.IsPlaying);
    }

    [Fact]
    public void SecondInstanceLogsAndTheFirstStaysRegistered()
    {
        using var log = Log.Capture();
        GameManager? first = null, second = null;
        world.Scenes.LoadScene(new SceneDefinition("two", scene =>
        {
            first = GameObject.CreateIn(scene, "a").AddComponent<GameManager>();
            second = GameObject.CreateIn(scene, "b").AddComponent<GameManager>();
            // The second manager still takes its own start state and stays alive; it just does not
            // replace the first as Instance.
            second.startState = State.paused;
        }));
        Assert.Same(first, GameManager.Instance);
        Assert.Equal(State.paused, second!.GameState);
        Assert.True(second.IsLive());
        Assert.Equal(["There shouldn't be two instances of GameManager!"], log.Errors);
    }

    [Fact]
    public void PausedGameFreezesGameTimeButNotRealTime()
    {
        var game = Load();
        game.GameState = State.paused;
        world.Run(2, 0.25f);
        var gameTime = Time.GameTime;
        var realTime = Time.RealTime;
        // Four steps of 0.25 add 1 second of real time, while a time scale of 0 adds nothing to
        // game time.
        world.Run(4, 0.25f);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(realTime + 1f, Time.RealTime);
    }
}
