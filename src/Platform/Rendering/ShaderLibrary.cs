/*
 * Holds a process-wide table from name to Shader, filled with four built-in shaders before any
 * lookup can run. The GLSL text is kept here as constants without a version line, because
 * Shader.VariantSources puts the version and the keyword defines in front of it when a variant is
 * built. One vertex stage serves all four shaders; one fragment stage does sun lighting, and the
 * other is shared by three shaders that differ only in name and blending. Game code adds its own
 * shaders through Register and gets them back through Find, here or on Shader. Entries are never
 * removed or replaced, so a shader once found under a name stays the one for that name.
 */
using System.Collections.Concurrent;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>The shaders the game can find by name: the built-in lit, unlit and transparent ones, and any registered later.</summary>
public static class ShaderLibrary
{
    /// <summary>Name of the lit shader for colours, textures, team colour and glow.</summary>
    public const string LitName = "Platform/Lit";

    /// <summary>Name of the unlit colour and texture shader.</summary>
    public const string UnlitName = "Platform/Unlit";

    /// <summary>Name of the unlit shader that blends by alpha.</summary>
    public const string TransparentName = "Platform/Transparent";

    /// <summary>Name of the unlit shader that adds its colour (glows, sparks).</summary>
    public const string AdditiveName = "Platform/Additive";

    /// <summary>
    /// GLSL matrices index by column first, so model[0][3] to model[3][3] read the last row; it
    /// must be reset to 0, 0, 0, 1 before the matrix is used, or the colour would distort
    /// positions. The instanced path applies mvp after the instance's matrix, while the other path
    /// expects mvp to include the model transform already. _BaseMap_ST holds scale in xy and offset
    /// in zw: with (2, 2, 0.5, 0), u = 0.25 becomes 1.0.
    /// </summary>
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        out vec4 fragInstanceColor;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _BaseMap_ST;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragTangent;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            // The renderer packs each instance's colour into the unused last row of its affine matrix.
            mat4 model = instanceTransform;
            fragInstanceColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            // The cofactors turn normals as the inverse transpose does, scaled by the determinant (instanced
            // matrices never mirror, so it is positive): the same directions once normalised, without an inverse
            // for every vertex.
            mat3 m3 = mat3(model);
            mat3 normalMatrix = mat3(cross(m3[1], m3[2]), cross(m3[2], m3[0]), cross(m3[0], m3[1]));
            gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
        #else
            mat4 model = matModel;
            mat3 normalMatrix = mat3(matNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragUv = vertexTexCoord * _BaseMap_ST.xy + _BaseMap_ST.zw;
            fragNormal = normalize(normalMatrix * vertexNormal);
            fragTangent = vec4(normalize(mat3(model) * vertexTangent.xyz), vertexTangent.w);
            fragColor = vertexColor;
        }
        """;

    /// <summary>
    /// With _TeamMask 1 and a texel alpha of 0.25, team is 0.75, so the albedo goes three quarters
    /// of the way to its product with the team colour; with mask 0, team is 1 whatever the alpha.
    /// The normal map path makes the tangent perpendicular to the normal again after interpolation,
    /// and fragTangent.w sets the bitangent's sign. sunDirection points the way the light travels,
    /// hence the minus. A _Metallic of 1 halves the diffuse sunlight.
    /// </summary>
    private const string LitFragment = """
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragTangent;
        in vec4 fragColor;
        #ifdef INSTANCED
        in vec4 fragInstanceColor;
        #define BASE_COLOR fragInstanceColor
        #else
        #define BASE_COLOR _BaseColor
        #endif
        uniform sampler2D texture0;
        uniform sampler2D texture2;
        uniform vec4 _BaseColor;
        uniform vec4 _TeamColor;
        uniform vec4 _EmissionColor;
        uniform float _Smoothness;
        uniform float _Metallic;
        uniform float _TeamMask;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragUv);
            vec4 albedo = BASE_COLOR * texel * fragColor;
            // With a team mask the texture's alpha marks where the owner's colour goes (clear = team colour) and
            // the surface stays opaque; without one the whole surface takes the team colour.
            float team = mix(1.0, 1.0 - texel.a, _TeamMask);
            albedo.rgb *= mix(vec3(1.0), _TeamColor.rgb, team);
            albedo.a = mix(albedo.a, BASE_COLOR.a * fragColor.a, _TeamMask);
            vec3 n = normalize(fragNormal);
        #ifdef _NORMALMAP
            vec3 t = normalize(fragTangent.xyz - n * dot(n, fragTangent.xyz));
            vec3 b = cross(n, t) * fragTangent.w;
            vec3 m = texture(texture2, fragUv).xyz * 2.0 - 1.0;
            n = normalize(t * m.x + b * m.y + n * m.z);
        #endif
            float diffuse = max(dot(n, -sunDirection), 0.0);
            vec3 shade = ambientColor + sunColor * diffuse * (1.0 - 0.5 * _Metallic);
            vec3 rgb = albedo.rgb * shade + sunColor * pow(diffuse, 8.0) * _Smoothness * 0.15;
        #ifdef _EMISSION
            rgb += _EmissionColor.rgb;
        #endif
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    /// <summary>
    /// Alpha passes through as the product of base colour, texel and vertex colour, leaving its
    /// effect to the blend mode of the shader using this source.
    /// </summary>
    private const string UnlitFragment = """
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragTangent;
        in vec4 fragColor;
        #ifdef INSTANCED
        in vec4 fragInstanceColor;
        #define BASE_COLOR fragInstanceColor
        #else
        #define BASE_COLOR _BaseColor
        #endif
        uniform sampler2D texture0;
        uniform vec4 _BaseColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = BASE_COLOR * texture(texture0, fragUv) * fragColor;
        }
        """;

    /// <summary>
    /// Static field initialisers run before the static constructor's body, so the table exists when
    /// the first Register call below needs it. Names compare ordinally, so case matters.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Shader> Shaders = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs before the first use of any method or property here, so the built-in names are taken
    /// before game code can register its own.
    /// </summary>
    static ShaderLibrary()
    {
        // The GLSL calls this sampler texture0, not _BaseMap, so the link between the two is the
        // texture unit, not the name; _BumpMap and texture2 are tied the same way through unit 2.
        var baseMap = new ShaderProperty("_BaseMap", ShaderPropertyType.Texture) { TextureUnit = 0 };
        // Scale 1 and offset 0 leave texture coordinates unchanged; a scale of 0 would sample a
        // single point across the whole mesh.
        var baseMapSt = new ShaderProperty("_BaseMap_ST", ShaderPropertyType.Vector, new Color(1f, 1f, 0f, 0f));
        var baseColor = new ShaderProperty("_BaseColor", ShaderPropertyType.Color, Color.White);
        // The defaults are neutral where they can be: white team colour multiplies by 1 and black
        // emission adds nothing. The two keywords must match the #ifdef names in LitFragment,
        // since VariantSources drops any keyword not declared here.
        Register(new Shader(
            LitName,
            VertexSource,
            LitFragment,
            new[]
            {
                baseColor, baseMap, baseMapSt,
                new ShaderProperty("_TeamColor", ShaderPropertyType.Color, Color.White),
                new ShaderProperty("_EmissionColor", ShaderPropertyType.Color, Color.Black),
                new ShaderProperty("_BumpMap", ShaderPropertyType.Texture) { TextureUnit = 2 },
                new ShaderProperty("_Smoothness", ShaderPropertyType.Float, DefaultFloat: 0.5f),
                new ShaderProperty("_Metallic", ShaderPropertyType.Float),
                new ShaderProperty("_TeamMask", ShaderPropertyType.Float),
            },
            new[] { "_EMISSION", "_NORMALMAP" }) { SupportsInstancing = true });
        Register(new Shader(UnlitName, VertexSource, UnlitFragment, new[] { baseColor, baseMap, baseMapSt }) { SupportsInstancing = true });
        // A blend other than opaque also moves the shader's RenderQueue from 2000 to 3000, so its
        // materials start later in the drawing order than opaque ones.
        Register(new Shader(TransparentName, VertexSource, UnlitFragment, new[] { baseColor, baseMap, baseMapSt }, blend: BlendMode.Transparent) { SupportsInstancing = true });
        Register(new Shader(AdditiveName, VertexSource, UnlitFragment, new[] { baseColor, baseMap, baseMapSt }, blend: BlendMode.Additive) { SupportsInstancing = true });
    }

    /// <summary>The lit shader.</summary>
    public static Shader Lit => Shaders[LitName];

    /// <summary>The unlit shader.</summary>
    public static Shader Unlit => Shaders[UnlitName];

    /// <summary>The alpha-blended unlit shader.</summary>
    public static Shader Transparent => Shaders[TransparentName];

    /// <summary>The shader registered under the name, or null.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // An unknown name gives null, unlike Lit, Unlit and Transparent, which index the table
        // directly because their entries are always present.
        return Shaders.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Makes a shader findable by its name; a second shader of the same name is refused.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        // TryAdd claims the name atomically, so of two threads registering different shaders under
        // one name only one succeeds. Registering the same instance again is accepted and changes
        // nothing.
        if (!Shaders.TryAdd(shader.Name, shader) && !ReferenceEquals(Shaders[shader.Name], shader))
        {
            throw new ArgumentException("A shader named '" + shader.Name + "' is already registered.", nameof(shader));
        }
    }
}
