using Bedside.Core;

namespace Bedside.Economy;

/// <summary>
/// A pooled interface element that flies from a point of the scene to a point of the screen on
/// an arc, scaling as it goes, calls back when it lands and then returns to its pool. The flight
/// counts game time, so it stands still while the game is paused.
/// </summary>
public class FlyingObjectUI : PooledBehaviour
{
    /// <summary>Tag of the one interface object (a canvas, or a layer stretched over one) that flying elements are drawn in.</summary>
    public const string CanvasTag = "UICanvas";

    /// <summary>Flight time in seconds.</summary>
    public float duration = 1f;

    /// <summary>Progress along the path as a function of normalised time.</summary>
    public AnimationCurve flyCurve = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));

    /// <summary>Uniform scale as a function of normalised time.</summary>
    public AnimationCurve scaleCurve = new(new Keyframe(0f, 1f), new Keyframe(1f, 1f));

    [NonCopied]
    private RectTransform? rectTransform;

    [NonCopied]
    private Camera? camera;

    [NonCopied]
    private FlightLoop? flight;

    [NonCopied]
    private Vector3 flightStart;

    [NonCopied]
    private Vector3 flightTarget;

    public float Duration => duration;

    /// <summary>
    /// Takes an instance from this template's pool, puts it last under the object tagged
    /// "UICanvas" (so that it draws above what is there already) and flies it from the screen point of
    /// <paramref name="startWorldPosition"/> to <paramref name="targetViewportPosition"/> (0..1
    /// across the screen). <paramref name="onTargetReached"/> runs once, in the frame of landing.
    /// </summary>
    public T Create<T>(Vector3 startWorldPosition, Vector3 targetViewportPosition, Action? onTargetReached)
        where T : FlyingObjectUI
    {
        var instance = Get<T>(true)
            ?? throw new InvalidOperationException($"The pool of {Name} gave no {typeof(T).Name}.");
        if (GetParent() is { } canvas)
        {
            instance.Transform.SetParent(canvas, false);
            instance.Transform.SetAsLastSibling();
        }
        instance.Fly(startWorldPosition, targetViewportPosition, onTargetReached);
        return instance;
    }

    // The canvas found last: the search walks every object of the scene, and a busy ward flies
    // coins several times a second. Only one object carries the tag, so while it still does and
    // is shown in a loaded scene it is what the search would find. Main thread only.
    private static GameObject? foundCanvas;

    /// <summary>The transform of the scene object tagged "UICanvas", or none.</summary>
    public static Transform? GetParent()
    {
        if (foundCanvas is not { } kept || !kept.IsLive() || !kept.ActiveInHierarchy || !kept.CompareTag(CanvasTag) || !InLoadedScene(kept))
            foundCanvas = GameObject.FindWithTag(CanvasTag);
        return foundCanvas?.Transform;
    }

    private static bool InLoadedScene(GameObject go)
        => World.Current?.Scenes is { } scenes && go.Scene is { } scene && (scene == scenes.ActiveScene || scene == scenes.Persistent);

    /// <summary>
    /// The flight position at path progress <paramref name="p"/>: a quadratic Bezier curve from
    /// <paramref name="start"/> through a point 0.2 of the screen up and to the right of it to
    /// <paramref name="target"/>, so that every coin arcs the same way.
    /// </summary>
    public static Vector3 PathPoint(Vector3 start, Vector3 target, float p)
    {
        p = MathEx.Clamp01(p);
        var control = new Vector3(start.X + 0.2f, start.Y + 0.2f, start.Z);
        return Lerp(Lerp(start, control, p), Lerp(control, target, p), p);
    }

    // Exact at both ends, so that a flight whose curve ends at 1 lands exactly on its target.
    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    protected override void Awake()
    {
        rectTransform = RectTransform.Of(GameObject);
        camera = Camera.Main;
    }

    private void Fly(Vector3 startWorldPosition, Vector3 targetViewportPosition, Action? onTargetReached)
    {
        if (!camera.IsLive())
            camera = Camera.Main;
        flightStart = camera.IsLive() ? camera.WorldToViewportPoint(startWorldPosition) : Vector3.Zero;
        flightTarget = targetViewportPosition;
        (flight ??= new FlightLoop(this, Place)).Start(duration, onTargetReached);
    }

    private void Place(float s)
    {
        var point = PathPoint(flightStart, flightTarget, flyCurve.Evaluate(s));
        var anchor = new Vector2(point.X, point.Y);
        rectTransform!.SetAnchors(anchor, anchor);
        Transform.LocalScale = new Vector3(scaleCurve.Evaluate(s));
    }
}
