namespace Bedside.Tutorial;

/// <summary>
/// One step of a <see cref="Tutorial"/>: it shows what it asks for on the overlay, then waits
/// until it is told that the player did it, and raises <see cref="StepFinished"/>.
/// </summary>
public abstract class TutorialStep : Behaviour
{
    /// <summary>Raised when the step is done; the tutorial moves on.</summary>
    public event Action? StepFinished;

    /// <summary>The overlay the step draws on, given by <see cref="Initialize"/>.</summary>
    public TutorialProvider? Provider { get; private set; }

    /// <summary>Called by the tutorial before its first step runs.</summary>
    public virtual void Initialize(TutorialProvider? provider) => Provider = provider;

    /// <summary>Shows the step.</summary>
    public abstract void Run();

    /// <summary>Ends the step.</summary>
    public virtual void Finish() => StepFinished?.Invoke();

    /// <summary>Does what the step's skip setting says, for scene wiring; the tutorial itself never skips.</summary>
    public abstract void Skip();
}
