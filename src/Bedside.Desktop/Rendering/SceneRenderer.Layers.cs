using System.Numerics;
using Bedside.Engine.Rendering;
using Raylib_cs;

namespace Bedside.Desktop.Rendering;

/// <summary>
/// The order solid geometry is drawn in. What stands on the floor goes first, then the flat
/// slabs lying on it (floors, the street, mats), then a ground that fills the whole view: each
/// layer is behind the one before, so the depth test turns away the pixels already covered
/// before the software rasteriser shades them, and a ground that fills the view leaves nothing
/// for the backdrop. A plain ground under the whole view is not drawn at all: its top has one
/// shade everywhere, so the frame is cleared to that shade, and the clip plane takes away what
/// lies below its top, which the ground would have hidden.
/// </summary>
public sealed partial class SceneRenderer
{
    private const int Standing = 0;
    private const int Floor = 1;
    private const int Ground = 2;
    private const int Layers = 3;

    // A slab lies on the floor when it is at most this thick and its top at most this far above the floor.
    private const float SlabThickness = 0.25f;
    private const float SlabRise = 0.02f;

    // The rays through the four corners of the target: origins, then directions.
    private readonly Vector3[] corners = new Vector3[8];

    private bool clearedGround;
    private float groundTop;
    private Color groundColor;

    /// <summary>True when a ground submitted since <see cref="Begin"/> lies under the whole view, so no backdrop is drawn.</summary>
    public bool GroundFillsView { get; private set; }

    /// <summary>True when that ground is drawn by clearing the frame to its shade.</summary>
    public bool GroundIsCleared => clearedGround;

    private void FindViewCorners()
    {
        GroundFillsView = false;
        clearedGround = false;
        var tan = camera.Orthographic ? camera.OrthographicSize : MathF.Tan(camera.FovYDegrees * MathF.PI / 360f);
        var aspect = width / (float)height;
        for (var i = 0; i < 4; i++)
        {
            var x = (i & 1) == 0 ? -1f : 1f;
            var y = (i & 2) == 0 ? -1f : 1f;
            var across = (cameraRight * (x * tan * aspect)) + (cameraUp * (y * tan));
            corners[i] = camera.Orthographic ? camera.Position + across : camera.Position;
            corners[4 + i] = camera.Orthographic ? cameraForward : cameraForward + across;
        }
    }

    // Which layer an opaque box or plane is drawn in; a ground found under the whole view is remembered for this frame.
    private int LayerOf(PrimitiveShape shape, in Matrix4x4 world, out float top)
    {
        Vector3 r0 = new(world.M11, world.M12, world.M13);
        Vector3 r1 = new(world.M21, world.M22, world.M23);
        Vector3 r2 = new(world.M31, world.M32, world.M33);
        // A plane is flat along its own y.
        var thickness = MathF.Abs(r0.Y) + (shape == PrimitiveShape.Plane ? 0 : MathF.Abs(r1.Y)) + MathF.Abs(r2.Y);
        top = world.M42 + (0.5f * thickness);
        if (thickness > SlabThickness || top > FloorLevel + SlabRise)
            return Standing;
        if (!FillsView(r0, r1, r2, new Vector3(world.M41, world.M42, world.M43), top))
            return Floor;
        GroundFillsView = true;
        return Ground;
    }

    // A plain box's top, lit from straight above, is one colour; of two such grounds the higher hides the other.
    private bool TakeAsClearedGround(PrimitiveShape shape, SurfaceStyle style, float top, Color color)
    {
        if (shape != PrimitiveShape.Box || style != SurfaceStyle.Plain || !NativeGl.IsAvailable)
            return false;
        if (!clearedGround || top > groundTop)
        {
            groundTop = top;
            groundColor = color;
        }
        clearedGround = true;
        return true;
    }

    // Before anything of the scene is drawn: the ground's shade, and the clip plane at its top.
    private void ClearToGround()
    {
        if (!clearedGround)
            return;
        var shade = UpFacingShade(groundColor);
        Rlgl.ClearColor(shade.R, shade.G, shade.B, 255);
        Rlgl.ClearScreenBuffers();
        foreach (var program in (ReadOnlySpan<ShaderProgram>)[lit, litBaked, unlit, unlitBaked])
            program.SetClipBelow(groundTop);
        ClipUnderGround(true);
    }

    private void ClipUnderGround(bool on)
    {
        if (clearedGround)
            NativeGl.ClipPlane(on);
    }

    /// <summary>
    /// What the lit shader gives a plain face looking straight up: the sky's light and the sun's
    /// wrapped diffuse light, and no darkening at the foot (a face looking up has none).
    /// </summary>
    public Color UpFacingShade(Color albedo)
    {
        var diffuse = Math.Clamp((-LightDirection.Y + 0.35f) / 1.35f, 0f, 1f);
        var light = SkyColor + (LightColor * diffuse);
        return new Color(Channel(albedo.R, light.X), Channel(albedo.G, light.Y), Channel(albedo.B, light.Z), albedo.A);
    }

    private static byte Channel(byte albedo, float light) => (byte)MathF.Round(Math.Clamp(albedo / 255f * light, 0f, 1f) * 255f);

    // Whether every corner ray meets the slab's level top inside its footprint, between the clip planes.
    private bool FillsView(Vector3 r0, Vector3 r1, Vector3 r2, Vector3 centre, float top)
    {
        // The axis nearest the vertical is the thickness; the other two must lie flat.
        var (a, b, up) = MathF.Abs(r1.Y) >= MathF.Abs(r0.Y) && MathF.Abs(r1.Y) >= MathF.Abs(r2.Y) ? (r0, r2, r1)
            : MathF.Abs(r0.Y) >= MathF.Abs(r2.Y) ? (r1, r2, r0) : (r0, r1, r2);
        if (MathF.Abs(a.Y) > 1e-4f * a.Length() || MathF.Abs(b.Y) > 1e-4f * b.Length() || MathF.Abs(up.Y) < 1e-4f)
            return false;
        var det = (a.X * b.Z) - (a.Z * b.X);
        if (MathF.Abs(det) < 1e-8f)
            return false;
        for (var i = 0; i < 4; i++)
        {
            var origin = corners[i];
            var direction = corners[4 + i];
            if (direction.Y >= -1e-6f || origin.Y <= top)
                return false;
            var t = (top - origin.Y) / direction.Y;
            var depth = t * Vector3.Dot(direction, cameraForward);
            if (depth < camera.Near || depth > camera.Far)
                return false;
            var hit = origin + (direction * t) - centre;
            // The hit in the slab's own axes, where the footprint runs from −0.5 to 0.5.
            var s = ((hit.X * b.Z) - (hit.Z * b.X)) / det;
            var u = ((a.X * hit.Z) - (a.Z * hit.X)) / det;
            if (MathF.Abs(s) > 0.5f || MathF.Abs(u) > 0.5f)
                return false;
        }
        return true;
    }
}
