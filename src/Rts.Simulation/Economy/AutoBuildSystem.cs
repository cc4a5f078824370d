using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Simulation.Economy;

/// <summary>Hands idle builders the sites, marked structures and repairs near them.</summary>
public class AutoBuildSystem : ISimSystem
{
    /// <summary>Each builder is considered once every this many ticks, spread over the ticks by its id.</summary>
    public const int IntervalTicks = 5;

    /// <summary>Idle builders walk to sites and marked structures up to this many tiles away.</summary>
    public const int HelpTiles = 6;

    private const int HelpSubunits = HelpTiles * 256;

    /// <summary>One tick of the system: idle player builders on their tick get a Build order for the work found.</summary>
    public void Tick(GameSimulation sim)
    {
        var all = sim.Roles.Builders(sim);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false } builder || !builder.CanBuild || builder.Orders.Count > 0
                || builder.Owner < 0 || builder.Repair.RepairTrip)
            {
                continue;
            }

            if (((long)sim.CurrentTick + builder.Id) % IntervalTicks != 0)
                continue;
            Structure? target = NearestSite(sim, builder) ?? DamagedInReach(sim, builder);
            if (target != null)
                OrderSystem.Give(sim, builder, Order.Build(target.Id), false);
        }
    }

    // The nearest own site, or structure marked long enough ago for taking apart, within walking help distance.
    private static Structure? NearestSite(GameSimulation sim, Unit builder)
    {
        Structure? best = null;
        int bestDistance = int.MaxValue;
        var candidates = sim.Logistics.Structures(sim, builder.Owner);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not Structure { IsDestroyed: false } s || s.Owner != builder.Owner)
                continue;
            bool wanted = s.Building.MarkedForDeconstruction
                ? (long)sim.CurrentTick - s.Building.DeconstructMarkedTick >= Construction.DeconstructDelayTicks
                : s.Building.BuildWorkDone < s.Def.BuildWork;
            if (!wanted)
                continue;
            int d = Construction.DistanceToFootprint(builder.Position, s);
            if (d > HelpSubunits || d >= bestDistance)
                continue;
            best = s;
            bestDistance = d;
        }

        return best;
    }

    // The own finished, damaged structure within the builder's reach with the largest share of its health missing.
    private static Structure? DamagedInReach(GameSimulation sim, Unit builder)
    {
        Structure? best = null;
        long bestShare = -1;
        var candidates = sim.Logistics.Structures(sim, builder.Owner);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not Structure { IsDestroyed: false } s || s.Owner != builder.Owner || !s.IsComplete
                || s.Health >= s.MaxHealth || !Construction.InRange(builder, s))
            {
                continue;
            }

            long share = ((long)s.MaxHealth - s.Health) * 1000 / Math.Max(1, s.MaxHealth);
            if (share <= bestShare)
                continue;
            best = s;
            bestShare = share;
        }

        return best;
    }
}
