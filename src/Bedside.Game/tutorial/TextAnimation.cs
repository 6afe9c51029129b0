namespace Bedside.Tutorial;

/// <summary>
/// Reveals the label on its object character by character, on real time so that it runs while
/// the game is paused, and announces when every character shows.
/// </summary>
public class TextAnimation : Behaviour
{
    /// <summary>Seconds of real time before the first character appears.</summary>
    public float delay;

    /// <summary>Seconds of real time between two characters.</summary>
    public float timeBetweenChars = 0.03f;

    /// <summary>The label on the same object, found at creation.</summary>
    [NonCopied]
    public Label? textComponent;

    /// <summary>Set on the component's first frame.</summary>
    [NonCopied]
    public bool isAfterStart;

    // Built once at creation: later changes of the two times have no effect.
    [NonCopied]
    private WaitForSecondsRealtime? delayWait;

    [NonCopied]
    private WaitForSecondsRealtime? charWait;

    [NonCopied]
    private Routine? reveal;

    private readonly Func<bool> hasStarted;

    public TextAnimation() => hasStarted = () => isAfterStart;

    /// <summary>Raised when every character has been revealed.</summary>
    public event Action? AnimationFinishedEvent;

    /// <summary>True while a reveal runs.</summary>
    public bool IsAnimating => reveal is { IsDone: false };

    /// <summary>Stops the running reveal and starts a new one from the first character.</summary>
    public void Animate()
    {
        StopRoutine(reveal);
        reveal = null;
        // Hidden at once, so the new text never shows whole for the frame before the reveal begins.
        if (textComponent.IsLive())
            textComponent.MaxVisibleCharacters = 0;
        if (GameObject.ActiveInHierarchy)
            reveal = StartRoutine(Reveal());
    }

    protected override void Awake()
    {
        textComponent = GetComponent<Label>();
        delayWait = new WaitForSecondsRealtime(delay);
        charWait = new WaitForSecondsRealtime(timeBetweenChars);
    }

    protected override void Start() => isAfterStart = true;

    private IEnumerator Reveal()
    {
        if (!isAfterStart)
            yield return new WaitUntil(hasStarted);
        else
            yield return null;
        var label = textComponent;
        if (!label.IsLive())
            yield break;
        label.MaxVisibleCharacters = 0;
        yield return null;
        yield return delayWait;
        var count = label.CharacterCount;
        for (var i = 0; i < count; i++)
        {
            label.MaxVisibleCharacters = i + 1;
            yield return charWait;
        }
        label.MaxVisibleCharacters = -1;
        reveal = null;
        AnimationFinishedEvent?.Invoke();
    }
}
