using System.Numerics;

namespace Bedside.Engine;

// Placeholder with the rotation helpers the transform needs; the full math module replaces this file.
public static partial class MathEx
{
    public static Quaternion Euler(float x, float y, float z)
    {
        const float d = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * d);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * d);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * d);
        return qy * qx * qz;
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        var pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI;
        return new Vector3(pitch, yaw < 0 ? yaw + 360f : yaw, 0f);
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
            x = Vector3.Cross(Vector3.UnitX, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

// Placeholder colour; the math module's Color replaces it.
public readonly record struct Color(float R, float G, float B, float A = 1f);
