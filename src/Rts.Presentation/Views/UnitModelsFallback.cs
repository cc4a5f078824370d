using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation.Data;

namespace Rts.Presentation;

/// <summary>The catalogue of packaged kit models; this build carries none, so every builder takes its own shapes.</summary>
public sealed class KitModels : IDisposable
{
    /// <summary>A surface finish: colour, gloss, metal and glow.</summary>
    public sealed record Finish(Color Color, float Smoothness, float Metallic, float Glow);

    /// <summary>A catalogue over the material every generated material copies.</summary>
    public KitModels(Material template) => Template = template;

    /// <summary>The material generated materials copy.</summary>
    public Material Template { get; }

    /// <summary>Whether a composite model of that name exists.</summary>
    public bool Has(string? model) => false;

    /// <summary>Whether a packaged kit mesh of that name exists.</summary>
    public bool HasMesh(string? mesh) => false;

    /// <summary>Builds a model under a parent and gives its height; only for models <see cref="Has"/> knows.</summary>
    public float Build(string model, Transform parent, Color teamColor, out Transform? body, out Transform? turret,
        Color? tint = null, Finish? coat = null, float turretScale = 1f, float blockStretch = 1f, Material? surface = null) =>
        throw new InvalidOperationException("There is no kit model '" + model + "'.");

    /// <summary>Releases what the catalogue made.</summary>
    public void Dispose()
    {
    }
}

/// <summary>The vehicle model builder; without the packaged tank parts it is not available and views draw primitives.</summary>
public sealed class UnitModels
{
    /// <summary>A builder over the kit catalogue.</summary>
    public UnitModels(KitModels kit) => Kit = kit;

    /// <summary>The catalogue it builds from.</summary>
    public KitModels Kit { get; }

    /// <summary>True when the vehicle part meshes exist.</summary>
    public bool Available => false;

    /// <summary>Builds a design's model; only when <see cref="Available"/>.</summary>
    public float Build(UnitTemplateDef design, Transform root, Color teamColor, out Transform?[] turrets) =>
        throw new InvalidOperationException("The vehicle parts are not available.");

    /// <summary>A hull's drawn length in tiles: its base hull's model length, else by size.</summary>
    public static float ModelLengthTiles(HullDef hull)
    {
        HullDef baseHull = hull.BaseHull ?? hull;
        if (baseHull.ModelLengthTiles > 0m)
            return (float)baseHull.ModelLengthTiles;
        return baseHull.Size switch
        {
            HullSize.Medium => 0.72f,
            HullSize.Heavy => 0.86f,
            _ => 0.6f,
        };
    }

    /// <summary>The resting pitch of a weapon's barrel in degrees.</summary>
    public static float RestElevation(WeaponDef weapon)
    {
        if (weapon.Look != null && weapon.Look.Elevation != 0)
            return weapon.Look.Elevation;
        return weapon.Indirect ? 40f : 0f;
    }

    /// <summary>The diameter of a weapon's turret in tiles.</summary>
    public static float TurretDiameterTiles(WeaponDef weapon) => weapon.Size switch
    {
        TurretSize.Medium => 0.4f,
        TurretSize.Heavy => 0.5f,
        _ => 0.3f,
    };
}
