using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using Bedside.Desktop.Assets;
using Bedside.Desktop.Interface;
using Bedside.Engine.Rendering;
using Material = Raylib_cs.Material;
using Raylib_cs;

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

/// <summary>
/// Collects what a frame shows and draws it in few calls. Primitives are batched by mesh, level
/// of detail and surface; each batch is cut into chunks, and a chunk whose instances did not
/// change since the last frame is drawn from a vertex buffer baked once (most of a hospital
/// stands still), while a changing chunk is drawn instanced with its colours riding in the
/// instance matrices. Soft blob shadows fall under casters, camera-facing sprites carry
/// particles and icons, and text labels are projected over the scene. Call
/// <see cref="Begin"/>, submit, then <see cref="End"/> inside a drawing frame. Nothing here
/// allocates once the batches have grown to the scene's size.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // The face-culling modes of rlgl.
    private const int CullFront = 0;
    private const int CullBack = 1;

    // Meshes 0-5 follow PrimitiveShape (the capsule's slot stays empty); the capsule is drawn from the last two.
    private const int MeshCount = 8;
    private const int TubeMesh = 6;
    private const int DomeMesh = 7;
    private const int StyleCount = 2;

    // Meshes with at most this many vertices are baked again in the frame they change.
    private const int RebakeBelowVertices = 64;

    // Two levels of detail: round things smaller than this radius on screen use the coarse meshes,
    // and a capsule smaller still is drawn as one coarse cylinder.
    private const int Levels = 2;
    private const float CoarseBelowPixels = 14f;
    private const float TinyBelowPixels = 4f;

    private readonly Mesh[] meshes = new Mesh[Levels * MeshCount];
    private readonly MeshData?[] meshData = new MeshData?[Levels * MeshCount];
    private readonly Batch[] opaque = new Batch[StyleCount * Levels * MeshCount];
    private readonly Batch[] transparent = new Batch[Levels * MeshCount];
    private readonly Batch roundShadows = new();
    private readonly Batch boxShadows = new();
    private readonly List<SpriteBatch> spriteBatches = [];
    private readonly UiPainter? painter;
    private Mesh quad;
    private MeshData? quadData;
    private Program lit;
    private Program unlit;
    private Program litBaked;
    private Program unlitBaked;
    private Material litMaterial;
    private Material tileMaterial;
    private Material unlitMaterial;
    private Texture2D tileTexture;
    private Texture2D roundBlob;
    private Texture2D boxBlob;
    private Label[] labels = new Label[64];
    private int labelCount;
    private FlatLabel[] flatLabels = new FlatLabel[16];
    private int flatCount;
    private Matrix4x4 view;
    private Matrix4x4 projection;
    private Matrix4x4 viewProjection;
    private ViewCamera camera;
    private Vector3 cameraRight;
    private Vector3 cameraUp;
    private Vector3 cameraForward;
    private int width;
    private int height;
    private float pixelsPerUnitAtOne;
    private Vector3 cullEye;
    private bool mirrored;

    /// <summary>Labels are drawn with <paramref name="painter"/>; without one (tests of the projection) they are skipped.</summary>
    public SceneRenderer(UiPainter? painter)
    {
        this.painter = painter;
        for (var i = 0; i < opaque.Length; i++)
            opaque[i] = new Batch();
        for (var i = 0; i < transparent.Length; i++)
            transparent[i] = new Batch();
    }

    /// <summary>Direction the light travels (from the sun towards the ground).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f));

    public Vector3 LightColor { get; set; } = new(0.62f, 0.58f, 0.52f);

    public Vector3 SkyColor { get; set; } = new(0.62f, 0.66f, 0.74f);

    public Vector3 GroundColor { get; set; } = new(0.46f, 0.42f, 0.44f);

    /// <summary>Colour and strength of the blob shadows.</summary>
    public Color ShadowColor { get; set; } = new(40, 44, 90, 92);

    /// <summary>Height of the floor the shadows fall on.</summary>
    public float FloorLevel { get; set; }

    /// <summary>Draw calls issued by the last <see cref="End"/> for the scene (labels not counted).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Of those, calls drawn from baked vertex buffers.</summary>
    public int BakedDrawCalls { get; private set; }

    /// <summary>Primitives submitted in the last frame (a capsule counts once).</summary>
    public int Primitives { get; private set; }

    public Matrix4x4 View => view;

    public Matrix4x4 Projection => projection;

    public ViewCamera Camera => camera;

    /// <summary>Builds the geometry and textures on the CPU; safe on any thread.</summary>
    public static SceneAssets Prepare()
    {
        var data = new MeshData?[Levels * MeshCount];
        for (var level = 0; level < Levels; level++)
        {
            for (var i = 0; i < TubeMesh; i++)
            {
                // Boxes and planes have one level; the capsule's own slot is never drawn.
                var single = (PrimitiveShape)i is PrimitiveShape.Box or PrimitiveShape.Plane;
                if (i != (int)PrimitiveShape.Capsule && (level == 0 || !single))
                    data[(level * MeshCount) + i] = MeshData.For((PrimitiveShape)i, level);
            }
            data[(level * MeshCount) + TubeMesh] = MeshData.Tube(level);
            data[(level * MeshCount) + DomeMesh] = MeshData.Dome(level);
        }
        return new SceneAssets(
            data,
            MeshData.Plane(),
            MipChain.Build(Textures.FloorTile(128), 128, 128, 4),
            MipChain.Single(Textures.Blob(64, rounded: true), 64, 64, 4),
            MipChain.Single(Textures.Blob(64, rounded: false), 64, 64, 4));
    }

    /// <summary>Uploads the meshes and textures and compiles the shaders; needs an open window.</summary>
    public unsafe void Load(SceneAssets assets)
    {
        for (var i = 0; i < meshes.Length; i++)
        {
            meshData[i] = assets.Meshes[i];
            if (assets.Meshes[i] is { } data)
                meshes[i] = Upload(data);
        }
        // The sprite quad is a mesh of its own: one mesh is never shared between two shaders.
        quadData = assets.Quad;
        quad = Upload(assets.Quad);

        lit = Program.Load(Shaders.InstancedVertex, Shaders.LitFragment, instanced: true);
        unlit = Program.Load(Shaders.InstancedVertex, Shaders.UnlitFragment, instanced: true);
        litBaked = Program.Load(Shaders.BakedVertex, Shaders.LitFragment, instanced: false);
        unlitBaked = Program.Load(Shaders.BakedVertex, Shaders.UnlitFragment, instanced: false);

        tileTexture = SpriteRegistry.Upload(assets.Tile, TextureWrap.Repeat);
        roundBlob = SpriteRegistry.Upload(assets.RoundBlob);
        boxBlob = SpriteRegistry.Upload(assets.BoxBlob);

        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit.Shader;
        tileMaterial = Raylib.LoadMaterialDefault();
        tileMaterial.Shader = lit.Shader;
        tileMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tileTexture;
        unlitMaterial = Raylib.LoadMaterialDefault();
        unlitMaterial.Shader = unlit.Shader;
    }

    /// <summary>Starts a frame seen from <paramref name="view"/> in a target of the given size.</summary>
    public void Begin(in ViewCamera view, int targetWidth, int targetHeight)
    {
        camera = view;
        width = Math.Max(1, targetWidth);
        height = Math.Max(1, targetHeight);
        cameraForward = Vector3.Normalize(view.Forward);
        cameraUp = Vector3.Normalize(view.Up);
        cameraRight = Vector3.Normalize(view.Right);
        camera = view with { Forward = cameraForward, Up = cameraUp, Right = cameraRight };
        this.view = camera.ViewMatrix;
        var aspect = width / (float)height;
        projection = view.Orthographic
            ? Orthographic(view.OrthographicSize * aspect, view.OrthographicSize, view.Near, view.Far)
            : Perspective(view.FovYDegrees * MathF.PI / 180f, aspect, view.Near, view.Far);
        viewProjection = this.view * projection;
        pixelsPerUnitAtOne = view.Orthographic
            ? height / (2 * MathF.Max(view.OrthographicSize, 1e-4f))
            : height / (2 * MathF.Tan(view.FovYDegrees * MathF.PI / 360f));
        // Faces are dropped at baking as the rasteriser would drop them; a parallel view looks from infinitely far.
        cullEye = view.Orthographic ? view.Position - (cameraForward * 1e5f) : view.Position;
        mirrored = camera.IsMirrored;
        Primitives = 0;
    }

    /// <summary>
    /// Submits a primitive. <paramref name="world"/> maps the shape's unit box into the world
    /// (row-vector convention, as System.Numerics builds it).
    /// </summary>
    public void DrawShape(PrimitiveShape shape, in Matrix4x4 world, Color color, SurfaceStyle style = SurfaceStyle.Plain, bool castsShadow = true)
    {
        Primitives++;
        var radius = shape is PrimitiveShape.Box or PrimitiveShape.Plane ? float.MaxValue : ScreenRadius(world);
        var level = radius < CoarseBelowPixels ? 1 : 0;
        var translucent = color.A < 255;
        if (shape == PrimitiveShape.Capsule && radius < TinyBelowPixels)
            BatchFor(translucent, style, 1, (int)PrimitiveShape.Cylinder).Add(Pack(world, color));
        else if (shape == PrimitiveShape.Capsule)
            AddCapsule(world, color, style, level, translucent);
        else
            BatchFor(translucent, style, level, (int)shape).Add(Pack(world, color));
        if (castsShadow && shape != PrimitiveShape.Plane)
            AddShadow(world, shape == PrimitiveShape.Box, color.A / 255f);
    }

    /// <summary>
    /// A camera-facing sprite centred on a point, <paramref name="size"/> in world units, turned
    /// by <paramref name="degrees"/> counter-clockwise on screen.
    /// </summary>
    public void DrawSprite(in Sprite sprite, Vector3 position, Vector2 size, Color color, float degrees = 0, bool additive = false)
    {
        if (!sprite.IsValid)
            return;
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var right = (cameraRight * cos) + (cameraUp * sin);
        var up = (cameraUp * cos) - (cameraRight * sin);
        var m = new Matrix4x4(
            right.X * size.X, right.Y * size.X, right.Z * size.X, 0,
            -cameraForward.X, -cameraForward.Y, -cameraForward.Z, 0,
            -up.X * size.Y, -up.Y * size.Y, -up.Z * size.Y, 0,
            position.X, position.Y, position.Z, 1);
        SpriteBatchFor(sprite, additive).Add(Pack(m, color));
    }

    /// <summary>
    /// A sprite on a quad placed by <paramref name="world"/>: the sprite's width along the
    /// matrix's x axis, its height along y, seen from the −z side (an engine object's back).
    /// </summary>
    public void DrawOrientedSprite(in Sprite sprite, in Matrix4x4 world, Color color)
    {
        if (!sprite.IsValid)
            return;
        // The quad mesh lies in x-z with its face up and the image's top at −z.
        var m = new Matrix4x4(
            world.M11, world.M12, world.M13, 0,
            -world.M31, -world.M32, -world.M33, 0,
            -world.M21, -world.M22, -world.M23, 0,
            world.M41, world.M42, world.M43, 1);
        SpriteBatchFor(sprite, additive: false).Add(Pack(m, color));
    }

    /// <summary>Text over the scene at a world point; its height is <paramref name="worldSize"/> world units at that point.</summary>
    public void DrawLabel(string text, Vector3 position, float worldSize, Color color, Color outline = default)
    {
        if (labelCount == labels.Length)
            Array.Resize(ref labels, labels.Length * 2);
        labels[labelCount++] = new Label(text, position, worldSize, color, outline);
    }

    /// <summary>
    /// Text lying in the x-y plane of <paramref name="world"/> (letters <paramref name="worldSize"/>
    /// high before the matrix's scale, centred on its origin, read from the −z side), hidden by
    /// what stands in front of it.
    /// </summary>
    public void DrawFlatLabel(string text, in Matrix4x4 world, float worldSize, Color color, Color outline = default)
    {
        if (flatCount == flatLabels.Length)
            Array.Resize(ref flatLabels, flatLabels.Length * 2);
        flatLabels[flatCount++] = new FlatLabel(text, world, worldSize, color, outline);
    }

    /// <summary>Where a world point lands in the target, in pixels (y down); false when it is behind the eye.</summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screen, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        depth = Vector3.Dot(world - camera.Position, cameraForward);
        if (clip.W <= 1e-4f || depth <= 0)
        {
            screen = default;
            return false;
        }
        screen = new Vector2(((clip.X / clip.W) + 1) * 0.5f * width, (1 - (clip.Y / clip.W)) * 0.5f * height);
        return true;
    }

    /// <summary>Pixels per world unit at a given distance in front of the eye.</summary>
    public float PixelsPerUnit(float depth) => camera.Orthographic ? pixelsPerUnitAtOne : pixelsPerUnitAtOne / MathF.Max(depth, 1e-3f);

    /// <summary>Draws everything submitted since <see cref="Begin"/> and clears the batches.</summary>
    public unsafe void End()
    {
        DrawCalls = 0;
        BakedDrawCalls = 0;
        Raylib.BeginMode3D(new Camera3D(camera.Position, camera.Position + camera.Forward, camera.Up, camera.FovYDegrees, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        var mvp = Matrix4x4.Transpose(viewProjection);
        foreach (var program in (ReadOnlySpan<Program>)[lit, litBaked])
        {
            program.SetLight(LightDirection, LightColor, SkyColor, GroundColor, FloorLevel);
            program.SetMvp(mvp);
        }
        unlit.SetMvp(mvp);
        unlitBaked.SetMvp(mvp);
        unlit.SetWorldUv(0);
        unlitBaked.SetWorldUv(0);

        // A mirrored view turns every outward face clockwise on screen: keep those instead.
        Rlgl.SetCullFace(mirrored ? CullFront : CullBack);
        for (var s = 0; s < StyleCount; s++)
        {
            var tiles = s == (int)SurfaceStyle.Tiles;
            var material = tiles ? tileMaterial : litMaterial;
            lit.SetWorldUv(tiles ? 1 : 0);
            litBaked.SetWorldUv(tiles ? 1 : 0);
            lit.SetTextured(tiles);
            litBaked.SetTextured(tiles);
            for (var m = 0; m < Levels * MeshCount; m++)
                Flush(opaque[(s * Levels * MeshCount) + m], meshes[m], meshData[m], material, litBaked);
        }
        // The solid geometry is most of the frame's rasterising: start it now, so that it runs
        // alongside the shadows, sprites, labels and interface still to be issued.
        Rlgl.DrawRenderBatchActive();
        GlFlush.Now();
        lit.SetWorldUv(0);
        litBaked.SetWorldUv(0);
        lit.SetTextured(false);
        litBaked.SetTextured(false);

        // Shadows and sprites blend over what is drawn without hiding what comes after; they are
        // flat and seen from one side only, so no face is culled.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        unlit.SetUvRect(new Vector4(0, 0, 1, 1));
        unlitBaked.SetUvRect(new Vector4(0, 0, 1, 1));
        unlitMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = boxBlob;
        Flush(boxShadows, quad, quadData, unlitMaterial, unlitBaked, cull: false);
        unlitMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = roundBlob;
        Flush(roundShadows, quad, quadData, unlitMaterial, unlitBaked, cull: false);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        for (var m = 0; m < transparent.Length; m++)
            Flush(transparent[m], meshes[m], meshData[m], litMaterial, litBaked);
        Rlgl.DisableBackfaceCulling();
        DrawFlatLabels();

        Rlgl.DisableDepthMask();
        foreach (var batch in spriteBatches)
        {
            if (batch.Count == 0)
                continue;
            var tex = batch.Sprite.Texture;
            var src = batch.Sprite.Source;
            var rect = new Vector4(src.X / tex.Width, src.Y / tex.Height, src.Width / tex.Width, src.Height / tex.Height);
            unlit.SetUvRect(rect);
            unlitBaked.SetUvRect(rect);
            unlitMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            if (batch.Additive)
                Rlgl.SetBlendMode(BlendMode.Additive);
            Flush(batch, quad, quadData, unlitMaterial, unlitBaked, cull: false);
            if (batch.Additive)
                Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();

        DrawLabels();
    }

    public void Dispose()
    {
        foreach (var batch in opaque)
            batch.Dispose();
        foreach (var batch in transparent)
            batch.Dispose();
        foreach (var batch in spriteBatches)
            batch.Dispose();
        roundShadows.Dispose();
        boxShadows.Dispose();
        foreach (var mesh in meshes)
        {
            if (mesh.VaoId != 0)
                Raylib.UnloadMesh(mesh);
        }
        if (quad.VaoId != 0)
            Raylib.UnloadMesh(quad);
        lit.Unload();
        unlit.Unload();
        litBaked.Unload();
        unlitBaked.Unload();
        foreach (var tex in (ReadOnlySpan<Texture2D>)[tileTexture, roundBlob, boxBlob])
        {
            if (tex.Id != 0)
                Raylib.UnloadTexture(tex);
        }
    }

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

    /// <summary>
    /// Packs a world matrix for the instanced shaders: transposed for the GPU, with the colour in
    /// the bottom row that an affine transform leaves at (0, 0, 0, 1).
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Color color)
    {
        var t = Matrix4x4.Transpose(world);
        t.M41 = color.R / 255f;
        t.M42 = color.G / 255f;
        t.M43 = color.B / 255f;
        t.M44 = color.A / 255f;
        return t;
    }

    /// <summary>The world matrix and colour of a packed instance.</summary>
    public static (Matrix4x4 World, Color Color) Unpack(in Matrix4x4 packed)
    {
        var t = packed;
        var color = new Color(ToByte(t.M41), ToByte(t.M42), ToByte(t.M43), ToByte(t.M44));
        t.M41 = 0;
        t.M42 = 0;
        t.M43 = 0;
        t.M44 = 1;
        return (Matrix4x4.Transpose(t), color);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // A tube and two domes, so that the ends stay round however long the capsule is.
    private void AddCapsule(in Matrix4x4 world, Color color, SurfaceStyle style, int level, bool translucent)
    {
        var radiusX = new Vector3(world.M11, world.M12, world.M13).Length();
        var length = new Vector3(world.M21, world.M22, world.M23).Length();
        var radiusZ = new Vector3(world.M31, world.M32, world.M33).Length();
        var diameter = MathF.Min(radiusX, radiusZ);
        if (length <= diameter + 1e-4f)
        {
            BatchFor(translucent, style, level, (int)PrimitiveShape.Sphere).Add(Pack(world, color));
            return;
        }
        var shaft = (length - diameter) / length;
        BatchFor(translucent, style, level, TubeMesh).Add(Pack(Matrix4x4.CreateScale(1, shaft, 1) * world, color));
        var cap = Matrix4x4.CreateScale(1, diameter / length, 1);
        var offset = 0.5f * shaft;
        var domes = BatchFor(translucent, style, level, DomeMesh);
        domes.Add(Pack(cap * Matrix4x4.CreateTranslation(0, offset, 0) * world, color));
        domes.Add(Pack(cap * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -offset, 0) * world, color));
    }

    private Batch BatchFor(bool translucent, SurfaceStyle style, int level, int mesh) => translucent
        ? transparent[(level * MeshCount) + mesh]
        : opaque[(((((int)style * Levels) + level) * MeshCount) + mesh)];

    // How many pixels the shape's largest half-extent covers on screen.
    private float ScreenRadius(in Matrix4x4 world)
    {
        var extent = MathF.Max(
            MathF.Max((world.M11 * world.M11) + (world.M12 * world.M12) + (world.M13 * world.M13),
                (world.M21 * world.M21) + (world.M22 * world.M22) + (world.M23 * world.M23)),
            (world.M31 * world.M31) + (world.M32 * world.M32) + (world.M33 * world.M33));
        var depth = Vector3.Dot(new Vector3(world.M41, world.M42, world.M43) - camera.Position, cameraForward);
        if (camera.Orthographic)
            return 0.5f * MathF.Sqrt(extent) * pixelsPerUnitAtOne;
        return depth <= camera.Near ? float.MaxValue : 0.5f * MathF.Sqrt(extent) * pixelsPerUnitAtOne / depth;
    }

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
        (box ? boxShadows : roundShadows).Add(Pack(m, color));
    }

    private SpriteBatch SpriteBatchFor(in Sprite sprite, bool additive)
    {
        var b = sprite.Source;
        foreach (var batch in spriteBatches)
        {
            var a = batch.Sprite.Source;
            // Field by field: the rectangle has no typed equality, and Equals(object) would box.
            if (batch.Additive == additive && batch.Sprite.Texture.Id == sprite.Texture.Id
                && a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height)
                return batch;
        }
        var created = new SpriteBatch(sprite, additive);
        spriteBatches.Add(created);
        return created;
    }

    // Draws a batch chunk by chunk: baked when the chunk is as it was last frame, instanced otherwise.
    private unsafe void Flush(Batch batch, Mesh mesh, MeshData? data, Material material, Program baked, bool cull = true)
    {
        var count = batch.Count;
        batch.Count = 0;
        if (data is null)
            return;
        var chunkSize = Math.Min(Batch.MaxChunk, ushort.MaxValue / Math.Max(1, data.VertexCount));
        var chunks = (count + chunkSize - 1) / chunkSize;
        batch.EnsureChunks(chunks);
        for (var c = 0; c < batch.Chunks.Count; c++)
        {
            var chunk = batch.Chunks[c];
            if (c >= chunks)
            {
                chunk.Forget();
                continue;
            }
            var start = c * chunkSize;
            var n = Math.Min(chunkSize, count - start);
            var items = batch.Items.AsSpan(start, n);
            var same = chunk.Matches(items, cullEye);
            if (!same)
                chunk.Remember(items, cullEye);
            // Small meshes are baked again at once when they change: the software renderer pays
            // more for each instance of an instanced draw than for transforming a few vertices here.
            if (same || data.VertexCount <= RebakeBelowVertices)
            {
                chunk.Bake(items, data, cull ? cullEye : null);
                baked.DrawBaked(chunk, material.Maps[(int)MaterialMapIndex.Albedo].Texture);
                BakedDrawCalls++;
            }
            else
            {
                fixed (Matrix4x4* first = items)
                    Raylib.DrawMeshInstanced(mesh, material, first, n);
            }
            DrawCalls++;
        }
    }

    private void DrawLabels()
    {
        if (painter is null)
        {
            labelCount = 0;
            return;
        }
        var visible = 0;
        for (var i = 0; i < labelCount; i++)
        {
            ref var label = ref labels[i];
            if (!WorldToScreen(label.Position, out label.Screen, out label.Depth))
                continue;
            labels[visible++] = label;
        }
        SortFarFirst(labels, visible);
        for (var i = 0; i < visible; i++)
        {
            ref readonly var label = ref labels[i];
            var size = label.WorldSize * PixelsPerUnit(label.Depth);
            if (size < 4)
                continue;
            if (label.Outline.A > 0)
                painter.OutlinedText(label.Text, label.Screen, size, label.Color, label.Outline);
            else
                painter.Text(label.Text, label.Screen - new Vector2(0, size / 2), size, label.Color, TextAlign.Center);
        }
        Array.Clear(labels, 0, labelCount);
        labelCount = 0;
    }

    // Letters drawn in the 3D pass through the current matrix: the font's pixel space (y down)
    // scaled to the label's size, centred, and carried into the world.
    private void DrawFlatLabels()
    {
        if (flatCount == 0)
            return;
        if (painter is null)
        {
            flatCount = 0;
            return;
        }
        Rlgl.DisableDepthMask();
        var fonts = painter.Fonts;
        for (var i = 0; i < flatCount; i++)
        {
            ref readonly var label = ref flatLabels[i];
            var font = fonts.Bold;
            var size = (float)FontSet.AtlasSize;
            var spacing = fonts.Spacing(font, size);
            var measured = FontSet.Measure(font, label.Text, size, spacing);
            var k = label.WorldSize / size;
            var toWorld = Matrix4x4.CreateTranslation(-measured.X / 2, -measured.Y / 2, 0) * Matrix4x4.CreateScale(k, -k, k) * label.World;
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(toWorld));
            if (label.Outline.A > 0)
            {
                var o = size / 14f;
                for (var j = 0; j < 8; j++)
                {
                    var (sin, cos) = MathF.SinCos(j * MathF.PI / 4);
                    FontSet.Draw(font, label.Text, new Vector2(cos * o, sin * o), size, spacing, label.Outline);
                }
            }
            FontSet.Draw(font, label.Text, Vector2.Zero, size, spacing, label.Color);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
        Rlgl.EnableDepthMask();
        Array.Clear(flatLabels, 0, flatCount);
        flatCount = 0;
    }

    // Far labels first, so near ones are drawn over them. An insertion sort: the framework's
    // sorts wrap a comparer in a delegate, which would allocate every frame.
    private static void SortFarFirst(Label[] items, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].Depth < item.Depth)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.VertexCount; i++)
        {
            vertices[i] = data.Positions[i];
            normals[i] = data.Normals[i];
            uvs[i] = data.TexCoords[i];
        }
        for (var i = 0; i < data.Indices.Count; i++)
            indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The instances of one mesh and surface for a frame, and the chunks that remember them.</summary>
    private class Batch : IDisposable
    {
        public const int MaxChunk = 256;

        public Matrix4x4[] Items = new Matrix4x4[64];
        public int Count;

        public List<Chunk> Chunks { get; } = [];

        public void Add(in Matrix4x4 item)
        {
            if (Count == Items.Length)
                Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = item;
        }

        public void EnsureChunks(int count)
        {
            while (Chunks.Count < count)
                Chunks.Add(new Chunk());
        }

        public void Dispose()
        {
            foreach (var chunk in Chunks)
                chunk.Forget();
        }
    }

    private sealed class SpriteBatch(Sprite sprite, bool additive) : Batch
    {
        public Sprite Sprite { get; } = sprite;

        public bool Additive { get; } = additive;
    }

    private readonly struct FlatLabel(string text, Matrix4x4 world, float worldSize, Color color, Color outline)
    {
        public readonly string Text = text;
        public readonly Matrix4x4 World = world;
        public readonly float WorldSize = worldSize;
        public readonly Color Color = color;
        public readonly Color Outline = outline;
    }

    private struct Label(string text, Vector3 position, float worldSize, Color color, Color outline)
    {
        public string Text = text;
        public Vector3 Position = position;
        public float WorldSize = worldSize;
        public Color Color = color;
        public Color Outline = outline;
        public Vector2 Screen;
        public float Depth;
    }
}

/// <summary>
/// A run of instances of one batch, remembered from the last frame. When a frame submits the
/// same instances again, their geometry is transformed once on the CPU into a vertex buffer
/// and drawn from there with one plain call, which costs the software renderer far less than
/// an instanced draw.
/// </summary>
internal sealed unsafe class Chunk
{
    // Position, normal, texture coordinate, colour.
    public const int Stride = (3 + 3 + 2) * sizeof(float) + 4;

    private Matrix4x4[] remembered = new Matrix4x4[16];
    private int count = -1;
    private Vector3 eye;
    private bool baked;
    private uint vbo;
    private uint ibo;
    private int vertexCapacity;
    private int indexCapacity;

    public uint Vao { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>
    /// True when the chunk holds exactly these instances from the last frame, seen from the same
    /// eye (baking leaves out the faces turned away from it).
    /// </summary>
    public bool Matches(ReadOnlySpan<Matrix4x4> items, Vector3 eyePosition) =>
        count == items.Length && eye == eyePosition
        && MemoryMarshal.AsBytes(items).SequenceEqual(MemoryMarshal.AsBytes(remembered.AsSpan(0, count)));

    /// <summary>Stores the instances of this frame; what was baked no longer matches (its buffers are kept for the next bake).</summary>
    public void Remember(ReadOnlySpan<Matrix4x4> items, Vector3 eyePosition)
    {
        if (remembered.Length < items.Length)
            remembered = new Matrix4x4[Math.Max(items.Length, remembered.Length * 2)];
        items.CopyTo(remembered);
        count = items.Length;
        eye = eyePosition;
        baked = false;
    }

    /// <summary>
    /// Builds the vertex buffer for the remembered instances, without the faces turned away from
    /// <paramref name="eyePosition"/> (all faces when it is null: flat sprites seen from either side).
    /// </summary>
    public void Bake(ReadOnlySpan<Matrix4x4> items, MeshData mesh, Vector3? eyePosition)
    {
        if (baked)
            return;
        var vertexCount = items.Length * mesh.VertexCount;
        // Scratch arrays from the shared pool: a chunk bakes again whenever its instances change.
        var vertices = ArrayPool<byte>.Shared.Rent(vertexCount * Stride);
        var indices = ArrayPool<ushort>.Shared.Rent(items.Length * mesh.Indices.Count);
        var positions = ArrayPool<Vector3>.Shared.Rent(mesh.VertexCount);
        var indexCount = BuildGeometry(items, mesh, eyePosition, vertices, indices, positions);
        Upload(vertices, vertexCount * Stride, indices, indexCount);
        ArrayPool<byte>.Shared.Return(vertices);
        ArrayPool<ushort>.Shared.Return(indices);
        ArrayPool<Vector3>.Shared.Return(positions);
        baked = true;
    }

    /// <summary>
    /// Writes the instances' vertices (placed in the world, <see cref="Stride"/> bytes each) and the
    /// indices of the triangles that face <paramref name="eyePosition"/> (all of them when it is
    /// null); returns the number of indices.
    /// </summary>
    public static int BuildGeometry(ReadOnlySpan<Matrix4x4> items, MeshData mesh, Vector3? eyePosition, byte[] vertices, ushort[] indices, Vector3[] positions)
    {
        var v = 0;
        var k = 0;
        for (var i = 0; i < items.Length; i++)
        {
            var (world, color) = SceneRenderer.Unpack(items[i]);
            var ax = new Vector3(world.M11, world.M12, world.M13);
            var ay = new Vector3(world.M21, world.M22, world.M23);
            var az = new Vector3(world.M31, world.M32, world.M33);
            // Normals as the instanced shader turns them: each axis divided by its squared length.
            ax /= MathF.Max(ax.LengthSquared(), 1e-8f);
            ay /= MathF.Max(ay.LengthSquared(), 1e-8f);
            az /= MathF.Max(az.LengthSquared(), 1e-8f);
            var first = (ushort)(i * mesh.VertexCount);
            for (var j = 0; j < mesh.VertexCount; j++)
            {
                var p = Vector3.Transform(mesh.Positions[j], world);
                positions[j] = p;
                var n0 = mesh.Normals[j];
                var n = Vector3.Normalize((ax * n0.X) + (ay * n0.Y) + (az * n0.Z));
                var uv = mesh.TexCoords[j];
                fixed (byte* target = &vertices[v * Stride])
                {
                    var f = (float*)target;
                    f[0] = p.X;
                    f[1] = p.Y;
                    f[2] = p.Z;
                    f[3] = n.X;
                    f[4] = n.Y;
                    f[5] = n.Z;
                    f[6] = uv.X;
                    f[7] = uv.Y;
                    target[32] = color.R;
                    target[33] = color.G;
                    target[34] = color.B;
                    target[35] = color.A;
                }
                v++;
            }
            for (var t = 0; t < mesh.Indices.Count; t += 3)
            {
                var a = positions[mesh.Indices[t]];
                var b = positions[mesh.Indices[t + 1]];
                var c = positions[mesh.Indices[t + 2]];
                // The same test the rasteriser would make, once instead of every frame.
                if (eyePosition is { } e && Vector3.Dot(Vector3.Cross(b - a, c - a), a - e) >= 0)
                    continue;
                indices[k++] = (ushort)(first + mesh.Indices[t]);
                indices[k++] = (ushort)(first + mesh.Indices[t + 1]);
                indices[k++] = (ushort)(first + mesh.Indices[t + 2]);
            }
        }
        return k;

    }

    /// <summary>Forgets the instances and frees the buffers (the batch became shorter).</summary>
    public void Forget()
    {
        count = -1;
        baked = false;
        FreeBuffers();
    }

    private void FreeBuffers()
    {
        if (Vao == 0)
            return;
        Rlgl.UnloadVertexArray(Vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ibo);
        Vao = vbo = ibo = 0;
        vertexCapacity = indexCapacity = 0;
        IndexCount = 0;
    }

    private static void Attribute(uint location, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    // Into the existing buffers when they are big enough, else into new ones with room to grow.
    private void Upload(byte[] vertices, int vertexBytes, ushort[] indices, int indexCount)
    {
        var indexBytes = Math.Max(1, indexCount) * sizeof(ushort);
        if (Vao != 0 && vertexBytes <= vertexCapacity && indexBytes <= indexCapacity)
        {
            // The element buffer belongs to the vertex array, so it is bound while it is written.
            Rlgl.EnableVertexArray(Vao);
            fixed (byte* data = vertices)
                Rlgl.UpdateVertexBuffer(vbo, data, vertexBytes, 0);
            fixed (ushort* data = indices)
                Rlgl.UpdateVertexBufferElements(ibo, data, indexBytes, 0);
            Rlgl.DisableVertexArray();
            IndexCount = indexCount;
            return;
        }
        FreeBuffers();
        vertexCapacity = vertexBytes;
        indexCapacity = indexBytes;
        Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(Vao);
        fixed (byte* data = vertices)
            vbo = Rlgl.LoadVertexBuffer(data, vertexBytes, true);
        const int glFloat = 0x1406;
        const int glUnsignedByte = 0x1401;
        Attribute(Program.PositionLocation, 3, glFloat, false, 0);
        Attribute(Program.NormalLocation, 3, glFloat, false, 12);
        Attribute(Program.TexCoordLocation, 2, glFloat, false, 24);
        Attribute(Program.ColorLocation, 4, glUnsignedByte, true, 32);
        fixed (ushort* data = indices)
            ibo = Rlgl.LoadVertexBufferElement(data, indexBytes, true);
        Rlgl.DisableVertexArray();
        IndexCount = indexCount;
    }
}

/// <summary>A compiled shader with the uniform locations the renderer sets.</summary>
internal readonly struct Program
{
    // The attribute locations Raylib binds by name when it links a shader.
    public const uint PositionLocation = 0;
    public const uint TexCoordLocation = 1;
    public const uint NormalLocation = 2;
    public const uint ColorLocation = 3;

    private readonly int lightDir;
    private readonly int lightColor;
    private readonly int sky;
    private readonly int ground;
    private readonly int textured;
    private readonly int floor;
    private readonly int worldUv;
    private readonly int uvRect;
    private readonly int mvp;
    private readonly int texture;
    private readonly int tint;

    private Program(Shader shader)
    {
        Shader = shader;
        lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        sky = Raylib.GetShaderLocation(shader, "skyColor");
        ground = Raylib.GetShaderLocation(shader, "groundColor");
        textured = Raylib.GetShaderLocation(shader, "textured");
        floor = Raylib.GetShaderLocation(shader, "floorLevel");
        worldUv = Raylib.GetShaderLocation(shader, "worldUv");
        uvRect = Raylib.GetShaderLocation(shader, "uvRect");
        mvp = Raylib.GetShaderLocation(shader, "mvp");
        texture = Raylib.GetShaderLocation(shader, "texture0");
        tint = Raylib.GetShaderLocation(shader, "colDiffuse");
    }

    public Shader Shader { get; }

    public static unsafe Program Load(string vertex, string fragment, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("a scene shader did not compile");
        if (instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return new Program(shader);
    }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 skyColor, Vector3 groundColor, float floorLevel)
    {
        Raylib.SetShaderValue(Shader, lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sky, skyColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ground, groundColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, floor, floorLevel, ShaderUniformDataType.Float);
    }

    public void SetTextured(bool on) => Raylib.SetShaderValue(Shader, textured, on ? 1f : 0f, ShaderUniformDataType.Float);

    public void SetWorldUv(float scale) => Raylib.SetShaderValue(Shader, worldUv, scale, ShaderUniformDataType.Float);

    public void SetUvRect(Vector4 rect) => Raylib.SetShaderValue(Shader, uvRect, rect, ShaderUniformDataType.Vec4);

    /// <summary>The view-projection for the baked shader, whose vertices are already in the world.</summary>
    public void SetMvp(in Matrix4x4 matrix) => Raylib.SetShaderValueMatrix(Shader, mvp, matrix);

    /// <summary>Draws a baked chunk with this shader and one texture.</summary>
    public unsafe void DrawBaked(Chunk chunk, Texture2D albedo)
    {
        Rlgl.EnableShader(Shader.Id);
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(tint, &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(albedo.Id != 0 ? albedo.Id : Rlgl.GetTextureIdDefault());
        Rlgl.SetUniform(texture, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(chunk.Vao);
        Rlgl.DrawVertexArrayElements(0, chunk.IndexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Unload()
    {
        if (Shader.Id != 0)
            Raylib.UnloadShader(Shader);
    }
}

/// <summary>The renderer's geometry and textures, prepared on the CPU before the window exists.</summary>
public sealed record SceneAssets(MeshData?[] Meshes, MeshData Quad, MipChain Tile, MipChain RoundBlob, MipChain BoxBlob);
