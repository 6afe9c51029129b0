/*
 * Compiles GLSL source through Raylib and wraps the result with its uniform locations, looked up
 * once so that later calls skip the search by name. Load is the way in: it checks the compile,
 * hooks up instancing if asked, then builds the struct. The setters store values in the GL
 * program, where they stay until overwritten, so they must run before the draws that rely on them.
 * DrawBaked bypasses Raylib's mesh drawing and binds shader, texture and vertex array itself.
 */
using System.Numerics;
using Raylib_cs;

namespace Bedside.Desktop.Rendering;

/// <summary>A compiled shader with the uniform locations the renderer sets.</summary>
internal readonly struct ShaderProgram
{
    // The attribute locations Raylib binds by name when it links a shader.
    public const uint PositionLocation = 0;
    public const uint TexCoordLocation = 1;
    public const uint NormalLocation = 2;
    public const uint ColorLocation = 3;

    /// <summary>
    /// A location is -1 when the linked shader has no such active uniform, and GL ignores writes to
    /// it. One set of fields can therefore serve both the lit fragment, which has floorLevel, and
    /// the unlit one, which has uvRect.
    /// </summary>
    private readonly int lightDir;
    private readonly int lightColor;
    private readonly int sky;
    private readonly int ground;
    private readonly int textured;
    private readonly int floor;
    private readonly int worldUv;
    private readonly int uvRect;
    private readonly int clipBelow;
    private readonly int mvp;
    private readonly int texture;
    private readonly int tint;

    private ShaderProgram(Shader shader)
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
        clipBelow = Raylib.GetShaderLocation(shader, "clipBelow");
        mvp = Raylib.GetShaderLocation(shader, "mvp");
        texture = Raylib.GetShaderLocation(shader, "texture0");
        tint = Raylib.GetShaderLocation(shader, "colDiffuse");
    }

    public Shader Shader { get; }

    public static unsafe ShaderProgram Load(string vertex, string fragment, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib falls back to its default shader when compiling fails, and that one counts as
        // valid, so the id is compared too.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("a scene shader did not compile");
        // Raylib's instanced drawing reads the per-instance matrix attribute from the MatrixModel
        // slot.
        if (instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return new ShaderProgram(shader);
    }

    /// <summary>
    /// The direction is the way the light travels and should be unit length: (0, -1, 0) gives an
    /// upward face a diffuse of (1 + 0.35) / 1.35 = 1.
    /// </summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 skyColor, Vector3 groundColor, float floorLevel)
    {
        Raylib.SetShaderValue(Shader, lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sky, skyColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ground, groundColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, floor, floorLevel, ShaderUniformDataType.Float);
    }

    public void SetTextured(bool on) => Raylib.SetShaderValue(Shader, textured, on ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>
    /// Above zero, texture coordinates are world x and z times the scale, so 0.5 at x = 3 gives u =
    /// 1.5; otherwise the mesh's own are used.
    /// </summary>
    public void SetWorldUv(float scale) => Raylib.SetShaderValue(Shader, worldUv, scale, ShaderUniformDataType.Float);

    /// <summary>The height the clip plane cuts at, when it is switched on.</summary>
    public void SetClipBelow(float height) => Raylib.SetShaderValue(Shader, clipBelow, height, ShaderUniformDataType.Float);

    /// <summary>
    /// Offset in xy, size in zw: (0.5, 0, 0.5, 1) picks the right half of the texture.
    /// </summary>
    public void SetUvRect(Vector4 rect) => Raylib.SetShaderValue(Shader, uvRect, rect, ShaderUniformDataType.Vec4);

    /// <summary>The view-projection for the baked shader, whose vertices are already in the world.</summary>
    public void SetMvp(in Matrix4x4 matrix) => Raylib.SetShaderValueMatrix(Shader, mvp, matrix);

    /// <summary>Draws a baked chunk with this shader and one texture.</summary>
    public unsafe void DrawBaked(Chunk chunk, Texture2D albedo)
    {
        Rlgl.EnableShader(Shader.Id);
        // A uniform starts at zero, which would draw black; white leaves the vertex colours as
        // they are.
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(tint, &white, (int)ShaderUniformDataType.Vec4, 1);
        // A sampler takes the texture unit's index, not the texture's id.
        var unit = 0;
        Rlgl.ActiveTextureSlot(0);
        // Without a texture, Raylib's white default keeps the multiplication neutral.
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
        // Copies of this struct share one GL program, so unload only one of them; a default struct
        // has id 0 and is skipped.
        if (Shader.Id != 0)
            Raylib.UnloadShader(Shader);
    }
}
