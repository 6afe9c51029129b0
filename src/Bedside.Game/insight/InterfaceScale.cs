using Bedside.Core;

namespace Bedside.Insight;

/// <summary>
/// The player's interface scale, 75% to 150% in steps of 25, saved under "InterfaceScale". Until
/// the player picks one it follows the window: small windows get larger panels, so text stays
/// readable. <see cref="InterfaceScaler"/> applies it to every canvas.
/// </summary>
public static class InterfaceScale
{
    public const int MinPercent = 75;
    public const int MaxPercent = 150;
    public const int StepPercent = 25;

    /// <summary>Pixels per canvas unit at 100% on the reference window at and below which the default grows.</summary>
    private const float ComfortableFactor = 0.5f;

    /// <summary>The scale in percent: the saved one (kept within the bounds), or the window's default.</summary>
    public static int Percent
    {
        get => Prefs.HasKey(SaveKeys.InterfaceScale)
            ? Clamp(Prefs.GetInt(SaveKeys.InterfaceScale, 100))
            : DefaultPercent(Screen.Width, Screen.Height);
        set => Prefs.SetInt(SaveKeys.InterfaceScale, Clamp(value));
    }

    /// <summary>A scale within the bounds, on a step.</summary>
    public static int Clamp(int percent)
    {
        var stepped = (int)MathF.Round(percent / (float)StepPercent) * StepPercent;
        return Math.Clamp(stepped, MinPercent, MaxPercent);
    }

    /// <summary>
    /// The default for a window: 100% where the portrait layout comes out at half its reference
    /// size or more, larger below that (at most 150%), so that a small window keeps its text as
    /// large as the reference window's.
    /// </summary>
    public static int DefaultPercent(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return 100;
        // The hospital canvas matches width and height half and half.
        var factor = MathF.Sqrt(screenWidth / 1080f * (screenHeight / 1920f));
        if (factor >= ComfortableFactor)
            return 100;
        return Math.Clamp((int)MathF.Floor(ComfortableFactor / factor * 100f / StepPercent) * StepPercent, 100, MaxPercent);
    }

    /// <summary>The next scale up (or down), wrapping round at the ends.</summary>
    public static int Next(int percent, int direction)
    {
        var next = Clamp(percent) + (direction >= 0 ? StepPercent : -StepPercent);
        return next > MaxPercent ? MinPercent : next < MinPercent ? MaxPercent : next;
    }

    public static string Caption(int percent) => "Interface " + percent.ToString(CultureInfo.InvariantCulture) + "%";
}

/// <summary>
/// Applies <see cref="InterfaceScale"/> to every canvas while its scene runs, through the scalers'
/// shared multiplier: panels grow with it and text is laid out and drawn at the larger size, not
/// stretched from the smaller one. Leaving the scene gives the canvases back their designed size.
/// </summary>
public class InterfaceScaler : Behaviour
{
    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    protected override void OnDestroy() => CanvasScaler.UserScale = 1f;

    private static void Apply()
    {
        var scale = InterfaceScale.Percent / 100f;
        if (CanvasScaler.UserScale != scale)
            CanvasScaler.UserScale = scale;
    }
}

/// <summary>
/// Keeps a large card (a page's, a dialog's) inside the screen whatever the interface scale: when
/// the card is larger than its canvas less a margin, it is drawn smaller about its pivot, so a large
/// scale grows the small pieces of the interface and never pushes a page off the window.
/// </summary>
public class FitToScreen : Behaviour
{
    /// <summary>Canvas units kept free on every side.</summary>
    public float margin = 24f;

    [NonCopied]
    private Canvas? canvas;

    [NonCopied]
    private float applied = 1f;

    /// <summary>The scale the card is drawn at now (1 when it fits as it is).</summary>
    public float Applied => applied;

    protected override void Start() => canvas = GetComponentInParent<Canvas>(true)?.RootCanvas;

    protected override void LateUpdate()
    {
        if (canvas is null)
            return;
        var room = canvas.RectTransform.Rect.Size - new Vector2(2f * margin, 2f * margin);
        var size = RectTransform.Of(GameObject).Rect.Size;
        if (size.X <= 0f || size.Y <= 0f || room.X <= 0f || room.Y <= 0f)
            return;
        var scale = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
        if (MathF.Abs(scale - applied) < 0.001f)
            return;
        applied = scale;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}

/// <summary>The settings row that steps the interface scale: a click goes one step up, wrapping round from the largest to the smallest.</summary>
public class InterfaceScaleSetting : Behaviour
{
    public Label? caption;

    public void OnClick()
    {
        InterfaceScale.Percent = InterfaceScale.Next(InterfaceScale.Percent, 1);
        Show();
    }

    protected override void OnEnable() => Show();

    private void Show()
    {
        if (caption.IsLive())
            caption.Text = InterfaceScale.Caption(InterfaceScale.Percent);
    }
}
