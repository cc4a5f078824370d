namespace Platform.Rendering;

/// <summary>Kinds of light.</summary>
public enum LightType
{
    /// <summary>Parallel light along the object's +z, like the sun.</summary>
    Directional,
}
