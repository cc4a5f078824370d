using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.EffectViews;

/// <summary>The shaders of the effects: the glow of flashes and puffs, the scorch decal, the particle sprite and the flipbook sprite.</summary>
/// <remarks>They are written here and registered by name on first use, so the effects find them like any packaged shader.</remarks>
public static class EffectShaders
{
    /// <summary>A soft glow whose colour and opacity come from "_BaseColor", added over the scene.</summary>
    public const string SoftGlow = "MobileKit/SoftGlow";

    /// <summary>A round, soft-edged, irregular ground decal; "_Seed" (0..100) varies its outline.</summary>
    public const string SoftDisc = "MobileKit/SoftDisc";

    /// <summary>A soft round particle sprite that multiplies the particle's colour.</summary>
    public const string SoftParticle = "MobileKit/SoftParticle";

    /// <summary>A flipbook sprite: its main texture's frame times the particle's colour, brightened by "_Brightness".</summary>
    public const string FlipbookParticle = "MobileKit/FlipbookParticle";

    private const string UvAndColorIn = "in vec2 fragUv;\nin vec4 fragColor;\n";

    // The colour every effect starts from: the instance's own when drawn instanced, else the material's.
    private const string BaseColorIn = """
        #ifdef INSTANCED
        in vec4 fragInstanceColor;
        #define BASE_COLOR fragInstanceColor
        #else
        #define BASE_COLOR _BaseColor
        #endif
        uniform vec4 _BaseColor;

        """;

    private const string FlipbookFragment = UvAndColorIn + BaseColorIn + """
        uniform sampler2D texture0;
        uniform float _Brightness;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUv) * BASE_COLOR;
            finalColor = vec4(min(c.rgb * _Brightness, vec3(1.0)), c.a);
        }
        """;

    private const string GlowFragment = UvAndColorIn + BaseColorIn + """
        uniform float _Opacity;
        out vec4 finalColor;
        void main()
        {
            vec4 c = BASE_COLOR * fragColor;
            finalColor = vec4(c.rgb, c.a * _Opacity);
        }
        """;

    private const string DiscFragment = "in vec2 fragUv;\n" + BaseColorIn + """
        uniform float _Seed;
        out vec4 finalColor;
        void main()
        {
            vec2 d = fragUv - vec2(0.5);
            float angle = atan(d.y, d.x);
            float edge = 0.42 + 0.04 * sin(angle * 5.0 + _Seed) + 0.03 * sin(angle * 9.0 + _Seed * 1.7);
            float a = 1.0 - smoothstep(edge * 0.45, edge, length(d));
            finalColor = vec4(BASE_COLOR.rgb, BASE_COLOR.a * a);
        }
        """;

    private const string ParticleFragment = UvAndColorIn + BaseColorIn + """
        out vec4 finalColor;
        void main()
        {
            float a = 1.0 - smoothstep(0.15, 0.5, length(fragUv - vec2(0.5)));
            vec4 c = BASE_COLOR * fragColor;
            finalColor = vec4(c.rgb, c.a * a);
        }
        """;

    private static readonly object Gate = new();
    private static bool registered;

    /// <summary>The named shader, registering the effect shaders first when they are not yet.</summary>
    public static Shader? Find(string name)
    {
        Register();
        return ShaderLibrary.Find(name);
    }

    /// <summary>Registers the effect shaders once per process.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (registered)
            {
                return;
            }

            registered = true;
            var vertex = ShaderLibrary.Unlit.VertexSource;
            var color = new ShaderProperty("_BaseColor", ShaderPropertyType.Color, Color.White);
            Add(new Shader(SoftGlow, vertex, GlowFragment, new[]
            {
                color,
                new ShaderProperty("_Opacity", ShaderPropertyType.Float, DefaultFloat: 1f),
                new ShaderProperty("_Softness", ShaderPropertyType.Float, DefaultFloat: 0.5f),
            }, blend: BlendMode.Additive) { SupportsInstancing = true });
            Add(new Shader(SoftDisc, vertex, DiscFragment, new[] { color, new ShaderProperty("_Seed", ShaderPropertyType.Float) }, blend: BlendMode.Transparent) { SupportsInstancing = true });
            Add(new Shader(SoftParticle, vertex, ParticleFragment, new[] { color }, blend: BlendMode.Transparent) { SupportsInstancing = true });
            Add(new Shader(FlipbookParticle, vertex, FlipbookFragment, new[]
            {
                color,
                new ShaderProperty("_BaseMap", ShaderPropertyType.Texture) { TextureUnit = 0 },
                new ShaderProperty("_BaseMap_ST", ShaderPropertyType.Vector, new Color(1f, 1f, 0f, 0f)),
                new ShaderProperty("_Brightness", ShaderPropertyType.Float, DefaultFloat: 1f),
            }, blend: BlendMode.Transparent) { SupportsInstancing = true });
        }
    }

    // Another part of the game may have registered a shader of the same name first: that one serves.
    private static void Add(Shader shader)
    {
        if (ShaderLibrary.Find(shader.Name) == null)
        {
            ShaderLibrary.Register(shader);
        }
    }
}
