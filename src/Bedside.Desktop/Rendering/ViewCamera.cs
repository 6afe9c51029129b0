using System.Numerics;

namespace Bedside.Desktop.Rendering;

/// <summary>Surface patterns the lit shader knows.</summary>
public enum SurfaceStyle
{
    Plain,

    /// <summary>Square floor tiles of one metre, laid in world space so they line up across objects.</summary>
    Tiles,
}

/// <summary>
/// A view: where the eye is and its axes in world space (forward, up and the direction that is
/// right on screen), with a vertical field of view or, for an orthographic view, half the height
/// seen. The axes may form a left-handed set (the engine's: +Z forward, +X right) or a
/// right-handed one; the renderer works out which and culls faces accordingly.
/// </summary>
public readonly record struct ViewCamera(
    Vector3 Position,
    Vector3 Forward,
    Vector3 Up,
    Vector3 Right,
    float FovYDegrees,
    float Near = 0.1f,
    float Far = 300f,
    bool Orthographic = false,
    float OrthographicSize = 5f)
{
    /// <summary>A perspective view in a right-handed world, looking from <paramref name="eye"/> at <paramref name="target"/>.</summary>
    public static ViewCamera LookAt(Vector3 eye, Vector3 target, Vector3 up, float fovYDegrees, float near = 0.1f, float far = 300f)
    {
        var forward = Vector3.Normalize(target - eye);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        return new ViewCamera(eye, forward, Vector3.Cross(right, forward), right, fovYDegrees, near, far);
    }

    /// <summary>True when right, up and backward form a left-handed set, so the picture is a mirror image for GL.</summary>
    public bool IsMirrored => Vector3.Dot(Right, Vector3.Cross(Up, -Forward)) < 0;

    /// <summary>The world-to-eye matrix for GL (eye looks down −z), in the row-vector convention.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var r = Right;
            var u = Up;
            var f = Forward;
            var p = Position;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1);
        }
    }
}
