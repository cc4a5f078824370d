using System.Collections.Immutable;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Models;
using Rts.Simulation.Data;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>How far worker designs are lightened towards white.</summary>
    public const float WorkerLightening = 0.45f;

    /// <summary>Team colours of players 0 to 7; an owner id picks its entry modulo 8.</summary>
    public static readonly ImmutableArray<Color> PlayerColors =
    [
        new(0.2f, 0.45f, 0.95f, 1f), new(0.9f, 0.25f, 0.2f, 1f), new(0.25f, 0.75f, 0.3f, 1f), new(0.95f, 0.8f, 0.2f, 1f),
        new(0.6f, 0.35f, 0.85f, 1f), new(0.95f, 0.55f, 0.15f, 1f), new(0.2f, 0.8f, 0.85f, 1f), new(0.9f, 0.45f, 0.7f, 1f),
    ];

    public static readonly Color NeutralColor = new(0.55f, 0.55f, 0.55f, 1f);
    public static readonly Color WildlifeColor = new(0.55f, 0.9f, 0.3f, 1f);
    public static readonly Color TurretMetal = new(0.56f, 0.58f, 0.61f, 1f);
    public static readonly Color SlimeShieldColor = new(0.55f, 0.85f, 1f, 0.45f);
    public static readonly Color WormMouthColor = new(0.12f, 0.03f, 0.06f, 1f);
    public static readonly Color GlintColor = new(1f, 1f, 1f, 0.75f);
    public static readonly Color GlintDotColor = new(1f, 1f, 1f, 0.95f);
    public static readonly Color FlickerFire = new(1f, 0.42f, 0.08f, 1f);
    public static readonly Color FlickerCharred = new(0.12f, 0.08f, 0.06f, 1f);
    public static readonly KitModels.Finish GoldFinish = new(new Color(1f, 0.8f, 0.28f, 1f), 0.88f, 0.55f, 0.6f);
    public static readonly Color StunSpark = new(1f, 0.95f, 0.5f, 0.9f);
    public static readonly Color AcidFizz = new(0.72f, 0.35f, 0.95f, 0.8f);
    public static readonly Color ConstructionColor = new(1f, 0.8f, 0.2f, 1f);
    public static readonly Color UpgradeColor = new(0.75f, 0.5f, 1f, 1f);
    public static readonly Color ResearchColor = new(0.4f, 0.8f, 1f, 1f);
    public static readonly Color ProductionColor = new(0.45f, 0.95f, 0.45f, 1f);
    public static readonly Color LaunchColor = new(1f, 0.55f, 0.2f, 1f);
    public static readonly Color WaitingColor = new(0.95f, 0.65f, 0.2f, 1f);
    public static readonly Color DeconstructColor = new(1f, 0.35f, 0.25f, 1f);
    public static readonly Color AmmoChangeColor = new(1f, 0.75f, 0.25f, 1f);
    public static readonly Color DeconstructMarkerColor = new(1f, 0.45f, 0.35f, 1f);
    public static readonly Color ShieldColor = new(0.55f, 0.85f, 1f, 1f);
    public static readonly Color NoPowerColor = new(1f, 0.35f, 0.25f, 1f);
    public static readonly Color LowPowerColor = new(1f, 0.75f, 0.2f, 1f);

    public static readonly int BaseColorId = Shader.PropertyToId("_BaseColor");
    public static readonly int TeamColorId = Shader.PropertyToId("_TeamColor");
    public static readonly int BaseMapId = Shader.PropertyToId("_BaseMap");

    /// <summary>Neighbour steps along X of the four directions +X, -X, +Y, -Y.</summary>
    public static readonly ImmutableArray<int> JoinDx = [1, -1, 0, 0];

    /// <summary>Neighbour steps along Y of the four directions +X, -X, +Y, -Y.</summary>
    public static readonly ImmutableArray<int> JoinDy = [0, 0, 1, -1];

    /// <summary>The colour an owner's things are painted in.</summary>
    public static Color OwnerColor(int owner)
    {
        if (owner == -2)
            return WildlifeColor;
        if (owner < 0)
            return NeutralColor;
        return PlayerColors[owner % PlayerColors.Length];
    }

    /// <summary>
    /// The colour a unit of a design is painted in: miners, repairers and haulers are lightened towards white so
    /// workers stand apart from fighters; every other design keeps the team colour.
    /// </summary>
    public static Color UnitColor(UnitTemplateDef? design, Color team)
    {
        if (design == null || !design.IsToolUnit || design.ToolRef == null)
            return team;
        if (design.ToolRef.Kind is not (ToolKind.Mine or ToolKind.Repair or ToolKind.Haul))
            return team;
        return Lighten(team, WorkerLightening);
    }

    /// <summary>A colour moved a share of the way to white on all four channels.</summary>
    public static Color Lighten(Color c, float share) =>
        new(c.R + (1f - c.R) * share, c.G + (1f - c.G) * share, c.B + (1f - c.B) * share, c.A + (1f - c.A) * share);
}
