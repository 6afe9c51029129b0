using System.Numerics;

namespace Bedside.Engine.UI;

/// <summary>
/// An interface element that stays on the screen point of a scene position (a transform, or a
/// fixed point), for popups and labels over objects. It moves at the end of every frame, after all
/// after-all-updates calls, and when enabled; while the point is behind the camera the element and
/// its children are neither drawn nor hit (<see cref="RectTransform.Culled"/>).
/// </summary>
public sealed class WorldAnchoredPanel : Behaviour
{
    /// <summary>The followed transform; when missing, <see cref="WorldPoint"/> is followed.</summary>
    public Transform? Target { get; set; }

    public Vector3 WorldPoint { get; set; }

    /// <summary>Added to the followed position in world space.</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>Added to the element's anchored position after placing it, in the parent's units (canvas units under a canvas).</summary>
    public Vector2 ScreenOffset { get; set; }

    /// <summary>The camera to project with; the main camera when not set.</summary>
    public Camera? Camera { get; set; }

    public bool HideWhenBehind { get; set; } = true;

    /// <summary>
    /// Slides the element back onto the screen when its point would put part of it past an edge
    /// (a popup over something near the top of a low window), so it shows whole; it then no longer
    /// sits exactly on its point.
    /// </summary>
    public bool KeepOnScreen { get; set; }

    public bool IsBehindCamera { get; private set; }

    [NonCopied]
    private RectTransform? rect;

    /// <summary>The screen point of the followed position at the last move (pixels; z is the distance in front of the camera).</summary>
    public Vector3 ScreenPoint { get; private set; }

    /// <summary>Moves the element onto the followed position now.</summary>
    public void Refresh()
    {
        var camera = Camera.IsLive() && Camera.IsActiveAndEnabled ? Camera : Camera.Main;
        if (camera is null)
            return;
        var target = Target;
        var point = (target is not null && target.GameObject.IsLive() ? target.Position : WorldPoint) + WorldOffset;
        var screen = camera.WorldToScreenPoint(point);
        ScreenPoint = screen;
        IsBehindCamera = screen.Z <= 0f;
        var rt = rect is { IsDestroyed: false } ? rect : rect = RectTransform.Of(GameObject);
        rt.Culled = HideWhenBehind && IsBehindCamera;
        if (IsBehindCamera)
            return;
        rt.SetScreenPosition(new Vector2(screen.X, screen.Y), ScreenOffset);
        if (!KeepOnScreen)
            return;
        var shown = rt.GetScreenRect();
        var slide = new Vector2(Into(shown.XMin, shown.XMax, Screen.Width), Into(shown.YMin, shown.YMax, Screen.Height));
        if (slide != Vector2.Zero)
            rt.SetScreenPosition(new Vector2(screen.X, screen.Y) + slide, ScreenOffset);
    }

    // How far a span must move to lie within 0..size: its low end wins when it is larger than the screen.
    private static float Into(float min, float max, float size)
    {
        if (min < 0f)
            return -min;
        return max > size ? MathF.Max(size - max, -min) : 0f;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is not null)
            rt.Culled = false;
    }
}
