/*
 * Covers the small interface pieces: the settings panel, its button, the mute button, the toast,
 * the debug menu and the tuning slider and toggle. Each test builds its piece on a canvas through
 * Load, then calls its click handlers or feeds the pointer, stepping 0.05 s at a time so that
 * start-up calls and clips can run. Several pieces keep their state in static fields or in Prefs,
 * and tests load a second scene to see that state carried over. The constructor and Dispose reset
 * static switches so that one test does not colour the next.
 */
using Bedside.Engine.Audio;
using Bedside.Engine.UI;
using Bedside.Feedback;
using Bedside.UI;

namespace Bedside.Game.Tests.UI;

public sealed class SettingsToastDebugTests : IDisposable
{
    private readonly ProcessState state = new();

    private const float Frame = 0.05f;
    private readonly World world = new();

    public SettingsToastDebugTests()
    {
        // The flag is static and survives scene loads, so it is cleared before the test as well as
        // after it.
        DebugMenu.visible = false;
    }

    public void Dispose()
    {
        world.Dispose();
        DebugMenu.visible = false;
        // These switches are static too; a test that turned one off would otherwise leave it off
        // for whatever runs next.
        Setting.isSoundOn = Setting.isVibrationOn = Setting.isMusicOn = true;
        state.Dispose();
    }

    /// <summary>Loads a scene with a canvas and whatever <paramref name="build"/> puts on it; it wakes when the build ends.</summary>
    private T Load<T>(Func<Transform, T> build)
    {
        // Filled in by the build callback, which has run by the time LoadScene returns.
        T result = default!;
        world.Scenes.LoadScene(new SceneDefinition("shell", scene =>
        {
            var canvas = UIFactory.CreateCanvas("UICanvas", new Vector2(1080f, 1920f), 0.5f, scene);
            result = build(canvas.Transform);
        }));
        return result;
    }

    [Fact]
    public void OnFirstLaunchBothSwitchesAreOnAndAFlippedSwitchIsSavedForTheNextPanel()
    {
        var setting = Load(ShellWidgets.CreateSettings);
        Assert.True(Setting.isVibrationOn);
        Assert.True(Setting.isSoundOn);
        Assert.Same(ShellWidgets.Sprites.VibrationOn, setting.vibrationIcon!.Sprite);
        Assert.Same(ShellWidgets.Sprites.SoundOn, setting.soundIcon!.Sprite);

        setting.OnVibrateClick();
        // The fallback is the opposite of the expected value, so a key that was never written
        // would fail: 0 can only come from the save. The check for 1 further down uses 0 as its
        // fallback for the same reason.
        Assert.Equal(0, Prefs.GetInt("Vibrate", 1));
        Assert.False(FeedbackSettings.IsVibrationOn);
        Assert.Same(ShellWidgets.Sprites.VibrationOff, setting.vibrationIcon.Sprite);

        // Loading again makes a new panel, which has to pick up the saved state for its icon
        // without being clicked.
        setting = Load(ShellWidgets.CreateSettings);
        Assert.False(Setting.isVibrationOn);
        Assert.Same(ShellWidgets.Sprites.VibrationOff, setting.vibrationIcon!.Sprite);
        Assert.True(Setting.isSoundOn);

        setting.OnSoundClick();
        setting.OnVibrateClick();
        Assert.Equal(0, Prefs.GetInt("Sound", 1));
        Assert.Equal(1, Prefs.GetInt("Vibrate", 0));
        Assert.False(FeedbackSettings.IsSoundOn);
        Assert.Same(ShellWidgets.Sprites.SoundOff, setting.soundIcon!.Sprite);
    }

    [Fact]
    public void TheGearPlaysTheOpenClipThenTheCloseClipAndTheClosedPanelIsSwitchedOff()
    {
        var setting = Load(ShellWidgets.CreateSettings);
        var panel = setting.Transform.Find("Panel")!.GameObject;
        world.Step(Frame);
        Assert.False(panel.ActiveSelf);

        setting.OnGearClick();
        Assert.True(setting.isOpen);
        Assert.True(setting.anim!.IsPlayingClip("Setting_Open"));
        // Eight steps of 0.05 s give the clip 0.4 s to play out. The same wait after the close
        // clip is needed because the panel is switched off at its end, not on the click.
        world.Run(8, Frame);
        Assert.True(panel.ActiveSelf);

        setting.OnGearClick();
        Assert.False(setting.isOpen);
        Assert.True(setting.anim.IsPlayingClip("Setting_Close"));
        world.Run(8, Frame);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void TheMusicSwitchIsSavedApartFromSoundAndTheShakeSwitchSaysScreenShakeOnTheDesktop()
    {
        var setting = Load(ShellWidgets.CreateSettings);
        Assert.Same(ShellWidgets.Sprites.MusicOn, setting.musicIcon!.Sprite);
        setting.OnMusicClick();
        Assert.Equal(0, Prefs.GetInt("Music", 1));
        Assert.Equal(1, Prefs.GetInt("Sound", 1));
        Assert.Same(ShellWidgets.Sprites.MusicOff, setting.musicIcon.Sprite);

        setting = Load(ShellWidgets.CreateSettings);
        Assert.False(Setting.isMusicOn);
        Assert.True(Setting.isSoundOn);
        // Inactive children are included because the panel is closed and its captions would be
        // skipped otherwise.
        var captions = setting.GetComponentsInChildren<Label>(true).Select(l => l.Text).ToList();
        Assert.Contains("Screen shake", captions);
        Assert.Contains("Music", captions);
        Assert.DoesNotContain("Vibration", captions);
        // The switch keeps its saved key.
        setting.OnVibrateClick();
        Assert.Equal(0, Prefs.GetInt("Vibrate", 1));
    }

    [Fact]
    public void APressOutsideTheOpenPanelClosesItAndAPressOnItDoesNot()
    {
        var setting = Load(ShellWidgets.CreateSettings);
        world.Step(Frame);
        setting.OnGearClick();
        world.Run(8, Frame);
        var panel = setting.panelRect!;
        var inside = panel.GetScreenRect().Center;

        world.Input.PressAt(inside);
        // Press and release are stepped apart here, so the panel gets a frame with the pointer
        // held down on it and must stay open.
        world.Step(Frame);
        world.Input.Release();
        world.Step(Frame);
        Assert.True(setting.isOpen);

        world.Input.PressAt(new Vector2(20f, 20f));
        world.Step(Frame);
        world.Input.Release();
        // Checked before any step follows the release, so closing does not wait for another frame;
        // only switching the object off waits for the clip.
        Assert.False(setting.isOpen);
        world.Run(8, Frame);
        Assert.False(panel.GameObject.ActiveInHierarchy);

        // A press outside a closed panel opens nothing.
        world.Input.PressAt(new Vector2(20f, 20f));
        world.Step(Frame);
        world.Input.Release();
        Assert.False(setting.isOpen);
    }

    [Fact]
    public void TheSettingButtonStartsItsPanelHiddenAndFlipsIt()
    {
        var button = Load(root =>
        {
            var b = UIFactory.CreateElement(root, "Button").GameObject.AddComponent<SettingBtn>();
            b.content = UIFactory.CreateElement(root, "Panel").GameObject;
            return b;
        });
        // The button itself hides the panel: nothing in the build switches it off, and it is
        // inactive after one step.
        world.Step(Frame);
        Assert.False(button.content!.ActiveSelf);
        button.OnClick();
        Assert.True(button.content.ActiveSelf);
        button.OnClick();
        Assert.False(button.content.ActiveSelf);
    }

    [Fact]
    public void TheMuteButtonFlipsTheSavedMuteOfTheOneShotPlayerAndShowsIt()
    {
        var muted = new Sprite("muted");
        var unmuted = new Sprite("unmuted");
        var (mute, source) = Load(root =>
        {
            // The player is not placed under the canvas; the button gets no reference to it, so
            // the mute has to reach the audio source through AudioPlayer.
            var player = new GameObject("AudioPlayer");
            var s = player.AddComponent<AudioSource>();
            player.AddComponent<AudioPlayer>().audioSource = s;
            var image = UIFactory.CreateImage(root, "Mute", ShellStyle.White);
            var m = image.GameObject.AddComponent<MuteBtn>();
            m.muteImage = image;
            m.muteSprite = muted;
            m.unMuteSprite = unmuted;
            return (m, s);
        });
        world.Step(Frame);
        Assert.Same(unmuted, mute.muteImage!.Sprite);

        mute.OnClick();
        Assert.True(AudioPlayer.SettingMute);
        Assert.True(source.Mute);
        Assert.Same(muted, mute.muteImage.Sprite);
    }

    [Fact]
    public void TwoMessagesInOneFrameLeaveTheSecondOnTheBanner()
    {
        var toast = Load(ShellWidgets.CreateToast);
        world.Step(Frame);
        Assert.Same(toast, Toast.Instance);
        Assert.False(toast.content!.ActiveSelf);

        Toast.TryShow("Level up!");
        // The static call and the helper lead to the same toast. No step lies between them, so the
        // second text replaces the first and no queue is kept.
        new ToastHelper().TryShow("Hospital complete!");
        Assert.True(toast.content.ActiveSelf);
        Assert.Equal("Hospital complete!", toast.text!.Text);
    }

    [Fact]
    public void ASecondToastSwitchesItselfOffAndWithoutAToastNothingShows()
    {
        // Both toasts wake in the same load. The first keeps the instance, and the second switches
        // off its own object and gets no text.
        var (first, second) = Load(root => (ShellWidgets.CreateToast(root), ShellWidgets.CreateToast(root)));
        world.Step(Frame);
        Assert.Same(first, Toast.Instance);
        Assert.False(second.GameObject.ActiveSelf);
        Toast.TryShow("once");
        Assert.Equal("once", first.text!.Text);
        Assert.Equal("", second.text!.Text);

        // The next scene's toast takes over from the destroyed one.
        world.Scenes.LoadScene(new SceneDefinition("empty", _ => { }));
        // The scene change has destroyed the toast, so this call must return without failing and
        // must not save its text for the next one.
        Toast.TryShow("nobody hears this");
        var next = Load(ShellWidgets.CreateToast);
        Assert.Same(next, Toast.Instance);
        Toast.TryShow("again");
        Assert.Equal("again", next.text!.Text);
    }

    [Fact]
    public void TheDebugMenuComesUpInTheNextSceneAsTheLastOneLeftIt()
    {
        var menu = Load(root => ShellWidgets.CreateDebugMenu(root, out _));
        world.Step(Frame);
        Assert.Equal(0f, menu.canvasGroup!.Alpha);
        // Hidden means transparent and open to taps: an invisible menu that still blocked raycasts
        // would swallow input meant for what lies below.
        Assert.False(menu.canvasGroup.BlocksRaycasts);

        menu.ToggleVisibility();
        Assert.True(DebugMenu.visible);
        Assert.Equal(1f, menu.canvasGroup.Alpha);

        // The new menu is never toggled; it shows itself from the static flag alone.
        menu = Load(root => ShellWidgets.CreateDebugMenu(root, out _));
        world.Step(Frame);
        Assert.Equal(1f, menu.canvasGroup!.Alpha);
        Assert.True(menu.canvasGroup.BlocksRaycasts);
    }

    /// <summary>
    /// A tie goes to the even tenth, so 0.25 gives 0.2 and 0.35 gives 0.4. A whole result drops its
    /// decimal: 1.2 times 10 shows 12, and -0.5 times 2 shows -1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, "0.2")]
    [InlineData(0.35f, 1f, "0.4")]
    [InlineData(1.5f, 1f, "1.5")]
    [InlineData(1.2f, 10f, "12")]
    [InlineData(-0.5f, 2f, "-1")]
    public void TheSliderLabelShowsTheScaledValueToOneDecimalTiesToEven(float value, float multiplier, string text)
        => Assert.Equal(text, SliderManager.FormatValue(value, multiplier));

    [Fact]
    public void ATuningSliderRestoresItsSavedValueToEveryListenerAndResetsToItsAuthoredValue()
    {
        Prefs.SetFloat("camera_angle", 0.75f);
        var heard = new List<float>();
        var manager = Load(root =>
        {
            var slider = UIFactory.CreateSlider(root, "Angle");
            slider.Value = 0.3f;
            // Added after the value is set, so the authored 0.3 is not among the values heard.
            slider.OnValueChanged.AddListener(heard.Add);
            var m = slider.GameObject.AddComponent<SliderManager>();
            m.key = "camera_angle";
            m.valueText = UIFactory.CreateLabel(root, "Value", "");
            // Called by hand once the slider holds 0.3, which becomes the default before the saved
            // 0.75 replaces it on the slider.
            m.OnValidate();
            return m;
        });
        Assert.Equal(0.3f, manager.defaultValue);
        world.Step(Frame);
        Assert.Equal(0.75f, manager.slider!.Value);
        // Restoring tells the listeners twice, so whatever listens to a tuning slider must bear
        // hearing the same value again.
        Assert.Equal([0.75f, 0.75f], heard);
        Assert.Equal("0.8", manager.valueText!.Text);

        manager.slider.Value = 0.5f;
        Assert.Equal(0.5f, Prefs.GetFloat("camera_angle"));

        manager.SetToDefaultValue();
        Assert.Equal(0.3f, manager.slider.Value);
        // The fallback of -1 shows that the key exists after the reset and holds the default.
        Assert.Equal(0.3f, Prefs.GetFloat("camera_angle", -1f));
    }

    [Fact]
    public void ATuningToggleRestoresItsSavedStateAndResetsToItsAuthoredState()
    {
        Prefs.SetInt("show_paths", 0);
        var heard = new List<bool>();
        var manager = Load(root =>
        {
            var toggle = UIFactory.CreateToggle(root, "Paths", isOn: true);
            toggle.OnValueChanged.AddListener(heard.Add);
            var m = toggle.GameObject.AddComponent<ToggleManager>();
            m.key = "show_paths";
            m.OnValidate();
            return m;
        });
        Assert.True(manager.defaultValue);
        world.Step(Frame);
        Assert.False(manager.toggle!.IsOn);
        Assert.Equal([false, false], heard);

        manager.toggle.IsOn = true;
        Assert.Equal(1, Prefs.GetInt("show_paths"));
        // Turned off first so that the reset is a real change: going from off to on runs the
        // listener that saves 1 again. The second reset changes nothing, so nothing writes the key
        // back.
        manager.toggle.IsOn = false;
        manager.SetToDefaultValue();
        Assert.True(manager.toggle.IsOn);
        Assert.Equal(1, Prefs.GetInt("show_paths"));

        // Resetting to a default it already shows leaves the key deleted.
        manager.SetToDefaultValue();
        Assert.False(Prefs.HasKey("show_paths"));
    }
}
