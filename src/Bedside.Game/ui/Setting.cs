using Bedside.Core;
using Bedside.Feedback;

namespace Bedside.UI;

/// <summary>
/// The settings panel behind the gear button: the vibration, sound and music switches, saved as 1
/// or 0 under "Vibrate", "Sound" and "Music". The sound events, the one-shot player, the camera
/// shake and the vibration manager read the same keys, so a switch takes effect within a frame.
/// The switches are reloaded from the store whenever a settings panel is created. A press
/// anywhere outside the open panel and its gear closes it.
/// </summary>
public class Setting : Behaviour, IEscapeClosable
{
    public const string vibrationKey = SaveKeys.Vibrate;

    public const string soundKey = SaveKeys.Sound;

    /// <summary>Played when the closed panel opens.</summary>
    public const string OpenClip = "Setting_Open";

    /// <summary>Played when the open panel closes.</summary>
    public const string CloseClip = "Setting_Close";

    public Image? vibrationIcon;

    public Image? soundIcon;

    public Sprite? vibrateOff;

    public Sprite? vibrateOn;

    public Sprite? soundOff;

    public Sprite? soundOn;

    public Image? musicIcon;

    public Sprite? musicOff;

    public Sprite? musicOn;

    /// <summary>The panel's own rectangle: a press outside it (and outside the gear) closes the open panel.</summary>
    public RectTransform? panelRect;

    /// <summary>The gear's rectangle, whose own click toggles the panel.</summary>
    public RectTransform? gearRect;

    /// <summary>Plays the panel's open and close clips.</summary>
    public ClipAnimation? anim;

    [NonCopied]
    public bool isOpen;

#pragma warning disable CA2211 // Process-wide switches that other components may read.
    public static bool isVibrationOn = true;

    public static bool isSoundOn = true;

    public static bool isMusicOn = true;
#pragma warning restore CA2211

    public void OnGearClick()
    {
        var wasOpen = isOpen;
        isOpen = !isOpen;
        if (anim.IsLive())
            anim.Play(wasOpen ? CloseClip : OpenClip);
    }

    public bool IsOpenForEscape => isOpen;

    public void CloseForEscape()
    {
        if (isOpen)
            OnGearClick();
    }

    public void OnVibrateClick()
    {
        isVibrationOn = !isVibrationOn;
        FeedbackSettings.IsVibrationOn = isVibrationOn;
        UpdateIcons();
    }

    public void OnSoundClick()
    {
        isSoundOn = !isSoundOn;
        FeedbackSettings.IsSoundOn = isSoundOn;
        UpdateIcons();
    }

    public void OnMusicClick()
    {
        isMusicOn = !isMusicOn;
        FeedbackSettings.IsMusicOn = isMusicOn;
        UpdateIcons();
    }

    protected override void Awake()
    {
        isOpen = false;
        isVibrationOn = FeedbackSettings.IsVibrationOn;
        isSoundOn = FeedbackSettings.IsSoundOn;
        isMusicOn = FeedbackSettings.IsMusicOn;
        UpdateIcons();
    }

    protected override void Update() => CloseOnPressOutside();

    private void CloseOnPressOutside()
    {
        if (!isOpen || !Input.GetMouseButtonDown(0))
            return;
        var pointer = Input.MousePosition;
        if (Contains(panelRect, pointer) || Contains(gearRect, pointer))
            return;
        // A dialog opened over the panel (the reset confirmation) takes this press, not the ward.
        if (EscapeRouter.FindTopmostOpen() is { } top && !ReferenceEquals(top, this))
            return;
        OnGearClick();
    }

    private static bool Contains(RectTransform? rect, Vector2 point)
    {
        if (!rect.IsLive() || !rect.GameObject.ActiveInHierarchy)
            return false;
        return rect.GetScreenRect().Contains(point);
    }

    private void UpdateIcons()
    {
        if (vibrationIcon.IsLive())
            vibrationIcon.Sprite = isVibrationOn ? vibrateOn : vibrateOff;
        if (soundIcon.IsLive())
            soundIcon.Sprite = isSoundOn ? soundOn : soundOff;
        if (musicIcon.IsLive())
            musicIcon.Sprite = isMusicOn ? musicOn : musicOff;
    }
}
