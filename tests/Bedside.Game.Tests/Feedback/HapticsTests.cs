/*
 * Checks vibration requests and camera shakes, which share the vibration switch. A recording
 * service takes the place of the device, so tests can set its hardware and system version and read
 * back the calls. Load creates a scene with one VibrationManager, whose minimum interval decides
 * which requests pass. Time moves in explicit steps, so two requests without a step between them
 * fall at the same moment, and several tests use that to see whether the first one started the
 * interval.
 */
using Bedside.Core;
using Bedside.Feedback;
using Bedside.Platform;

namespace Bedside.Game.Tests.Feedback;

public sealed class HapticsTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new();
    private readonly RecordingVibratorService vibrator = new();
    private VibrationManager manager = null!;
    private Scene scene = null!;

    public HapticsTests()
    {
        VibratorService.Current = vibrator;
    }

    public void Dispose()
    {
        world.Dispose();
        VibratorService.Current = null!;
        state.Dispose();
    }

    /// <summary>
    /// The interval is set inside the scene callback, so it is in place before the first step.
    /// </summary>
    private void Load(float minInterval = 0.1f)
    {
        world.Scenes.LoadScene(new SceneDefinition("haptics", s =>
        {
            scene = s;
            manager = GameObject.CreateIn(s, "Vibration").AddComponent<VibrationManager>();
            manager.minInterval = minInterval;
        }));
    }

    [Fact]
    public void RequestsInsideTheIntervalAreDroppedOnRealTime()
    {
        Load();
        Time.TimeScale = 0f; // the interval runs on while the game stands still
        world.Step(0.05f);
        VibrationManager.CreateOneShot(30);
        world.Step(0.05f);
        VibrationManager.CreateOneShot(30); // 0.05 s after the first
        // The dropped request must not restart the interval: this third one comes 0.07 s after it,
        // which would be too early, but 0.12 s after the one that went through.
        world.Step(0.07f);
        VibrationManager.CreateOneShot(50); // 0.12 s after the first
        Time.TimeScale = 1f;

        // The tuples hold the effect function, the duration and the amplitude; the second request
        // of 30 is missing.
        Assert.Equal(
            [("createOneShot", 30L, -1), ("createOneShot", 50L, -1)],
            vibrator.Calls.Select(c => (c.EffectFunction!, (long)c.Args[0], (int)c.Args[1])));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-5L)]
    public void ANonPositiveDurationDoesNothingAndDoesNotStartTheInterval(long duration)
    {
        Load();
        world.Step(0.02f);
        new VibrationProperties { duration = duration }.Vibrate();
        Assert.Empty(vibrator.Calls);
        // Sent in the same frame as the refused one, so it gets through only if that one left the
        // interval alone.
        new VibrationProperties { duration = 40 }.Vibrate();
        Assert.Single(vibrator.Calls);
    }

    /// <summary>
    /// The border lies between 25 and 26. Up to 25 the call carries just the duration; from 26 on
    /// it goes through an effect that also takes the default amplitude, here 77.
    /// </summary>
    [Theory]
    [InlineData(25, null, new object[] { 40L })]
    [InlineData(26, "createOneShot", new object[] { 40L, 77 })]
    public void OlderSystemsVibrateForADurationAndNewerOnesWithAOneShotEffect(int sdk, string? function, object[] args)
    {
        // Set before Load so that the manager finds these values when it starts.
        vibrator.SdkInt = sdk;
        vibrator.DefaultAmplitude = 77;
        Load();
        VibrationManager.CreateOneShot(40);
        var call = Assert.Single(vibrator.Calls);
        Assert.Equal("vibrate", call.Method);
        Assert.Equal(function, call.EffectFunction);
        Assert.Equal(args, call.Args);
        Assert.Equal(sdk > 25, manager.IsNewSDK);
    }

    [Fact]
    public void WithoutHardwareARequestStillStartsTheInterval()
    {
        // The first request reaches no device but counts. At 0.05 s the hardware is back and the
        // request is still dropped; at 0.11 s the interval of 0.1 s is over and one call is made.
        vibrator.HasVibrator = false;
        Load();
        VibrationManager.CreateOneShot(40);
        vibrator.HasVibrator = true;
        world.Step(0.05f);
        VibrationManager.CreateOneShot(40);
        Assert.Empty(vibrator.Calls);
        world.Step(0.06f);
        VibrationManager.CreateOneShot(40);
        Assert.Single(vibrator.Calls);
    }

    [Fact]
    public void TheVibrationSwitchDropsRequestsWithoutStartingTheInterval()
    {
        Load();
        FeedbackSettings.IsVibrationOn = false;
        Assert.Equal(0, Prefs.GetInt(SaveKeys.Vibrate));
        VibrationManager.CreateOneShot(40);
        FeedbackSettings.IsVibrationOn = true;
        // No step has passed since the dropped request, so this call shows that a switched-off
        // vibration leaves the interval unstarted, unlike missing hardware.
        VibrationManager.CreateOneShot(40);
        Assert.Single(vibrator.Calls);
    }

    [Fact]
    public void ASecondManagerLogsAndRemovesItselfAndNoManagerMeansNoVibration()
    {
        Load();
        using var log = Log.Capture();
        var second = GameObject.CreateIn(scene, "Vibration 2").AddComponent<VibrationManager>();
        world.Step(0.02f);
        Assert.Equal(["There are two instances of singleton class VibrationManager!"], log.Errors);
        Assert.False(second.IsLive());
        Assert.Same(manager, VibrationManager.Instance);

        // Immediate destruction leaves no manager for the request on the next line, without
        // waiting for a step.
        EngineObject.DestroyImmediate(manager.GameObject);
        VibrationManager.CreateOneShot(40);
        Assert.Empty(vibrator.Calls);
    }

    [Fact]
    public void TheDesktopServiceHasNoVibrator()
    {
        // Assigning null makes the property fall back to the desktop service, which is also how
        // Dispose resets it.
        VibratorService.Current = null!;
        Assert.IsType<DesktopVibratorService>(VibratorService.Current);
        Load();
        VibrationManager.CreateOneShot(40);
        Assert.False(VibratorService.Current.HasVibrator);
    }

    [Fact]
    public void AShakeMovesTheCameraAndLeavesItExactlyAtRest()
    {
        var shakeAsset = new CameraShakeProperties { magnitude = 1f, roughness = 5f, fadeInTime = 0.1f, fadeOutTime = 0.2f };
        world.Scenes.LoadScene(new SceneDefinition("no shaker", _ => { }));
        // With no shaker in the scene the request must pass without throwing.
        shakeAsset.Shake();

        CameraShaker shaker = null!;
        world.Scenes.LoadScene(new SceneDefinition("shake", s =>
        {
            var camera = GameObject.CreateIn(s, "Camera");
            camera.Transform.Position = new Vector3(1f, 2f, 3f);
            shaker = camera.AddComponent<CameraShaker>();
        }));
        var t = shaker.Transform;
        var rest = t.LocalRotation;
        shakeAsset.Shake();
        // Six frames are 0.1 s, the whole fade-in, so the camera is clearly off its rest position
        // while the shake is still active.
        world.Run(6, 1f / 60f);
        Assert.Equal(1, shaker.ActiveShakeCount);
        Assert.NotEqual(new Vector3(1f, 2f, 3f), t.LocalPosition);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), t.LocalPosition) < 0.5f);

        // Something else moves the camera mid-shake: that becomes the rest pose.
        t.LocalPosition = new Vector3(5f, 2f, 3f);
        world.RunUntil(() => shaker.ActiveShakeCount == 0, 60, 1f / 60f);
        // Compared without a tolerance: the shake's offset has to be removed completely, or small
        // remainders would add up over many shakes.
        Assert.Equal(new Vector3(5f, 2f, 3f), t.LocalPosition);
        Assert.Equal(rest, t.LocalRotation);
        Assert.Equal(Vector3.Zero, shaker.PositionOffset);
    }

    [Fact]
    public void WithTheVibrationSwitchOffNoShakeStarts()
    {
        CameraShaker shaker = null!;
        world.Scenes.LoadScene(new SceneDefinition("shake", s => shaker = GameObject.CreateIn(s, "Camera").AddComponent<CameraShaker>()));
        world.Step(1f / 60f);
        FeedbackSettings.IsVibrationOn = false;
        // Both ways in are tried, the asset and the direct call, since the switch has to stop
        // either one.
        new CameraShakeProperties { magnitude = 1f, roughness = 5f, fadeInTime = 0.1f, fadeOutTime = 0.2f }.Shake();
        shaker.ShakeOnce(2f, 4f, 0f, 0.5f);
        world.Run(3, 1f / 60f);
        Assert.Equal(0, shaker.ActiveShakeCount);
        Assert.Equal(Vector3.Zero, shaker.Transform.LocalPosition);

        FeedbackSettings.IsVibrationOn = true;
        shaker.ShakeOnce(2f, 4f, 0f, 0.5f);
        Assert.Equal(1, shaker.ActiveShakeCount);
    }
}
