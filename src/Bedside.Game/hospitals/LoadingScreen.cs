namespace Bedside.Hospitals;

/// <summary>
/// The page shown after buying the next hospital: a bar filled along a curve over a fixed time,
/// after which the new current hospital is loaded. The bar is a timed animation; the load itself
/// is synchronous.
/// </summary>
public class LoadingScreen : HospitalScreenBase
{
    /// <summary>The bar; its fill amount shows progress.</summary>
    public Image? fill;

    /// <summary>Seconds of game time from show to load.</summary>
    public float duration = 2f;

    /// <summary>Fill amount over normalised time (0 at show, 1 at the load).</summary>
    public AnimationCurve curve = new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    [NonCopied]
    private Routine? loading;

    /// <summary>True while the bar runs towards the load.</summary>
    public bool IsLoading => loading is { IsDone: false };

    protected override void ShowEventHandler()
    {
        // Shown twice, the bar starts over rather than loading twice.
        if (loading is not null)
            StopRoutine(loading);
        loading = StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        var shownAt = Time.GameTime;
        while (true)
        {
            // A bar of no length is done at once (0 / 0 would never reach 1).
            var s = duration > 0f ? (Time.GameTime - shownAt) / duration : 1f;
            if (fill.IsLive())
                fill.FillAmount = curve.Evaluate(s);
            if (s >= 1f)
                break;
            yield return null;
        }
        var manager = HospitalIndexManager.Instance;
        if (manager.IsLive())
            manager.LoadCurrentIndex();
        else
            Log.Error("LoadingScreen: there is no HospitalIndexManager to load the next hospital.");
    }
}
