namespace Bedside.Hospitals;

/// <summary>
/// The full reset of the saved game, bound to a scene control: every key is deleted, the kept
/// hospital index goes and the boot scene is loaded again. Objects of the old scene save while
/// they are torn down (the wallet does), so the first <see cref="GameResetter"/> created after a
/// reset deletes every key once more.
/// </summary>
// It wakes before every other component, so none of them reads a key the reset is about to delete.
[ExecutionOrder(-3000)]
public class GameResetter : Behaviour
{
    /// <summary>Set by <see cref="ResetGame"/> until the next resetter has deleted the keys once more (process-wide).</summary>
#pragma warning disable CA2211 // A process-wide flag shared by every resetter.
    public static bool wasReset;
#pragma warning restore CA2211

    /// <summary>Deletes every saved key, destroys the hospital index and loads the boot scene (build index 0).</summary>
    public void ResetGame()
    {
        ClearStore();
        var manager = HospitalIndexManager.Instance;
        if (manager.IsLive())
            DestroyImmediate(manager.GameObject);
        wasReset = true;
        SceneManager.LoadScene(0);
    }

    protected override void Awake()
    {
        if (!wasReset)
            return;
        ClearStore();
        wasReset = false;
    }

    private static void ClearStore()
    {
        Prefs.Flush();
        Prefs.DeleteAll();
        Prefs.Flush();
    }
}
