using System.Numerics;

namespace Bedside.Desktop.Rendering;

/// <summary>Places a camera at a fixed downward angle so that a box of the world fills the view.</summary>
public static class CameraFraming
{
    /// <summary>
    /// A camera looking along <paramref name="forward"/> (with world +y as up), as close as it can
    /// be while every corner of the box stays inside the part of the view left free by the margins
    /// (shares of the view's width and height kept clear at the sides, the top and the bottom, for
    /// the interface). Works in left- and right-handed worlds alike: only distances are compared.
    /// </summary>
    public static ViewCamera Fit(Vector3 min, Vector3 max, Vector3 forward, float fovYDegrees, float aspect,
        float side = 0.04f, float top = 0.04f, float bottom = 0.04f)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var centre = (min + max) / 2;
        var tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var tanX = tanY * aspect * (1 - (2 * side));
        // Allowed range of (height in view / depth) once the margins are taken off.
        var hi = tanY * (1 - (2 * top));
        var lo = -tanY * (1 - (2 * bottom));
        float near = 0.5f, far = 2000f, shift = 0;
        for (var i = 0; i < 48; i++)
        {
            var mid = (near + far) / 2;
            if (TryFit(centre - (forward * mid), forward, right, up, min, max, tanX, lo, hi, out var s))
            {
                far = mid;
                shift = s;
            }
            else
            {
                near = mid;
            }
        }
        // Moving the eye along its own up axis changes no depth, only where things land vertically.
        var eye = centre - (forward * far) + (up * shift);
        return new ViewCamera(eye, forward, up, right, fovYDegrees);
    }

    private static bool TryFit(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, Vector3 min, Vector3 max,
        float tanX, float lo, float hi, out float shift)
    {
        // Each corner asks for lowest <= shift <= highest; the box fits when the ranges overlap.
        var lowest = float.MinValue;
        var highest = float.MaxValue;
        shift = 0;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var d = corner - eye;
            var depth = Vector3.Dot(d, forward);
            if (depth <= 0.1f || MathF.Abs(Vector3.Dot(d, right)) > depth * tanX)
                return false;
            var y = Vector3.Dot(d, up);
            lowest = MathF.Max(lowest, y - (hi * depth));
            highest = MathF.Min(highest, y - (lo * depth));
        }
        if (lowest > highest)
            return false;
        shift = (lowest + highest) / 2;
        return true;
    }
}
