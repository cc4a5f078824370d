using System.Numerics;

namespace Platform.Rendering;

/// <summary>One property value of a material or a property block: numbers for colours, floats and vectors, or a texture.</summary>
internal readonly record struct PropertyValue(ShaderPropertyType Type, Vector4 Numbers, Texture2D? Texture);
