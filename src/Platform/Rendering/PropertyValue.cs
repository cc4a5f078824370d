using System.Numerics;

namespace Platform.Rendering;

/// <summary>One property value of a material or a property block: numbers for colours, floats and vectors, or a texture, texture array or vector array.</summary>
internal readonly record struct PropertyValue(ShaderPropertyType Type, Vector4 Numbers, Texture2D? Texture, Texture2DArray? TextureArray = null, Vector4[]? Array = null);
