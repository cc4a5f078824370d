using MobileKit.Terrain;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.MapLook;

public sealed partial class AlienPalette
{
    private static readonly Color32 UnknownGrassAverage = new(100, 150, 20, 255);

    /// <summary>Recolours a terrain layer for this planet: hue shift, saturation, tint and tiling by terrain; other ids stay as they are.</summary>
    public void Apply(TileLayer layer, string? terrainId)
    {
        ArgumentNullException.ThrowIfNull(layer);
        switch (terrainId)
        {
            case "grass":
                Grass(layer, 1f);
                break;
            case "grass_low":
                Grass(layer, 1.07f);
                break;
            case "grass_tall":
                Grass(layer, 0.85f);
                break;
            case "dirt":
            case "mud":
                layer.HueShift = SoilShift;
                layer.Saturation = SoilSaturation;
                break;
            case "sand":
                layer.HueShift = SandShift;
                layer.Saturation = SoilSaturation;
                break;
            case "rock":
                layer.Tint = TintBy(layer.Tint, HighlandTint);
                break;
            case "cliff":
                layer.Tint = TintBy(layer.Tint, CliffTint);
                break;
            case "rubble":
                layer.Tint = TintBy(layer.Tint, RubbleTint);
                break;
            case "water":
                float shift = Wrap(WaterHue - SeabedHue);
                layer.HueShift = shift > 180f ? shift - 360f : shift;
                layer.Saturation = 0.8f;
                break;
        }
    }

    /// <summary>A terrain's flat colour on this planet, from the terrain's own colour.</summary>
    public Color GroundColor(string terrainId, Color baseColor)
    {
        if (terrainId == "water")
            return (ShallowWater + DeepWater) * (0.5f * 1.1f);
        var layer = new TileLayer();
        Apply(layer, terrainId);
        return layer.Apply(baseColor);
    }

    /// <summary>The planet's grass colour as it shows on a terrain: the colour of the grass clumps growing there.</summary>
    public Color GroundColour(string terrainId)
    {
        var layer = new TileLayer();
        Apply(layer, terrainId);
        Color32 average = GrassAverages.TryGetValue(GrassTexture, out Color32 known) ? known : UnknownGrassAverage;
        return layer.Apply(new Color(average.R / 255f, average.G / 255f, average.B / 255f, average.A / 255f));
    }

    /// <summary>One rock's colour on a terrain; the scenery id varies it so no two neighbours match.</summary>
    public Color RockColor(string terrainId, Color groundColor, int sceneryId)
    {
        uint h = unchecked((uint)sceneryId * 0x9E3779B1u);
        float b1 = ((h >> 8) & 255) / 255f;
        float b2 = ((h >> 16) & 255) / 255f;
        float b3 = (h >> 24) / 255f;
        switch (terrainId)
        {
            case "dirt":
            case "mud":
            case "sand":
                (float hue, float s, float v) = groundColor.ToHsv();
                return Color.FromHsv(hue, s * 0.6f, Math.Clamp(v * Lerp(0.7f, 0.95f, b1), 0f, 1f));
            case "water":
                return Color.FromHsv(RockHue / 360f, 0.12f, 0.38f);
            default:
                bool cliff = terrainId == "cliff";
                float stoneHue = Wrap((cliff ? CliffHue : RockHue) + ((b1 - 0.5f) * 30f));
                return Color.FromHsv(stoneHue / 360f, Lerp(0.25f, 0.5f, b2), cliff ? 0.3f : Lerp(0.35f, 0.72f, b3));
        }
    }

    /// <summary>The texture a terrain shows on this planet: the planet's grass on grass terrains, else its own.</summary>
    public string TextureFor(string terrainId, string texture) => IsGrass(terrainId) ? GrassTexture : texture;

    /// <summary>Colours a water material with this planet's shallow, deep and foam colours, where it has those properties.</summary>
    public void ApplyWater(Material? material)
    {
        if (material == null)
            return;
        if (material.HasProperty("_ShallowColor"))
            material.SetColor("_ShallowColor", ShallowWater);
        if (material.HasProperty("_DeepColor"))
            material.SetColor("_DeepColor", DeepWater);
        if (material.HasProperty("_FoamColor"))
            material.SetColor("_FoamColor", Foam);
    }

    private static Color TintBy(Color tint, Color by) => new(tint.R * by.R, tint.G * by.G, tint.B * by.B, tint.A);

    private void Grass(TileLayer layer, float brightness)
    {
        layer.HueShift = GrassShift;
        layer.Saturation = GrassSaturation;
        float f = GrassBrightness * brightness;
        layer.Tint = new Color(layer.Tint.R * f, layer.Tint.G * f, layer.Tint.B * f, layer.Tint.A);
        layer.TilesPerRepeat *= GrassScale;
    }
}
