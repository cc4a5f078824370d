using Rts.Simulation.Core;
using SimCore;

namespace Rts.Simulation.Data;

/// <summary>A tool a unit carries on a mount: building, mining, sensing, repairing or hauling.</summary>
public class ToolDef : RtsDefinition
{
    public ToolKind Kind = ToolKind.Construct;

    /// <summary>Work rate per second: build work, digging or repair.</summary>
    public decimal RatePerSecond;

    public decimal RangeTiles = 1.5m;

    /// <summary>The load a mining or hauling tool carries.</summary>
    public int Capacity;

    /// <summary>The mount size the tool needs.</summary>
    public TurretSize Size = TurretSize.Light;

    /// <summary>The tool needs a mount of exactly its size.</summary>
    public bool ExactMount;

    /// <summary>The tool fits only a light hull.</summary>
    public bool LightHullOnly;

    /// <summary>Added to the unit's sight, tiles.</summary>
    public decimal SightBonusTiles;

    public int Cost;
    public int BuildWork;

    /// <summary>The work rate in thousandths per tick.</summary>
    public int MilliPerTick { get; private set; }

    public int RangeSubunits { get; private set; }

    public int SightBonusSubunits { get; private set; }

    protected override void Validate(List<string> errors)
    {
        if (Kind != ToolKind.Sense)
            Require(RatePerSecond > 0, "ratePerSecond must be positive.", errors);
        if (Kind == ToolKind.Sense)
            Require(SightBonusTiles > 0, "sensors need sightBonusTiles.", errors);
        Require(SightBonusTiles >= 0 && SightBonusTiles <= 20, "sightBonusTiles must be between 0 and 20.", errors);
        Require(RangeTiles > 0, "rangeTiles must be positive.", errors);
        if (Kind is ToolKind.Mine or ToolKind.Haul)
            Require(Capacity > 0, "mining and hauling tools need a capacity.", errors);
        Require(Cost >= 0 && BuildWork >= 0, "cost and buildWork cannot be negative.", errors);
    }

    protected override void Resolve(GameData data, List<string> errors)
    {
        SightBonusSubunits = SimConstants.TilesToSubunits(SightBonusTiles);
        MilliPerTick = Math.Max(0, IntMath.RoundToInt(RatePerSecond * 1000 / SimConstants.TicksPerSecond));
        if (Kind != ToolKind.Sense)
            Require(MilliPerTick > 0, "ratePerSecond is too small (under a thousandth a tick).", errors);
        RangeSubunits = SimConstants.TilesToSubunits(RangeTiles);
    }
}
