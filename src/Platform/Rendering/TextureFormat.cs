namespace Platform.Rendering;

/// <summary>Pixel layouts of textures.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes per pixel: red, green, blue, alpha.</summary>
    Rgba32,

    /// <summary>One byte per pixel, read by shaders as red.</summary>
    R8,
}
