using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>How a finished factory mends its owner's damaged vehicles standing next to it.</summary>
public static class FactoryRepair
{
    /// <summary>A vehicle is in reach within this distance of the factory's footprint (1.5 tiles), subunits.</summary>
    public const int ReachSubunits = 384;

    /// <summary>Hit points per second each vehicle in reach gains at full power.</summary>
    public const int HealthPerSecond = 15;

    /// <summary>The same in thousandths of a hit point per tick.</summary>
    public const int MilliPerTick = HealthPerSecond * 1000 / SimConstants.TicksPerSecond;

    /// <summary>
    /// One tick of healing: every damaged vehicle of the owner in reach gets the hit points due this tick at the
    /// factory's powered rate. A vehicle in reach of two factories is mended by both.
    /// </summary>
    public static void Update(GameSimulation sim, Structure factory)
    {
        if (factory.Def.Kind != StructureKind.Factory)
            return;
        int hp = EconomyRules.DueOnTick(EconomySystem.WithEnergy(MilliPerTick, factory), sim.CurrentTick);
        if (hp <= 0)
            return;
        var candidates = sim.Logistics.Units(sim, factory.Owner);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is Unit unit && unit.Owner == factory.Owner && NeedsRepair(unit) && InReach(unit, factory))
                unit.Health = Math.Min(unit.MaxHealth, unit.Health + hp);
        }
    }

    /// <summary>Whether the unit stands within the factory's repair reach.</summary>
    public static bool InReach(Unit u, Structure factory) =>
        Construction.DistanceToFootprint(u.Position, factory) <= ReachSubunits;

    /// <summary>A standing machine below full health; creatures are never mended.</summary>
    public static bool NeedsRepair(Unit u) => !u.IsDestroyed && u.Wild.Creature == null && u.Health < u.MaxHealth;
}
