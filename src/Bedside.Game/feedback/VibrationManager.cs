using Bedside.Platform;

namespace Bedside.Feedback;

/// <summary>
/// Turns vibration requests into one-shot vibrations of the device through the platform's
/// vibrator service, at most one per <see cref="minInterval"/> seconds of real time: requests
/// inside the interval are dropped, not queued, and the interval runs on while the game is
/// paused. Requests are dropped too while the player's vibration switch is off
/// (<see cref="FeedbackSettings.IsVibrationOn"/>). One per scene, reachable through <see cref="Instance"/>.
/// </summary>
public class VibrationManager : Behaviour
{
    private const string OneShotFunction = "createOneShot";

    /// <summary>Minimum real time in seconds between two vibrations.</summary>
    public float minInterval = 0.1f;

    private IVibratorService? vibrator;
    private int defaultAmplitude;

    // The lowest float, so that the first request always passes the interval test.
    private float lastVibrationTime = float.MinValue;

    public static VibrationManager? Instance { get; private set; }

    /// <summary>The system is above API level 25 and vibrates through vibration effects.</summary>
    public bool IsNewSDK { get; private set; }

    private bool HasVibrator => vibrator?.HasVibrator ?? false;

    /// <summary>A vibration of <paramref name="milliseconds"/> at the system's default amplitude; nothing without a manager.</summary>
    public static void CreateOneShot(long milliseconds)
    {
        var manager = Instance;
        if (manager.IsLive())
            CreateOneShot(milliseconds, manager.defaultAmplitude);
    }

    /// <summary>A vibration of <paramref name="milliseconds"/> at <paramref name="amplitude"/> (older systems ignore the amplitude). A duration of 0 or less does nothing.</summary>
    public static void CreateOneShot(long milliseconds, int amplitude)
    {
        if (milliseconds <= 0)
            return;
        var manager = Instance;
        if (manager.IsLive())
            manager.CreateVibrationEffect(OneShotFunction, [milliseconds, amplitude]);
    }

    protected override void Awake()
    {
        if (Instance.IsLive() && Instance != this)
        {
            Log.Error("There are two instances of singleton class VibrationManager!");
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void OnEnable()
    {
        // The service is looked up each time the manager is switched on, as the platform's handles are.
        vibrator = VibratorService.Current;
        IsNewSDK = vibrator.SdkInt > 25;
        defaultAmplitude = IsNewSDK ? vibrator.DefaultAmplitude : 0;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private void CreateVibrationEffect(string function, object[] args)
    {
        if (!FeedbackSettings.IsVibrationOn)
            return;
        var now = Time.RealTime;
        if (now - lastVibrationTime < minInterval)
            return;
        // The interval starts even when the device turns out to have no vibrator.
        lastVibrationTime = now;
        if (!HasVibrator)
            return;
        if (IsNewSDK)
            vibrator!.VibrateEffect(function, args);
        else
            vibrator!.Vibrate((long)args[0]);
    }

    // Nothing calls it; kept for the platform's full vibrator surface.
    private void Cancel() => vibrator?.Cancel();
}
