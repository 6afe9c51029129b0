namespace Bedside.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. The instanced vertex shader takes each instance's model matrix as the
/// attribute "instanceTransform", with its colour in the matrix's bottom row, which an affine
/// transform never uses; that lets one draw call cover every colour of a mesh. The baked
/// vertex shader takes vertices already placed in the world, each with its colour. Light is
/// worked out per vertex (exact on flat faces, and smooth enough on low-poly round ones), so
/// the fragment stage, which dominates under a software renderer, stays short. Both vertex
/// shaders give the height above <c>clipBelow</c> as the first clip distance, so that with the
/// clip plane on nothing below that height is drawn.
/// </summary>
internal static class Shaders
{
    // A directional light with soft wrap plus a sky/ground ambient.
    // SceneRenderer.UpFacingShade works out the same for a face looking straight up: keep them alike.
    private const string Lighting =
        """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;

        vec3 light(vec3 n)
        {
            // Wrapped diffuse keeps the sides away from the sun soft instead of black.
            float diffuse = clamp((dot(n, -lightDir) + 0.35) / 1.35, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            return ambient + lightColor * diffuse;
        }
        """;

    private const string Outputs =
        """
        out vec3 fragPosition;
        out vec3 fragLight;
        out float fragUp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """;

    public const string InstancedVertex =
        "#version 330\n" +
        """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform float worldUv;
        uniform float clipBelow;

        """ + Outputs + Lighting +
        """

        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // Inverse-transpose of a rotation times a scale: divide each axis by its squared length.
            mat3 a = mat3(m);
            vec3 n = normalize(a[0] * (vertexNormal.x / max(dot(a[0], a[0]), 1e-8))
                   + a[1] * (vertexNormal.y / max(dot(a[1], a[1]), 1e-8))
                   + a[2] * (vertexNormal.z / max(dot(a[2], a[2]), 1e-8)));
            fragLight = light(n);
            fragUp = n.y;
            fragPosition = world.xyz;
            fragTexCoord = worldUv > 0.0 ? world.xz * worldUv : vertexTexCoord;
            gl_ClipDistance[0] = world.y - clipBelow;
            gl_Position = mvp * world;
        }
        """;

    public const string BakedVertex =
        "#version 330\n" +
        """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform float worldUv;
        uniform float clipBelow;

        """ + Outputs + Lighting +
        """

        void main()
        {
            fragColor = vertexColor;
            fragLight = light(vertexNormal);
            fragUp = vertexNormal.y;
            fragPosition = vertexPosition;
            fragTexCoord = worldUv > 0.0 ? vertexPosition.xz * worldUv : vertexTexCoord;
            gl_ClipDistance[0] = vertexPosition.y - clipBelow;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Lit: colour times texture times the light, darkened a little at the foot of things.</summary>
    public const string LitFragment =
        """
        #version 330
        in vec3 fragPosition;
        in vec3 fragLight;
        in float fragUp;
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float floorLevel;
        uniform float textured;

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = fragColor * colDiffuse;
            if (textured > 0.5)
                albedo *= texture(texture0, fragTexCoord);
            // Darken the foot of walls and furniture a little, as if light were blocked near the floor.
            float contact = mix(0.78, 1.0, clamp((fragPosition.y - floorLevel) / 0.45, 0.0, 1.0));
            contact = mix(contact, 1.0, clamp(fragUp, 0.0, 1.0));
            finalColor = vec4(albedo.rgb * fragLight * contact, albedo.a);
        }
        """;

    /// <summary>Unlit: texture times colour, for shadows, particles and world sprites.</summary>
    public const string UnlitFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvRect;

        out vec4 finalColor;

        void main()
        {
            vec2 uv = uvRect.xy + fragTexCoord * uvRect.zw;
            // No discard: it would switch off the early depth test that hides shadows under their casters.
            finalColor = texture(texture0, uv) * fragColor * colDiffuse;
        }
        """;
}
