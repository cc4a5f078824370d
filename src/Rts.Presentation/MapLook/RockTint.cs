using Platform.Mathx;

namespace Rts.Presentation.MapLook;

/// <summary>Fixed rock colours by terrain, for when no planet palette exists.</summary>
public static class RockTint
{
    /// <summary>Plain grey stone.</summary>
    public static readonly Color Grey = new(0.5f, 0.5f, 0.51f);

    /// <summary>Brown earthy stone.</summary>
    public static readonly Color Brown = new(0.47f, 0.36f, 0.27f);

    /// <summary>Pale sandstone.</summary>
    public static readonly Color Sandstone = new(0.78f, 0.66f, 0.48f);

    /// <summary>Dark cliff stone.</summary>
    public static readonly Color Dark = new(0.3f, 0.3f, 0.32f);

    /// <summary>Warm rubble stone.</summary>
    public static readonly Color Warm = new(0.55f, 0.49f, 0.42f);

    /// <summary>Moss-covered stone.</summary>
    public static readonly Color Mossy = new(0.42f, 0.48f, 0.36f);

    /// <summary>The stones a grass terrain mixes, in a fixed order.</summary>
    public static readonly IReadOnlyList<Color> Any = new[] { Grey, Brown, Sandstone, Dark, Warm, Mossy };

    /// <summary>The fixed colour of a rock on a terrain, or null for terrains without one.</summary>
    public static Color? For(string? terrainId, int sceneryId) => terrainId switch
    {
        "mud" => new Color(0.4f, 0.36f, 0.31f),
        "water" => new Color(0.34f, 0.38f, 0.4f),
        "dirt" => Brown,
        "rock" => Grey,
        "sand" => Sandstone,
        "cliff" => Dark,
        "rubble" => Warm,
        "grass" or "grass_low" or "grass_tall" => Any[(int)((unchecked((uint)sceneryId * 0x9E3779B1u) >> 16) % 6)],
        _ => null,
    };
}
