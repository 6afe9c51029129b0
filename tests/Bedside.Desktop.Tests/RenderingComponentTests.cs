/*
 * Checks the path from engine components to what the host draws: a MeshRenderer's placement,
 * bounds and colour, the sharing of materials, the projection to the window and the choice to
 * clear the frame to the ground's shade. The first tests use engine objects alone. The later ones
 * give a view to a SceneRenderer built with null, call Begin with the view and the pixel size, and
 * only then project points or draw. Expected positions are worked out by hand or taken from the
 * engine's camera.
 */
using System.Numerics;
using Bedside.Desktop.Rendering;
using Bedside.Engine;
using Bedside.Engine.Rendering;
using EngineColor = Bedside.Engine.Color;

namespace Bedside.Desktop.Tests;

/// <summary>The engine's renderer components and how the host reads them, without a window.</summary>
public sealed class RenderingComponentTests : IDisposable
{
    /// <summary>
    /// Created before each test and disposed after it, although the tests make their objects
    /// without passing it on.
    /// </summary>
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AMeshRendererPlacesItsShapeThroughItsObject()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        var r = child.AddComponent<MeshRenderer>();
        r.Size = new Vector3(1, 0.5f, 3);
        r.Offset = new Vector3(0, 0.25f, 0);

        // The shape's top-front corner (+x, +y, +z of the unit box) in the object is (0.5, 0.5, 1.5),
        // scaled by 2 is (1, 1, 3); a quarter turn about y takes +z to +x and +x to −z.
        var corner = Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), r.ShapeToWorld);
        // The turn takes (1, 1, 3) to (3, 1, -1), and the parent's position adds 10 to x.
        AssertNear(new Vector3(13, 1, -1), corner);
        // The offset of 0.25 is doubled by the object's scale to 0.5, and a turn about y leaves it
        // alone.
        AssertNear(new Vector3(10, 0.5f, 0), r.Bounds.Center);
        // Half the size, (0.5, 0.25, 1.5), doubles to (1, 0.5, 3), and the quarter turn swaps x
        // and z.
        AssertNear(new Vector3(3, 0.5f, 1), r.Bounds.Extents);
    }

    [Fact]
    public void TheDrawnColourIsTheRendererColourTimesTheMaterialAndItsTint()
    {
        var r = new GameObject("box").AddComponent<MeshRenderer>();
        Assert.Equal(EngineColor.White, r.FinalColor);
        r.Color = new EngineColor(0.5f, 1, 1);
        // Each factor halves a different channel: the renderer red, the material green, the tint
        // blue and alpha. A factor left out would therefore show up in its own channel.
        r.SharedMaterial = new Material("m", new EngineColor(1, 0.5f, 1)) { Tint = new EngineColor(1, 1, 0.5f, 0.5f) };
        Assert.Equal(new EngineColor(0.5f, 0.5f, 0.5f, 0.5f), r.FinalColor);
    }

    [Fact]
    public void MaterialsAreSharedByCopiesAndCopiedOnlyOnRequest()
    {
        var material = new Material("shared", EngineColor.Red);
        material.SetVector("_ScreenBound", new Vector4(1, 2, 3, 4));
        var template = GameObject.CreateTemplate("template");
        var r = template.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cone;
        r.SharedMaterial = material;

        var copy = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveShape.Cone, copy.Shape);
        Assert.Same(material, copy.SharedMaterial);

        // The array handed out is the renderer's own no longer.
        var array = copy.SharedMaterials;
        // Writes to a slot of the returned array only. If the array were the renderer's own, its
        // material would change here.
        array[0] = new Material();
        Assert.Same(material, copy.SharedMaterial);

        // The copy constructor must carry over the name and also separate the stored vectors, so
        // changing the copy's colour and vector leaves the source as it was.
        var recoloured = new Material(material) { Color = EngineColor.Blue };
        recoloured.SetVector("_ScreenBound", Vector4.Zero);
        Assert.Equal(EngineColor.Red, material.Color);
        Assert.Equal(new Vector4(1, 2, 3, 4), material.GetVector("_ScreenBound"));
        Assert.Equal("shared", recoloured.name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRendererProjectsLikeTheEngineCamera(bool orthographic)
    {
        // The static screen size has to equal the size given to Begin, as both projections are
        // compared in pixels.
        Screen.Width = 540;
        Screen.Height = 960;
        var go = new GameObject("camera");
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 38;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 6;
        go.Transform.Position = new Vector3(1, 12, -9);
        go.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(0.1f, -0.8f, 0.6f)), Vector3.UnitY);
        var view = Session.SceneDrawer.ViewOf(camera);
        // The engine's world is left-handed, so the view made from its camera counts as mirrored.
        Assert.True(view.IsMirrored);
        var renderer = new SceneRenderer(null);
        renderer.Begin(view, 540, 960);
        foreach (var p in (ReadOnlySpan<Vector3>)[new(0, 0, 0), new(3, 1, 2), new(-2, 0.5f, -4), new(4, 2, 5)])
        {
            Assert.True(renderer.WorldToScreen(p, out var screen, out var depth));
            var expected = camera.WorldToScreenPoint(p);
            // The engine's screen grows upwards from the bottom; the window's grows down.
            AssertNear(new Vector3(expected.X, 960 - expected.Y, expected.Z), new Vector3(screen, depth), 0.05f);
        }
    }

    // A camera 14 m up over the street looking down at the ward, and a slab under it. A plain
    // ground under the whole view is drawn by clearing the frame to its shade; a tiled one is drawn.
    [Theory]
    [InlineData(240f, 0.1f, 0f, 58f, 255, false, SurfaceStyle.Plain, true, true)]
    [InlineData(240f, 0.1f, 0f, 58f, 255, true, SurfaceStyle.Plain, true, true)]
    [InlineData(240f, 0.1f, 0f, 58f, 255, false, SurfaceStyle.Tiles, true, false)]
    [InlineData(12f, 0.1f, 0f, 58f, 255, false, SurfaceStyle.Plain, false, false)]
    [InlineData(240f, 0.1f, 10f, 58f, 255, false, SurfaceStyle.Plain, false, false)]
    [InlineData(240f, 3f, 0f, 58f, 255, false, SurfaceStyle.Plain, false, false)]
    [InlineData(240f, 0.1f, 0f, 4f, 255, false, SurfaceStyle.Plain, false, false)]
    [InlineData(240f, 0.1f, 0f, 58f, 200, false, SurfaceStyle.Plain, false, false)]
    public void AGroundTakesThePlaceOfTheBackdropOnlyWhenItIsOpaqueAndUnderTheWholeView(
        float size, float thickness, float tiltDegrees, float pitchDegrees, int alpha, bool orthographic, SurfaceStyle style, bool fills, bool cleared)
    {
        // The eye is 14 from the origin along the pitch angle: 58 degrees puts it about 11.9 up
        // and 7.4 back, while 4 degrees leaves it only 1 up, looking almost level past the slab's
        // far edge.
        var pitch = pitchDegrees * MathF.PI / 180f;
        var eye = new Vector3(0, 14 * MathF.Sin(pitch), -14 * MathF.Cos(pitch));
        var view = ViewCamera.LookAt(eye, Vector3.Zero, Vector3.UnitY, 32) with { Orthographic = orthographic, OrthographicSize = 8 };
        var renderer = new SceneRenderer(null);
        // With row vectors the slab is scaled, then tilted, then moved. Untilted, its top is at
        // -0.025 whatever its thickness: for 0.1 the centre is at -0.075 and the top 0.05 higher.
        renderer.Begin(view, 1280, 720);
        var slab = Matrix4x4.CreateScale(size, thickness, size) * Matrix4x4.CreateRotationX(tiltDegrees * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(0, -0.025f - (thickness / 2), 0);
        renderer.DrawShape(PrimitiveShape.Box, slab, new Raylib_cs.Color(190, 224, 180, alpha), style, castsShadow: false);
        // The rows that expect false each change one thing from the first: a small slab, a tilt, a
        // thick slab, a low view or a translucent colour.
        Assert.Equal(fills, renderer.GroundFillsView);
        // Clearing also needs the native GL functions. Where they are not available, false is
        // expected for every row, and only the check above tells the rows apart.
        Assert.Equal(cleared && NativeGl.IsAvailable, renderer.GroundIsCleared);
    }

    /// <summary>
    /// The tolerance limits the straight-line distance, not each component. In the projection test
    /// it therefore covers pixels and depth together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
