/*
 * Checks how Material and Shader work together. A material takes its set of properties, its
 * defaults and its render queue from its shader, holds its own values and enabled keywords on top,
 * and counts changes in Version. ShaderLibrary registers shaders under unique names for
 * Shader.Find, and VariantSources turns a set of keywords into vertex and fragment source that
 * starts with the matching defines. No test opens a host, as nothing here enters a scene.
 */
using Platform.Mathx;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MaterialTests
{
    [Theory]
    [InlineData(ShaderLibrary.LitName, "_BaseColor", true)]
    [InlineData(ShaderLibrary.LitName, "_TeamColor", true)]
    [InlineData(ShaderLibrary.LitName, "_BaseMap", true)]
    [InlineData(ShaderLibrary.LitName, "_EmissionColor", true)]
    [InlineData(ShaderLibrary.LitName, "_Smoothness", true)]
    [InlineData(ShaderLibrary.LitName, "_ShallowColor", false)]
    [InlineData(ShaderLibrary.UnlitName, "_BaseColor", true)]
    [InlineData(ShaderLibrary.UnlitName, "_TeamColor", false)]
    [InlineData(ShaderLibrary.TransparentName, "_BaseMap", true)]
    public void A_material_has_the_properties_its_shader_declares(string shader, string property, bool has)
    {
        var material = new Material(Shader.Find(shader)!);
        Assert.Equal(has, material.HasProperty(property));
        // Lookup by name and lookup by id must agree, for properties that are missing as well as
        // for those that exist.
        Assert.Equal(has, material.HasProperty(Shader.PropertyToId(property)));
    }

    [Fact]
    public void Unknown_shaders_are_not_found_and_names_are_unique()
    {
        Assert.Null(Shader.Find("MobileKit/None"));
        // A different shader object under a name already taken is refused, while the registered
        // object itself may be registered again: what counts is the instance, not the name alone.
        var copy = new Shader(ShaderLibrary.LitName, "x", "y", Array.Empty<ShaderProperty>());
        Assert.Throws<ArgumentException>(() => ShaderLibrary.Register(copy));
        ShaderLibrary.Register(ShaderLibrary.Lit); // the same shader again is fine
    }

    [Fact]
    public void Unset_values_read_as_the_shader_defaults()
    {
        var material = new Material(ShaderLibrary.Lit);

        Assert.Equal(Color.White, material.Color);
        Assert.Equal(Color.White, material.GetColor("_TeamColor"));
        Assert.Equal(0.5f, material.GetFloat("_Smoothness"));
        Assert.Null(material.MainTexture);
        // The queue was never set here either: 2000 for the lit shader and 3000 for the
        // transparent one come from the shaders.
        Assert.Equal(2000, material.RenderQueue);
        Assert.Equal(3000, new Material(ShaderLibrary.Transparent).RenderQueue);
    }

    [Fact]
    public void A_copy_starts_equal_and_then_goes_its_own_way()
    {
        var texture = new Texture2D(2, 2);
        var original = new Material(ShaderLibrary.Lit) { Name = "Template", RenderQueue = 2100 };
        original.Color = Color.Red;
        original.SetFloat("_Metallic", 0.35f);
        original.MainTexture = texture;
        original.EnableKeyword("_EMISSION");

        // The copy gets its own values and keywords, so changes to it must not reach the original.
        // Textures are not cloned: both materials refer to the same object.
        var copy = new Material(original) { Name = "Structure metal" };
        copy.Color = Color.Blue;
        copy.DisableKeyword("_EMISSION");

        Assert.Equal(Color.Red, original.Color);
        Assert.True(original.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Color.Blue, copy.Color);
        Assert.Equal(0.35f, copy.GetFloat("_Metallic"));
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(2100, copy.RenderQueue);
        Assert.False(copy.IsKeywordEnabled("_EMISSION"));
        Assert.Equal("Template", original.Name);
    }

    [Fact]
    public void Variants_define_only_the_keywords_the_shader_declares()
    {
        var lit = ShaderLibrary.Lit;
        var (vertex, fragment) = lit.VariantSources(new[] { "_NORMALMAP", "_EMISSION", "NOT_A_KEYWORD" }, instanced: true);

        // The version line has to stay first, as GLSL allows no other directive before it.
        // _EMISSION is defined ahead of _NORMALMAP though it was passed second, the undeclared
        // keyword is dropped, and INSTANCED follows the keywords.
        Assert.StartsWith("#version 330\n#define _EMISSION\n#define _NORMALMAP\n#define INSTANCED\n", vertex, StringComparison.Ordinal);
        Assert.DoesNotContain("NOT_A_KEYWORD", fragment, StringComparison.Ordinal);
        // INSTANCED depends on the flag alone and is not one of the keywords passed in.
        Assert.DoesNotContain("#define INSTANCED", lit.VariantSources(new[] { "_EMISSION" }, instanced: false).Vertex, StringComparison.Ordinal);
    }

    [Fact]
    public void The_keyword_key_follows_the_enabled_keywords_in_any_order()
    {
        var a = new Material(ShaderLibrary.Lit);
        a.EnableKeyword("_NORMALMAP");
        a.EnableKeyword("_EMISSION");
        var b = new Material(ShaderLibrary.Lit);
        b.EnableKeyword("_EMISSION");
        b.EnableKeyword("_NORMALMAP");
        // The key stands for the set of keywords and not for the order of the calls, so materials
        // enabled in different orders still count as the same variant.
        Assert.Equal(a.KeywordKey, b.KeywordKey);

        b.DisableKeyword("_NORMALMAP");
        Assert.Equal("_EMISSION", b.KeywordKey);
    }

    [Fact]
    public void Changes_bump_the_version()
    {
        var material = new Material(ShaderLibrary.Lit);
        var before = material.Version;
        material.SetColor("_EmissionColor", Color.Red);
        var afterColor = material.Version;
        material.EnableKeyword("_EMISSION");
        material.EnableKeyword("_EMISSION");

        Assert.True(afterColor > before);
        // Enabling a keyword that is already on changes nothing, so the two calls add exactly one
        // to the version.
        Assert.Equal(afterColor + 1, material.Version);
    }
}
