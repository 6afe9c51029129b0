using System.Numerics;
using Bedside.Desktop.Assets;
using Bedside.Desktop.Interface;
using Bedside.Engine.Rendering;
using Material = Raylib_cs.Material;
using Raylib_cs;

namespace Bedside.Desktop.Rendering;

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
public sealed partial class SceneRenderer : IDisposable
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
    private readonly Batch[] opaque = new Batch[Layers * StyleCount * Levels * MeshCount];
    private readonly Batch[] transparent = new Batch[Levels * MeshCount];
    private readonly Batch roundShadows = new();
    private readonly Batch boxShadows = new();
    private readonly List<SpriteBatch> spriteBatches = [];
    private readonly UiPainter? painter;
    private Mesh quad;
    private MeshData? quadData;
    private ShaderProgram lit;
    private ShaderProgram unlit;
    private ShaderProgram litBaked;
    private ShaderProgram unlitBaked;
    private Material litMaterial;
    private Material tileMaterial;
    private Material unlitMaterial;
    private Texture2D tileTexture;
    private Texture2D roundBlob;
    private Texture2D boxBlob;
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

    private Color backdropTop;
    private Color backdropBottom;

    /// <summary>
    /// A vertical gradient behind the scene, from the top of the target to its bottom. It is laid
    /// after the solid geometry at the far end of the depth range, so that only the pixels the scene
    /// leaves bare are filled; a transparent pair (the default) draws none.
    /// </summary>
    public void SetBackdrop(Color top, Color bottom)
    {
        backdropTop = top;
        backdropBottom = bottom;
    }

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

        lit = ShaderProgram.Load(Shaders.InstancedVertex, Shaders.LitFragment, instanced: true);
        unlit = ShaderProgram.Load(Shaders.InstancedVertex, Shaders.UnlitFragment, instanced: true);
        litBaked = ShaderProgram.Load(Shaders.BakedVertex, Shaders.LitFragment, instanced: false);
        unlitBaked = ShaderProgram.Load(Shaders.BakedVertex, Shaders.UnlitFragment, instanced: false);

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
            ? Projections.Orthographic(view.OrthographicSize * aspect, view.OrthographicSize, view.Near, view.Far)
            : Projections.Perspective(view.FovYDegrees * MathF.PI / 180f, aspect, view.Near, view.Far);
        viewProjection = this.view * projection;
        pixelsPerUnitAtOne = view.Orthographic
            ? height / (2 * MathF.Max(view.OrthographicSize, 1e-4f))
            : height / (2 * MathF.Tan(view.FovYDegrees * MathF.PI / 360f));
        // Faces are dropped at baking as the rasteriser would drop them; a parallel view looks from infinitely far.
        cullEye = view.Orthographic ? view.Position - (cameraForward * 1e5f) : view.Position;
        mirrored = camera.IsMirrored;
        Primitives = 0;
        FindViewCorners();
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
        if (!translucent && shape is PrimitiveShape.Box or PrimitiveShape.Plane)
        {
            var layer = LayerOf(shape, world, out var top);
            if (layer != Ground || !TakeAsClearedGround(shape, style, top, color))
                opaque[OpaqueIndex(layer, style, 0, (int)shape)].Add(InstancePacking.Pack(world, color));
        }
        else if (shape == PrimitiveShape.Capsule && radius < TinyBelowPixels)
            BatchFor(translucent, style, 1, (int)PrimitiveShape.Cylinder).Add(InstancePacking.Pack(world, color));
        else if (shape == PrimitiveShape.Capsule)
            AddCapsule(world, color, style, level, translucent);
        else
            BatchFor(translucent, style, level, (int)shape).Add(InstancePacking.Pack(world, color));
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
        SpriteBatchFor(sprite, additive).Add(InstancePacking.Pack(m, color));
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
        SpriteBatchFor(sprite, additive: false).Add(InstancePacking.Pack(m, color));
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
        foreach (var program in (ReadOnlySpan<ShaderProgram>)[lit, litBaked])
        {
            program.SetLight(LightDirection, LightColor, SkyColor, GroundColor, FloorLevel);
            program.SetMvp(mvp);
        }
        unlit.SetMvp(mvp);
        unlitBaked.SetMvp(mvp);
        unlit.SetWorldUv(0);
        unlitBaked.SetWorldUv(0);
        ClearToGround();

        // A mirrored view turns every outward face clockwise on screen: keep those instead.
        Rlgl.SetCullFace(mirrored ? CullFront : CullBack);
        for (var layer = 0; layer < Layers; layer++)
        {
            for (var s = 0; s < StyleCount; s++)
            {
                var tiles = s == (int)SurfaceStyle.Tiles;
                var material = tiles ? tileMaterial : litMaterial;
                lit.SetWorldUv(tiles ? 1 : 0);
                litBaked.SetWorldUv(tiles ? 1 : 0);
                lit.SetTextured(tiles);
                litBaked.SetTextured(tiles);
                for (var m = 0; m < Levels * MeshCount; m++)
                    Flush(opaque[OpaqueIndex(layer, (SurfaceStyle)s, 0, 0) + m], meshes[m], meshData[m], material, litBaked);
            }
        }
        // Where the ground fills the whole view, no pixel is left bare for the backdrop.
        if (!GroundFillsView)
            DrawBackdrop();
        // The solid geometry is most of the frame's rasterising: start it now, so that it runs
        // alongside the shadows, sprites, labels and interface still to be issued.
        Rlgl.DrawRenderBatchActive();
        NativeGl.Flush();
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
        // Flat labels are drawn with the library's own shader, which gives no clip distance.
        ClipUnderGround(false);
        DrawFlatLabels();
        ClipUnderGround(true);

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
        ClipUnderGround(false);
        Raylib.EndMode3D();

        DrawLabels();
    }

    // One quad in clip space just short of the far plane: the depth test keeps it off every pixel
    // that geometry covers, so the rasteriser fills only what shows.
    private void DrawBackdrop()
    {
        if (backdropTop.A == 0 && backdropBottom.A == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        const float z = 0.99998f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(backdropTop.R, backdropTop.G, backdropTop.B, backdropTop.A);
        Rlgl.Vertex3f(-1, 1, z);
        Rlgl.Color4ub(backdropBottom.R, backdropBottom.G, backdropBottom.B, backdropBottom.A);
        Rlgl.Vertex3f(-1, -1, z);
        Rlgl.Vertex3f(1, -1, z);
        Rlgl.Color4ub(backdropTop.R, backdropTop.G, backdropTop.B, backdropTop.A);
        Rlgl.Vertex3f(1, 1, z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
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


    // A tube and two domes, so that the ends stay round however long the capsule is.
    private void AddCapsule(in Matrix4x4 world, Color color, SurfaceStyle style, int level, bool translucent)
    {
        var radiusX = new Vector3(world.M11, world.M12, world.M13).Length();
        var length = new Vector3(world.M21, world.M22, world.M23).Length();
        var radiusZ = new Vector3(world.M31, world.M32, world.M33).Length();
        var diameter = MathF.Min(radiusX, radiusZ);
        if (length <= diameter + 1e-4f)
        {
            BatchFor(translucent, style, level, (int)PrimitiveShape.Sphere).Add(InstancePacking.Pack(world, color));
            return;
        }
        var shaft = (length - diameter) / length;
        BatchFor(translucent, style, level, TubeMesh).Add(InstancePacking.Pack(Matrix4x4.CreateScale(1, shaft, 1) * world, color));
        var cap = Matrix4x4.CreateScale(1, diameter / length, 1);
        var offset = 0.5f * shaft;
        var domes = BatchFor(translucent, style, level, DomeMesh);
        domes.Add(InstancePacking.Pack(cap * Matrix4x4.CreateTranslation(0, offset, 0) * world, color));
        domes.Add(InstancePacking.Pack(cap * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -offset, 0) * world, color));
    }

    private Batch BatchFor(bool translucent, SurfaceStyle style, int level, int mesh) => translucent
        ? transparent[(level * MeshCount) + mesh]
        : opaque[OpaqueIndex(Standing, style, level, mesh)];

    private static int OpaqueIndex(int layer, SurfaceStyle style, int level, int mesh) =>
        (((((layer * StyleCount) + (int)style) * Levels) + level) * MeshCount) + mesh;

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
    private unsafe void Flush(Batch batch, Mesh mesh, MeshData? data, Material material, ShaderProgram baked, bool cull = true)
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
}
