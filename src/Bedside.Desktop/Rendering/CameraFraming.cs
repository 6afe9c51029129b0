using System.Numerics;

namespace Bedside.Desktop.Rendering;

/// <summary>Places a camera at a fixed downward angle so that a box of the world fills the view.</summary>
public static class CameraFraming
{
    /// <summary>
    /// A camera looking towards −z (turned by <paramref name="yawDegrees"/> about y), tilted down
    /// by <paramref name="pitchDegrees"/>, as close as it can be while every corner of the box
    /// stays inside the view with <paramref name="margin"/> (a share of the half view) to spare.
    /// </summary>
    public static ViewCamera Fit(Vector3 min, Vector3 max, float pitchDegrees, float yawDegrees, float fovYDegrees, float aspect, float margin = 0.05f)
    {
        var pitch = pitchDegrees * MathF.PI / 180f;
        var yaw = yawDegrees * MathF.PI / 180f;
        var forward = Vector3.Normalize(new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch)));
        var centre = (min + max) / 2;
        var tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f) * (1 - margin);
        var tanX = tanY * aspect;
        float low = 0.5f, high = 1000f;
        for (var i = 0; i < 40; i++)
        {
            var mid = (low + high) / 2;
            if (Fits(centre - (forward * mid), centre, min, max, tanX, tanY))
                high = mid;
            else
                low = mid;
        }
        return new ViewCamera(centre - (forward * high), centre, Vector3.UnitY, fovYDegrees);
    }

    private static bool Fits(Vector3 eye, Vector3 target, Vector3 min, Vector3 max, float tanX, float tanY)
    {
        var view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var v = Vector3.Transform(corner, view);
            var depth = -v.Z;
            if (depth <= 0.1f || MathF.Abs(v.X) > depth * tanX || MathF.Abs(v.Y) > depth * tanY)
                return false;
        }
        return true;
    }
}
