namespace Vitrine.Desktop.Rendering;

/// <summary>
/// The surface programs: lit (the material's colour and texture, shaded by one directional light, a soft
/// sky-and-floor ambient and a glint that metal and smooth surfaces show) and unlit (colour and texture as
/// they are: images, video, 360-degree spheres, shadows). Both tile the texture by <c>texTransform</c> (scale,
/// then offset). Each comes three times: as is; for cut-out materials, dropping fragments whose alpha is under
/// <c>surface.x</c>; and dissolving (cut-out too), dropping the fragments whose noise lies above <c>dissolve</c>
/// and lighting a rim just inside the edge. A program that may drop fragments keeps the GPU from testing depth
/// before shading, so only surfaces that need it pay: the dissolving one only while a material's dissolve value
/// is below 1. The noise is fixed to the mesh's own coordinates, so the pattern moves and scales with the model.
/// Positions, normals and directions are in the engine's world space. Attribute and matrix names are the ones the
/// drawing library binds by itself.
/// </summary>
internal static class SurfaceShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec3 fragLocal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragLocal = vertexPosition;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The light falls along <c>lightDirection</c>; <c>surface</c> is (alpha cut-off or -1, metallic, roughness).
    /// Texture coordinates come flipped for the GPU's top-row-first textures, so tiling scales about the top edge.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 viewPosition;
        uniform vec4 texTransform;
        uniform vec3 surface;
        out vec4 finalColor;
        //DISSOLVE_DECLARATIONS
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord * texTransform.xy + texTransform.zw) * colDiffuse;
            //CUTOUT if (albedo.a < surface.x) discard;
            //DISSOLVE_CLIP
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -lightDirection;
            float diffuse = max(dot(n, l), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            float ambient = 0.42 * mix(0.8, 1.1, sky);
            vec3 v = normalize(viewPosition - fragPosition);
            vec3 h = normalize(l + v);
            float gloss = 1.0 - surface.z;
            float glint = pow(max(dot(n, h), 0.0), mix(4.0, 96.0, gloss * gloss)) * gloss * diffuse;
            vec3 glintColour = mix(vec3(0.5), albedo.rgb * 1.6, surface.y);
            vec3 base = albedo.rgb * (1.0 - 0.35 * surface.y);
            finalColor = vec4(base * (ambient + 0.58 * diffuse) + glintColour * glint * 0.5, albedo.a);
            //DISSOLVE_RIM
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 texTransform;
        uniform vec3 surface;
        out vec4 finalColor;
        //DISSOLVE_DECLARATIONS
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord * texTransform.xy + texTransform.zw) * colDiffuse;
            //CUTOUT if (colour.a < surface.x) discard;
            //DISSOLVE_CLIP
            finalColor = colour;
            //DISSOLVE_RIM
        }
        """;

    /// <summary>
    /// Value noise in 0..1 over the mesh's coordinates, two octaves (blotches of <c>dissolve.y</c> cells a unit
    /// with finer ragged edges); <c>dissolve.x</c> is the value.
    /// </summary>
    private const string DissolveDeclarations = """
        in vec3 fragLocal;
        uniform vec2 dissolve;
        float dissolveHash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }
        float dissolveNoise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(dissolveHash(i), dissolveHash(i + vec3(1, 0, 0)), f.x),
                           mix(dissolveHash(i + vec3(0, 1, 0)), dissolveHash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(dissolveHash(i + vec3(0, 0, 1)), dissolveHash(i + vec3(1, 0, 1)), f.x),
                           mix(dissolveHash(i + vec3(0, 1, 1)), dissolveHash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }
        """;

    private const string DissolveClip = """
        float dissolveLeft = dissolve.x - (0.7 * dissolveNoise(fragLocal * dissolve.y) + 0.3 * dissolveNoise(fragLocal * dissolve.y * 2.75));
            if (dissolveLeft < 0.0) discard;
        """;

    // Up to 0.05 (in noise units) inside the threshold the surface glows, fading into its own colour.
    private const string DissolveRim = """
        finalColor.rgb = mix(finalColor.rgb, vec3(1.0, 0.55, 0.15), 1.0 - smoothstep(0.0, 0.05, dissolveLeft));
        """;

    public static readonly string LitCutoutFragment = LitFragment.Replace("//CUTOUT ", "");
    public static readonly string UnlitCutoutFragment = UnlitFragment.Replace("//CUTOUT ", "");
    public static readonly string LitDissolveFragment = Dissolving(LitCutoutFragment);
    public static readonly string UnlitDissolveFragment = Dissolving(UnlitCutoutFragment);

    private static string Dissolving(string fragment) => fragment
        .Replace("//DISSOLVE_DECLARATIONS", DissolveDeclarations)
        .Replace("//DISSOLVE_CLIP", DissolveClip)
        .Replace("//DISSOLVE_RIM", DissolveRim);
}
