using System.Numerics;

namespace Bedside.Desktop.Rendering;

/// <summary>The projections the renderer draws with, as OpenGL takes them (depth from −1 to 1), in the row-vector convention.</summary>
public static class Projections
{
    /// <summary>An OpenGL orthographic projection (depth from −1 to 1) in the row-vector convention.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1 / halfWidth, 0, 0, 0,
        0, 1 / halfHeight, 0, 0,
        0, 0, -2 / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>An OpenGL perspective projection (depth from −1 to 1) in the row-vector convention.</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        var f = 1 / MathF.Tan(fovY / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }
}
