using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>A property a shader declares: its name (the GLSL uniform's), kind and default.</summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, Color DefaultColor = default, float DefaultFloat = 0f)
{
    /// <summary>The texture unit a texture property binds to (0 base map, 1 second map, 2 normal map).</summary>
    public int TextureUnit { get; init; }
}
