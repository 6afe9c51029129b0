using System.Numerics;

namespace Bedside.Desktop.Rendering;

/// <summary>Soft blob shadows on the floor under whatever stands on it.</summary>
public sealed partial class SceneRenderer
{
    private void AddShadow(in Matrix4x4 world, bool box, float opacity)
    {
        Vector3 r0 = new(world.M11, world.M12, world.M13);
        Vector3 r1 = new(world.M21, world.M22, world.M23);
        Vector3 r2 = new(world.M31, world.M32, world.M33);
        var centre = new Vector3(world.M41, world.M42, world.M43);
        var halfHeight = 0.5f * (MathF.Abs(r0.Y) + MathF.Abs(r1.Y) + MathF.Abs(r2.Y));
        var bottom = centre.Y - halfHeight - FloorLevel;
        // Floors, rugs and anything below the floor cast nothing: a blob needs something standing up.
        if (bottom > 3f || centre.Y + halfHeight < FloorLevel + 0.03f || halfHeight < 0.04f)
            return;

        // The two axes closest to the ground span the footprint.
        var up0 = MathF.Abs(r0.Y) / MathF.Max(r0.Length(), 1e-6f);
        var up1 = MathF.Abs(r1.Y) / MathF.Max(r1.Length(), 1e-6f);
        var up2 = MathF.Abs(r2.Y) / MathF.Max(r2.Length(), 1e-6f);
        Vector3 a, b;
        if (up1 >= up0 && up1 >= up2)
            (a, b) = (r0, r2);
        else if (up0 >= up2)
            (a, b) = (r1, r2);
        else
            (a, b) = (r0, r1);
        a.Y = 0;
        b.Y = 0;
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-4f || lb < 1e-4f)
            return;

        var lift = Math.Clamp(1 - (bottom / 2.5f), 0, 1);
        var alpha = ShadowColor.A * lift * opacity;
        if (alpha < 1)
            return;
        // A soft rim beyond the footprint; the texture fades to nothing at the quad's edge.
        var rim = 0.16f + (halfHeight * 0.12f) + (MathF.Max(bottom, 0) * 0.25f);
        a *= (la + (2 * rim)) / la;
        b *= (lb + (2 * rim)) / lb;
        if (Vector3.Dot(a, Vector3.Cross(Vector3.UnitY, b)) < 0)
            b = -b;
        var light = new Vector2(LightDirection.X, LightDirection.Z);
        var shift = light.LengthSquared() > 1e-6f ? Vector2.Normalize(light) * ((halfHeight * 0.35f) + (MathF.Max(bottom, 0) * 0.5f)) : Vector2.Zero;
        var m = new Matrix4x4(
            a.X, 0, a.Z, 0,
            0, 1, 0, 0,
            b.X, 0, b.Z, 0,
            centre.X + shift.X, FloorLevel + 0.015f, centre.Z + shift.Y, 1);
        var color = ShadowColor;
        color.A = (byte)Math.Clamp((int)alpha, 0, 255);
        (box ? boxShadows : roundShadows).Add(InstancePacking.Pack(m, color));
    }
}
