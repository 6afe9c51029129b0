namespace Bedside.Showcases;

/// <summary>
/// The "taps" showcase: a ward framed by the hospital camera rig, a bed that answers taps through
/// a <see cref="TapListener"/> and a handler on its parent, a button pinned over the bed's left
/// part, and the touch ring at every press. Taps and clicks are written to the log, so a window
/// test can see which of them reached the scene.
/// </summary>
public static class TapShowcase
{
    public const string SceneName = "taps";

    /// <summary>Start of the log line of a tap that reached the bed's handler; the count follows in brackets.</summary>
    public const string TapLogPrefix = "taps: bed tapped";

    /// <summary>Start of the log line of a click on the button over the bed.</summary>
    public const string ClickLogPrefix = "taps: button clicked";

    /// <summary>Logged on the showcase's first frame: a host that shows it is running its world.</summary>
    public const string ReadyLogLine = "taps: showcase ready";

    public const string BedName = "Bed";

    public const string ButtonName = "Cover Button";

    /// <summary>Size of the ward floor in metres.</summary>
    public static readonly Vector2 WardSize = new(14f, 20f);

    /// <summary>Size of the bed's collider in metres.</summary>
    public static readonly Vector3 BedSize = new(4f, 1f, 5f);

    // The button covers the bed's left part; the probe for a plain tap lies on its right part.
    private static readonly Vector3 ButtonOffset = new(-1.1f, 0.5f, 0f);
    private static readonly Vector3 FreeOffset = new(1.3f, 0.5f, 0f);

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        HospitalCameraRig.Build(scene, Vector3.Zero, WardSize);
        // The handler sits on the bed's parent, as the game's tappable stations and desks do.
        var ward = GameObject.CreateIn(scene, "Ward");
        var floor = GameObject.CreateIn(scene, "Floor");
        floor.Transform.SetParent(ward.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        var floorMesh = floor.AddComponent<MeshRenderer>();
        floorMesh.Size = new Vector3(WardSize.X, 0.1f, WardSize.Y);
        floorMesh.Color = new Color(0.86f, 0.95f, 0.93f);
        floorMesh.CastShadows = false;
        var counter = ward.AddComponent<TapShowcaseCounter>();
        var bed = GameObject.CreateIn(scene, BedName);
        bed.Transform.SetParent(ward.Transform, false);
        bed.Transform.LocalPosition = new Vector3(0f, BedSize.Y * 0.5f, 0f);
        bed.AddComponent<BoxCollider>().Size = BedSize;
        var bedMesh = bed.AddComponent<MeshRenderer>();
        bedMesh.Size = BedSize;
        bedMesh.Color = new Color(0.5f, 0.76f, 0.95f);
        bed.AddComponent<TapListener>();

        var canvas = ShowcaseParts.CreateCanvas(scene);
        var title = UIFactory.CreateLabel(canvas.Transform, "Title", "Tap the bed. The button over it keeps its taps.", 40f, TextAnchor.MiddleCenter, new Vector2(1000f, 120f));
        title.RectTransform.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        title.RectTransform.Pivot = new Vector2(0.5f, 1f);
        title.RectTransform.AnchoredPosition = new Vector2(0f, -40f);

        var button = UIFactory.CreateButton(canvas.Transform, ButtonName, "Button", new Vector2(200f, 110f), new Color(1f, 0.85f, 0.4f, 1f));
        button.OnClick.Bind(counter, nameof(TapShowcaseCounter.OnButtonClicked));
        var follower = button.GameObject.AddComponent<WorldAnchoredPanel>();
        follower.Target = bed.Transform;
        follower.WorldOffset = ButtonOffset - new Vector3(0f, BedSize.Y * 0.5f, 0f);

        // Last child, so the rings draw over everything else.
        var rings = UIFactory.CreateElement(canvas.Transform, "Touch Indicators");
        rings.Stretch();
        rings.GameObject.AddComponent<TouchIndicatorManager>().touchIndicatorTemplate = TouchRing.CreateTemplate();
    }

    /// <summary>
    /// Screen points (pixels, origin bottom left) of the loaded showcase: one on the bed away from
    /// the button, and the button's centre, which lies over the bed too. False when the showcase
    /// is not loaded.
    /// </summary>
    public static bool TryGetProbePoints(out Vector2 bedPoint, out Vector2 buttonPoint)
    {
        bedPoint = buttonPoint = default;
        var bed = GameObject.Find(BedName);
        var button = GameObject.Find(ButtonName);
        var camera = Camera.Main;
        if (bed is null || button is null || camera is null)
            return false;
        var free = camera.WorldToScreenPoint(bed.Transform.Position - new Vector3(0f, BedSize.Y * 0.5f, 0f) + FreeOffset);
        bedPoint = new Vector2(free.X, free.Y);
        buttonPoint = RectTransform.Of(button).GetScreenRect().Center;
        return true;
    }
}

/// <summary>The showcase's tap handler: counts taps that reach the scene and clicks on the button, and logs each.</summary>
public sealed class TapShowcaseCounter : Behaviour, TapListener.IMouseAction
{
    public int Taps { get; private set; }

    public int Clicks { get; private set; }

    protected override void Start() => Log.Info(TapShowcase.ReadyLogLine);

    public void TapHandler()
    {
        if (EventSystemExtension.IsPointerOverUIObject())
            return;
        Taps++;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{TapShowcase.TapLogPrefix} ({Taps})"));
    }

    public void OnButtonClicked()
    {
        Clicks++;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{TapShowcase.ClickLogPrefix} ({Clicks})"));
    }
}
