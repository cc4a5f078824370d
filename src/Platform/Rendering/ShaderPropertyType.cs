namespace Platform.Rendering;

/// <summary>The kind of value a shader property holds.</summary>
public enum ShaderPropertyType
{
    /// <summary>An RGBA colour.</summary>
    Color,

    /// <summary>A single number.</summary>
    Float,

    /// <summary>Four numbers.</summary>
    Vector,

    /// <summary>A 2D texture.</summary>
    Texture,

    /// <summary>A 2D texture array (slices of one size).</summary>
    TextureArray,

    /// <summary>An array of four-number vectors (the shader declares its length).</summary>
    VectorArray,
}
