using System.Numerics;
using Bedside.Desktop.Assets;
using Bedside.Desktop.Interface;
using Bedside.Engine.Rendering;
using Raylib_cs;

namespace Bedside.Desktop.Rendering;

/// <summary>Surface patterns the lit shader knows.</summary>
public enum SurfaceStyle
{
    Plain,

    /// <summary>Square floor tiles of one metre, laid in world space so they line up across objects.</summary>
    Tiles,
}

/// <summary>A perspective view: where the eye is, what it looks at, and its vertical field of view.</summary>
public record struct ViewCamera(Vector3 Position, Vector3 Target, Vector3 Up, float FovYDegrees, float Near = 0.1f, float Far = 300f);

/// <summary>
/// Collects what a frame shows and draws it in few calls: primitives batched by mesh and
/// surface with one instanced draw each (colour rides along per instance), soft blob shadows
/// under casters, camera-facing sprites for particles and icons, and text labels projected
/// over the scene. Call <see cref="Begin"/>, submit, then <see cref="End"/> inside a drawing
/// frame. Nothing here allocates once the batches have grown to the scene's size.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int ShapeCount = 6;
    private const int StyleCount = 2;

    private readonly Mesh[] litMeshes = new Mesh[ShapeCount];
    private readonly Batch[,] opaque = new Batch[StyleCount, ShapeCount];
    private readonly Batch[] transparent = new Batch[ShapeCount];
    private readonly Batch roundShadows = new();
    private readonly Batch boxShadows = new();
    private readonly List<SpriteBatch> spriteBatches = [];
    private readonly UiPainter painter;
    private Mesh quad;
    private Shader lit;
    private Shader unlit;
    private Material litMaterial;
    private Material tileMaterial;
    private Material unlitMaterial;
    private Texture2D tileTexture;
    private Texture2D roundBlob;
    private Texture2D boxBlob;
    private Label[] labels = new Label[64];
    private int labelCount;
    private readonly LabelDepthComparer labelComparer = new();
    private Matrix4x4 view;
    private Matrix4x4 projection;
    private Matrix4x4 viewProjection;
    private ViewCamera camera;
    private Vector3 cameraRight;
    private Vector3 cameraUp;
    private Vector3 cameraForward;
    private int width;
    private int height;
    private int locLightDir;
    private int locLightColor;
    private int locSky;
    private int locGround;
    private int locViewPos;
    private int locFloor;
    private int locLitWorldUv;
    private int locUnlitWorldUv;
    private int locUvRect;

    public SceneRenderer(UiPainter painter)
    {
        this.painter = painter;
        for (var s = 0; s < StyleCount; s++)
        {
            for (var m = 0; m < ShapeCount; m++)
                opaque[s, m] = new Batch();
        }
        for (var m = 0; m < ShapeCount; m++)
            transparent[m] = new Batch();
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

    /// <summary>Instanced draws issued by the last <see cref="End"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Primitives submitted in the last frame (a capsule counts once).</summary>
    public int Primitives { get; private set; }

    public Matrix4x4 View => view;

    public Matrix4x4 Projection => projection;

    public ViewCamera Camera => camera;

    /// <summary>Builds the geometry and textures on the CPU; safe on any thread.</summary>
    public static SceneAssets Prepare()
    {
        var meshes = new MeshData[ShapeCount];
        for (var i = 0; i < ShapeCount; i++)
            meshes[i] = MeshData.For((PrimitiveShape)i);
        return new SceneAssets(
            meshes,
            MeshData.Plane(),
            MipChain.Build(Textures.FloorTile(128), 128, 128, 4),
            MipChain.Single(Textures.Blob(64, rounded: true), 64, 64, 4),
            MipChain.Single(Textures.Blob(64, rounded: false), 64, 64, 4));
    }

    /// <summary>Uploads the meshes and textures and compiles the shaders; needs an open window.</summary>
    public unsafe void Load(SceneAssets assets)
    {
        for (var i = 0; i < ShapeCount; i++)
            litMeshes[i] = Upload(assets.Meshes[i]);
        // The sprite quad is a mesh of its own: one mesh is never shared between two shaders.
        quad = Upload(assets.Quad);

        lit = LoadShader(Shaders.LitVertex, Shaders.LitFragment);
        unlit = LoadShader(Shaders.UnlitVertex, Shaders.UnlitFragment);
        locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locSky = Raylib.GetShaderLocation(lit, "skyColor");
        locGround = Raylib.GetShaderLocation(lit, "groundColor");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locFloor = Raylib.GetShaderLocation(lit, "floorLevel");
        locLitWorldUv = Raylib.GetShaderLocation(lit, "worldUv");
        locUnlitWorldUv = Raylib.GetShaderLocation(unlit, "worldUv");
        locUvRect = Raylib.GetShaderLocation(unlit, "uvRect");

        tileTexture = SpriteRegistry.Upload(assets.Tile, TextureWrap.Repeat);
        roundBlob = SpriteRegistry.Upload(assets.RoundBlob);
        boxBlob = SpriteRegistry.Upload(assets.BoxBlob);

        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        tileMaterial = Raylib.LoadMaterialDefault();
        tileMaterial.Shader = lit;
        tileMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tileTexture;
        unlitMaterial = Raylib.LoadMaterialDefault();
        unlitMaterial.Shader = unlit;
    }

    /// <summary>Starts a frame seen from <paramref name="view"/> in a target of the given size.</summary>
    public void Begin(in ViewCamera view, int targetWidth, int targetHeight)
    {
        camera = view;
        width = Math.Max(1, targetWidth);
        height = Math.Max(1, targetHeight);
        this.view = Matrix4x4.CreateLookAt(view.Position, view.Target, view.Up);
        projection = Perspective(view.FovYDegrees * MathF.PI / 180f, width / (float)height, view.Near, view.Far);
        viewProjection = this.view * projection;
        cameraForward = Vector3.Normalize(view.Target - view.Position);
        cameraRight = Vector3.Normalize(Vector3.Cross(cameraForward, view.Up));
        cameraUp = Vector3.Cross(cameraRight, cameraForward);
        Primitives = 0;
    }

    /// <summary>
    /// Submits a primitive. <paramref name="world"/> maps the shape's unit box into the world
    /// (row-vector convention, as System.Numerics builds it).
    /// </summary>
    public void DrawShape(PrimitiveShape shape, in Matrix4x4 world, Color color, SurfaceStyle style = SurfaceStyle.Plain, bool castsShadow = true)
    {
        Primitives++;
        var batchFor = color.A < 255 ? transparent : null;
        if (shape == PrimitiveShape.Capsule)
            AddCapsule(world, color, style, batchFor);
        else
            (batchFor?[(int)shape] ?? opaque[(int)style, (int)shape]).Add(Pack(world, color));
        if (castsShadow && shape != PrimitiveShape.Plane)
            AddShadow(world, shape == PrimitiveShape.Box, color.A / 255f);
    }

    /// <summary>A camera-facing sprite centred on a point, <paramref name="size"/> in world units.</summary>
    public void DrawSprite(in Sprite sprite, Vector3 position, Vector2 size, Color color, float degrees = 0)
    {
        if (!sprite.IsValid)
            return;
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var right = (cameraRight * cos) - (cameraUp * sin);
        var up = (cameraRight * sin) + (cameraUp * cos);
        var m = new Matrix4x4(
            right.X * size.X, right.Y * size.X, right.Z * size.X, 0,
            -cameraForward.X, -cameraForward.Y, -cameraForward.Z, 0,
            -up.X * size.Y, -up.Y * size.Y, -up.Z * size.Y, 0,
            position.X, position.Y, position.Z, 1);
        SpriteBatchFor(sprite).Add(Pack(m, color));
    }

    /// <summary>Text over the scene at a world point; its height is <paramref name="worldSize"/> world units at that point.</summary>
    public void DrawLabel(string text, Vector3 position, float worldSize, Color color, Color outline = default)
    {
        if (labelCount == labels.Length)
            Array.Resize(ref labels, labels.Length * 2);
        labels[labelCount++] = new Label(text, position, worldSize, color, outline);
    }

    /// <summary>Where a world point lands in the target, in pixels; false when it is behind the eye.</summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screen, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        depth = clip.W;
        if (clip.W <= 1e-4f)
        {
            screen = default;
            return false;
        }
        screen = new Vector2(((clip.X / clip.W) + 1) * 0.5f * width, (1 - (clip.Y / clip.W)) * 0.5f * height);
        return true;
    }

    /// <summary>Pixels per world unit at a given eye depth.</summary>
    public float PixelsPerUnit(float depth) =>
        height / (2 * MathF.Tan(camera.FovYDegrees * MathF.PI / 360f) * MathF.Max(depth, 1e-3f));

    /// <summary>Draws everything submitted since <see cref="Begin"/> and clears the batches.</summary>
    public unsafe void End()
    {
        DrawCalls = 0;
        Raylib.BeginMode3D(new Camera3D(camera.Position, camera.Target, camera.Up, camera.FovYDegrees, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        Raylib.SetShaderValue(lit, locLightDir, LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locLightColor, LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locSky, SkyColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locGround, GroundColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locViewPos, camera.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locFloor, FloorLevel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(unlit, locUnlitWorldUv, 0f, ShaderUniformDataType.Float);

        for (var s = 0; s < StyleCount; s++)
        {
            var material = s == (int)SurfaceStyle.Tiles ? tileMaterial : litMaterial;
            Raylib.SetShaderValue(lit, locLitWorldUv, s == (int)SurfaceStyle.Tiles ? 1f : 0f, ShaderUniformDataType.Float);
            for (var m = 0; m < ShapeCount; m++)
                Flush(opaque[s, m], litMeshes[m], material);
        }
        Raylib.SetShaderValue(lit, locLitWorldUv, 0f, ShaderUniformDataType.Float);

        // Shadows and sprites blend over what is drawn without hiding what comes after.
        Rlgl.DisableDepthMask();
        Raylib.SetShaderValue(unlit, locUvRect, new Vector4(0, 0, 1, 1), ShaderUniformDataType.Vec4);
        unlitMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = boxBlob;
        Flush(boxShadows, quad, unlitMaterial);
        unlitMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = roundBlob;
        Flush(roundShadows, quad, unlitMaterial);
        Rlgl.EnableDepthMask();

        for (var m = 0; m < ShapeCount; m++)
            Flush(transparent[m], litMeshes[m], litMaterial);

        Rlgl.DisableDepthMask();
        foreach (var batch in spriteBatches)
        {
            if (batch.Count == 0)
                continue;
            var tex = batch.Sprite.Texture;
            var src = batch.Sprite.Source;
            Raylib.SetShaderValue(unlit, locUvRect,
                new Vector4(src.X / tex.Width, src.Y / tex.Height, src.Width / tex.Width, src.Height / tex.Height), ShaderUniformDataType.Vec4);
            unlitMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            Flush(batch, quad, unlitMaterial);
        }
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        DrawLabels();
    }

    public void Dispose()
    {
        foreach (var mesh in litMeshes)
        {
            if (mesh.VaoId != 0)
                Raylib.UnloadMesh(mesh);
        }
        if (quad.VaoId != 0)
            Raylib.UnloadMesh(quad);
        if (lit.Id != 0)
            Raylib.UnloadShader(lit);
        if (unlit.Id != 0)
            Raylib.UnloadShader(unlit);
        foreach (var tex in new[] { tileTexture, roundBlob, boxBlob })
        {
            if (tex.Id != 0)
                Raylib.UnloadTexture(tex);
        }
    }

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

    private void AddCapsule(in Matrix4x4 world, Color color, SurfaceStyle style, Batch[]? translucent)
    {
        var radiusX = new Vector3(world.M11, world.M12, world.M13).Length();
        var length = new Vector3(world.M21, world.M22, world.M23).Length();
        var radiusZ = new Vector3(world.M31, world.M32, world.M33).Length();
        var diameter = MathF.Min(radiusX, radiusZ);
        var sphereBatch = translucent?[(int)PrimitiveShape.Sphere] ?? opaque[(int)style, (int)PrimitiveShape.Sphere];
        if (length <= diameter + 1e-4f)
        {
            sphereBatch.Add(Pack(world, color));
            return;
        }
        var cylinderBatch = translucent?[(int)PrimitiveShape.Cylinder] ?? opaque[(int)style, (int)PrimitiveShape.Cylinder];
        var shaft = (length - diameter) / length;
        cylinderBatch.Add(Pack(Matrix4x4.CreateScale(1, shaft, 1) * world, color));
        var capScale = Matrix4x4.CreateScale(1, diameter / length, 1);
        var offset = 0.5f * shaft;
        sphereBatch.Add(Pack(capScale * Matrix4x4.CreateTranslation(0, offset, 0) * world, color));
        sphereBatch.Add(Pack(capScale * Matrix4x4.CreateTranslation(0, -offset, 0) * world, color));
    }

    private void AddShadow(in Matrix4x4 world, bool box, float opacity)
    {
        Vector3 r0 = new(world.M11, world.M12, world.M13);
        Vector3 r1 = new(world.M21, world.M22, world.M23);
        Vector3 r2 = new(world.M31, world.M32, world.M33);
        var centre = new Vector3(world.M41, world.M42, world.M43);
        var halfHeight = 0.5f * (MathF.Abs(r0.Y) + MathF.Abs(r1.Y) + MathF.Abs(r2.Y));
        var bottom = centre.Y - halfHeight - FloorLevel;
        if (bottom > 3f || centre.Y + halfHeight < FloorLevel)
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

    private SpriteBatch SpriteBatchFor(in Sprite sprite)
    {
        foreach (var batch in spriteBatches)
        {
            if (batch.Sprite.Texture.Id == sprite.Texture.Id && batch.Sprite.Source.Equals(sprite.Source))
                return batch;
        }
        var created = new SpriteBatch(sprite);
        spriteBatches.Add(created);
        return created;
    }

    private unsafe void Flush(Batch batch, Mesh mesh, Material material)
    {
        if (batch.Count == 0)
            return;
        fixed (Matrix4x4* items = batch.Items)
            Raylib.DrawMeshInstanced(mesh, material, items, batch.Count);
        DrawCalls++;
        batch.Count = 0;
    }

    private void DrawLabels()
    {
        var visible = 0;
        for (var i = 0; i < labelCount; i++)
        {
            ref var label = ref labels[i];
            if (!WorldToScreen(label.Position, out label.Screen, out label.Depth))
                continue;
            labels[visible++] = label;
        }
        Array.Sort(labels, 0, visible, labelComparer);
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

    private static unsafe Shader LoadShader(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the scene shader did not compile");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    private class Batch
    {
        public Matrix4x4[] Items = new Matrix4x4[64];
        public int Count;

        public void Add(in Matrix4x4 item)
        {
            if (Count == Items.Length)
                Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = item;
        }
    }

    private sealed class SpriteBatch(Sprite sprite) : Batch
    {
        public Sprite Sprite { get; } = sprite;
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

    // Far labels first, so near ones are drawn over them.
    private sealed class LabelDepthComparer : IComparer<Label>
    {
        public int Compare(Label x, Label y) => y.Depth.CompareTo(x.Depth);
    }
}

/// <summary>The renderer's geometry and textures, prepared on the CPU before the window exists.</summary>
public sealed record SceneAssets(MeshData[] Meshes, MeshData Quad, MipChain Tile, MipChain RoundBlob, MipChain BoxBlob);
