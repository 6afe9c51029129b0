namespace Bedside.Core;

/// <summary>Runs a designer-configured response list again and again, at random intervals drawn from a range.</summary>
public class ActionRepeater : Behaviour
{
    /// <summary>Minimum (x) and maximum (y) seconds of an interval, both included; the editor range is 0 to 600.</summary>
    public Vector2 durationRange = new(1f, 1f);

    /// <summary>Count real time instead of game time.</summary>
    public bool useUncaledTime;

    /// <summary>Seconds taken off the first interval's counter: positive delays the first run, negative brings it forward.</summary>
    public float offset;

    public ResponseList action = new();

    /// <summary>The current interval.</summary>
    public float duration;

    /// <summary>Time counted in the current interval.</summary>
    public float timer;

    /// <summary>Runs the action at once.</summary>
    public void RunAction() => action.Invoke();

    protected override void Start()
    {
        timer -= offset;
        duration = NextDuration();
    }

    protected override void Update()
    {
        timer += useUncaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (timer < duration)
            return;
        RunAction();
        timer = 0f;
        duration = NextDuration();
    }

    private float NextDuration() => Rng.Range(durationRange.X, durationRange.Y);
}
