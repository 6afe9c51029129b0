namespace Bedside.Core;

/// <summary>
/// The coarse state of play of the loaded hospital scene. It guards the allowed transitions,
/// tells listeners about each accepted change, raises the matching shared event for pause, win
/// and loss, and drives the time scale so that a paused game stands still.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>The states of play, stored as integers so that scene controls can request them.</summary>
    public enum GameStateEnum
    {
        notPlaying = 0,
        playing = 1,
        paused = 2,
        won = 3,
        lost = 4,
    }

    /// <summary>Configured in the scene; the start panel raises the run-once start signal instead.</summary>
    public ScriptableEvent? gameStartEvent;

    /// <summary>Raised on entering <see cref="GameStateEnum.won"/>.</summary>
    public ScriptableEvent? gameWonEvent;

    /// <summary>Raised on entering <see cref="GameStateEnum.lost"/>.</summary>
    public ScriptableEvent? gameOverEvent;

    /// <summary>Raised on entering <see cref="GameStateEnum.paused"/>.</summary>
    public ScriptableEvent? gamePausedEvent;

    /// <summary>The state taken at creation, without the transition rule.</summary>
    public GameStateEnum startState = GameStateEnum.playing;

    private GameStateEnum gameState = GameStateEnum.playing;

    /// <summary>Told the new state after every accepted change, in subscription order.</summary>
    public event Action<GameStateEnum>? GameStateChanged;

    /// <summary>The registered instance, or none.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>True when the registered instance is playing; false when there is none.</summary>
    public static bool IsPlaying => Instance.IsLive() && Instance.GameState == GameStateEnum.playing;

    /// <summary>Reading gives the current state; writing requests a transition and always re-applies the time scale.</summary>
    public GameStateEnum GameState
    {
        get => gameState;
        set
        {
            if (CanSwitchTo(gameState, value))
            {
                gameState = value;
                GameStateChanged?.Invoke(value);
                switch (value)
                {
                    case GameStateEnum.paused:
                        RaiseStateEvent(gamePausedEvent, nameof(gamePausedEvent));
                        break;
                    case GameStateEnum.won:
                        RaiseStateEvent(gameWonEvent, nameof(gameWonEvent));
                        break;
                    case GameStateEnum.lost:
                        RaiseStateEvent(gameOverEvent, nameof(gameOverEvent));
                        break;
                }
            }
            SetTimeScale();
        }
    }

    /// <summary>Requests a state by its integer, for scene controls that can only pass integers.</summary>
#pragma warning disable CA1044 // Write-only on purpose: controls only ever request.
    public int GameState_Int
    {
        set => GameState = (GameStateEnum)value;
    }
#pragma warning restore CA1044

    /// <summary>The transition rule: whether the state may change from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static bool CanSwitchTo(GameStateEnum from, GameStateEnum to) => to switch
    {
        GameStateEnum.notPlaying => true,
        GameStateEnum.playing => from is GameStateEnum.notPlaying or GameStateEnum.paused,
        GameStateEnum.paused => from == GameStateEnum.playing,
        GameStateEnum.won or GameStateEnum.lost => from is GameStateEnum.playing or GameStateEnum.paused,
        _ => false,
    };

    /// <summary>Time scale 0 while paused, else 1.</summary>
    public void SetTimeScale() => Time.TimeScale = gameState == GameStateEnum.paused ? 0f : 1f;

    protected override void Awake()
    {
        if (Instance.IsLive() && Instance != this)
            Log.Error("There shouldn't be two instances of GameManager!");
        else
            Instance = this;
        gameState = startState;
    }

    protected override void OnDestroy()
    {
        // Through the setter, so that listeners hear it and a paused game is released before the next scene.
        GameState = GameStateEnum.notPlaying;
        if (Instance == this)
            Instance = null;
    }

    private void RaiseStateEvent(ScriptableEvent? stateEvent, string field)
    {
        if (stateEvent is null)
        {
            Log.Error($"GameManager on {Name}: {field} is not set.");
            return;
        }
        stateEvent.Invoke();
    }
}
