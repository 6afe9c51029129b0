namespace Bedside.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Both shaders draw instanced: each instance's model matrix arrives as the
/// attribute "instanceTransform", and its colour rides in the matrix's bottom row, which an
/// affine transform never uses. That lets one draw call cover every colour of a mesh.
/// </summary>
internal static class Shaders
{
    private const string InstanceVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform float worldUv;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;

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
            vec3 n = a[0] * (vertexNormal.x / max(dot(a[0], a[0]), 1e-8))
                   + a[1] * (vertexNormal.y / max(dot(a[1], a[1]), 1e-8))
                   + a[2] * (vertexNormal.z / max(dot(a[2], a[2]), 1e-8));
            fragNormal = n;
            fragPosition = world.xyz;
            fragTexCoord = worldUv > 0.0 ? world.xz * worldUv : vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Lit: a directional light with soft wrap, a sky/ground ambient, a small highlight.</summary>
    public const string LitVertex = InstanceVertex;

    public const string LitFragment =
        """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform float floorLevel;

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 l = -lightDir;
            // Wrapped diffuse keeps the shadowed sides soft instead of black.
            float diffuse = clamp((dot(n, l) + 0.35) / 1.35, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(l + v);
            float highlight = pow(max(dot(n, h), 0.0), 40.0) * 0.12;
            // Darken the foot of walls and furniture a little, as if light were blocked near the floor.
            float height = fragPosition.y - floorLevel;
            float contact = mix(0.78, 1.0, clamp(height / 0.45, 0.0, 1.0));
            contact = mix(contact, 1.0, clamp(n.y, 0.0, 1.0));
            vec3 color = albedo.rgb * (ambient + lightColor * diffuse) * contact + vec3(highlight);
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>Unlit: texture times instance colour, for shadows, particles and world sprites.</summary>
    public const string UnlitVertex = InstanceVertex;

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
            vec4 c = texture(texture0, uv) * fragColor * colDiffuse;
            if (c.a < 0.004) discard;
            finalColor = c;
        }
        """;
}
