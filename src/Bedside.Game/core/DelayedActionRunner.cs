namespace Bedside.Core;

/// <summary>Runs a designer-configured response list a number of game-time seconds after each <see cref="Run"/>.</summary>
public class DelayedActionRunner : Behaviour
{
    public ResponseList action = new();

    /// <summary>Seconds of game time before the action runs.</summary>
    public float delay;

    /// <summary>Starts an independent wait; calling again does not cancel earlier ones.</summary>
    public void Run() => RunRoutine(RunAfterDelay());

    private IEnumerator RunAfterDelay()
    {
        yield return new WaitForSeconds(delay);
        action.Invoke();
    }
}
