namespace Platform.Rendering;

/// <summary>What a texture shows outside 0..1.</summary>
public enum WrapMode
{
    /// <summary>The texture repeats.</summary>
    Repeat,

    /// <summary>The edge texels stretch outwards.</summary>
    Clamp,
}
