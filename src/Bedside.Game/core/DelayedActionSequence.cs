namespace Bedside.Core;

/// <summary>
/// Runs designer-configured response lists one after another, each after its own game-time delay;
/// records without a delay run together with the one before.
/// </summary>
public class DelayedActionSequence : Behaviour
{
    /// <summary>One step: the wait before it, then its action.</summary>
    [Serializable]
    public class DelayedAction
    {
        public ResponseList action = new();
        public float delay;

        public ResponseList Action => action;

        public float Delay => delay;
    }

    public List<DelayedAction> actions = [];

    [NonCopied]
    private Routine? running;

    /// <summary>Stops the sequence already running, if any, and starts again from the first record.</summary>
    public void Run()
    {
        StopRoutine(running);
        running = StartRoutine(RunSequence());
    }

    private IEnumerator RunSequence()
    {
        for (var i = 0; i < actions.Count; i++)
        {
            var record = actions[i];
            if (record.Delay > 0f)
                yield return new WaitForSeconds(record.Delay);
            record.Action.Invoke();
        }
    }
}
