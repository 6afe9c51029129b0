using Bedside.Engine.UI;

namespace Bedside.UI;

/// <summary>
/// Pins an interface element to a point of the scene: every frame both anchors of its rectangle
/// go to the viewport position of the target plus <see cref="worldOffset"/>.
/// </summary>
public class OnScreenFollower : Behaviour
{
    public Transform? Target;

    /// <summary>The camera that converts; the main camera when none is set.</summary>
    public Camera? cam;

    public Vector3 worldOffset;

    /// <summary>Kept for designers; not applied.</summary>
    public Vector3 viewportOffset;

    [NonCopied]
    private RectTransform? rectTransform;

    protected override void Awake()
    {
        rectTransform = RectTransform.Of(GameObject);
        cam ??= Camera.Main;
    }

    protected override void LateUpdate()
    {
        var target = Target;
        if (target is null || target.GameObject.IsDestroyed || rectTransform is null)
            return;
        // Cameras of a scene being loaded are enabled after every creation call, so the main camera may only be known now.
        if (!cam.IsLive())
            cam = Camera.Main;
        if (cam is null)
            return;
        var viewport = cam.WorldToViewportPoint(target.Position + worldOffset);
        var anchor = new Vector2(viewport.X, viewport.Y);
        rectTransform.SetAnchors(anchor, anchor);
    }
}
