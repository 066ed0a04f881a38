/*
 * Holds the GLSL sources from which SceneDrawer builds its two programs, one for single meshes and
 * one for instanced batches. The vertex stages differ in where the model matrix comes from:
 * uniforms for a single mesh, a per-instance attribute for a batch. Both pass on world position,
 * texture coordinates and normal. The lighting is written once, in LitFragment, and the instanced
 * fragment stage is derived from it by text replacement.
 */
namespace Kovalamaca.Desktop.Drawing;

/// <summary>The lit surface shader: one sun, a sky-and-ground ambient, a soft rim, a little gloss.</summary>
internal static class Shaders
{
    /// <summary>
    /// The normal is transformed with w = 0, so translation does not touch it, and through
    /// matNormal so that uneven scaling does not tilt it.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The instanced variant: each instance's colour rides in the unused projective row of its
    /// transform (read here and cleared), so one draw covers every copy of a mesh.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragTint;
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // inverse transpose of rotation x scale: the matrix divided by each axis's squared scale
            mat3 r = mat3(m);
            vec3 invScale2 = 1.0 / vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            fragNormal = normalize(r * (vertexNormal * invScale2));
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Adds the per-instance tint by replacing two exact pieces of LitFragment. Replace leaves the
    /// text unchanged when it finds no match, so rewording either line there, even its spacing,
    /// would silently lose the batch colours.
    /// </summary>
    public static string InstancedFragment => LitFragment
        .Replace("in vec3 fragNormal;", "in vec3 fragNormal;\nin vec3 fragTint;", StringComparison.Ordinal)
        .Replace("vec4 base = texel * colDiffuse;", "vec4 base = texel * vec4(fragTint, 1.0) * colDiffuse;", StringComparison.Ordinal);

    /// <summary>
    /// Unlit surfaces return early with texture times tint. For the others, the sun term is 0.6 of
    /// the light colour when facing it, and about 0.03 at a right angle, where only the wrapped
    /// part (0.35 / 1.35 = 0.26) remains. Ambient runs from 0.6 for normals pointing down to 0.95
    /// for up. Gloss both tightens and strengthens the highlight: 0.5 gives exponent 36. Back faces
    /// flip their normal, and alpha passes through unlit.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec4 texTransform;
        uniform vec3 surface;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord * texTransform.zw + texTransform.xy);
            vec4 base = texel * colDiffuse;
            float unlit = surface.x;
            float gloss = surface.y;
            float emission = surface.z;
            if (unlit > 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = -normalize(lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            // wrap the light a little so the shaded side is not flat
            float wrapped = clamp((dot(n, toLight) + 0.35) / 1.35, 0.0, 1.0);
            float hemi = 0.5 + 0.5 * n.y;
            vec3 ambient = ambientColor * mix(0.6, 0.95, hemi);
            vec3 v = normalize(viewPos - fragPosition);
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge;
            float shine = 0.0;
            if (gloss > 0.01)
            {
                vec3 h = normalize(toLight + v);
                shine = pow(max(dot(n, h), 0.0), 8.0 + 56.0 * gloss) * gloss * 0.6 * step(0.0, diffuse);
            }
            vec3 lit = base.rgb * (ambient + lightColor * (0.2 * wrapped + 0.8 * diffuse) * 0.6)
                     + lightColor * shine + vec3(0.18) * rim * (0.4 + 0.6 * hemi) + base.rgb * emission;
            finalColor = vec4(lit, base.a);
        }
        """;
}
