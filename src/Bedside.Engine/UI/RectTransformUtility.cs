using System.Numerics;

namespace Bedside.Engine.UI;

/// <summary>
/// Conversions between screen pixels (origin bottom left, y up) and interface rectangles. For
/// screen-space canvases world space is screen space, so a camera is needed only to project
/// scene points.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The point in <paramref name="rect"/>'s local space (origin at its pivot) under a screen point; false when the rectangle is flattened to nothing.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        rect.ForceUpdate();
        return TryInvert(rect.Transform.LocalToWorldMatrix, screenPoint, out localPoint);
    }

    /// <summary>The world point on <paramref name="rect"/>'s plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local))
            return false;
        worldPoint = rect.Transform.TransformPoint(new Vector3(local, 0));
        return true;
    }

    /// <summary>True when a screen point lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>A scene point on the screen as seen by <paramref name="camera"/>; without a camera, the point's x and y (interface world space is screen space).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null)
            return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Solves world = local × matrix for a local point on the z = 0 plane, looking along z (the
    /// screen's view of a flat element, whatever its rotation and scale).
    /// </summary>
    internal static bool TryInvert(in Matrix4x4 m, Vector2 world, out Vector2 local)
    {
        var det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        var dx = world.X - m.M41;
        var dy = world.Y - m.M42;
        local = new Vector2((dx * m.M22 - dy * m.M21) / det, (m.M11 * dy - m.M12 * dx) / det);
        return true;
    }
}
