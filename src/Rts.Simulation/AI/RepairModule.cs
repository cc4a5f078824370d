using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;

using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

/// <summary>
/// The rival's repairs: badly damaged army units sent to a factory to be mended, and its repair units set to guard
/// a wave or a factory. It keeps the units on their way to be mended, with their hash and their save.
/// </summary>
[SavedIn(typeof(AiSave), Lookups = false)]
internal sealed partial class RepairModule
{
    /// <summary>An idle unit at home below this share of its health, in percent, goes to a factory for repair.</summary>
    public const int RepairBelowPercent = 50;

    /// <summary>A wave unit below this share of its health, in percent, leaves the wave for repair.</summary>
    public const int RetreatBelowPercent = 30;

    /// <summary>A unit sent for repair counts as mended from this share of its health, in percent.</summary>
    public const int RepairedPercent = 95;

    /// <summary>Repair units that may guard one factory while no wave is out.</summary>
    public const int GuardsPerFactory = 2;

    private readonly OpponentAi ai;

    // The units sent to be mended, until they are back to 95 %. Only this module changes them.
    [Saved(18, Name = "Repairing", Optional = true, Hash = 0)]
    private readonly SortedSet<int> repairing = new();

    private readonly List<int> guardedThisPass = new();

    internal RepairModule(OpponentAi ai) => this.ai = ai;

    /// <summary>The units on their way to be mended, in ascending id.</summary>
    internal IReadOnlyCollection<int> Repairing => repairing;

    /// <summary>The unit is on its way to be mended.</summary>
    internal bool IsRepairing(int id) => repairing.Contains(id);

    /// <summary>Test set-up: the units are already on their way to be mended.</summary>
    internal void SendForRepair(IEnumerable<int> ids) => repairing.UnionWith(ids);

    /// <summary>
    /// Sends badly damaged army units to the nearest own factory to be mended: wave units below 30 % leave the wave,
    /// idle units at home go below 50 %. Units stay on the repair list until they are back to 95 %.
    /// </summary>
    internal void RepairArmy(GameSimulation sim, View v)
    {
        ai.CopyIds(repairing);
        for (int i = 0; i < ai.ScratchIds.Count; i++)
        {
            int id = ai.ScratchIds[i];
            if (!sim.Entities.TryGet(id, out Entity? e) || e.Health * 100L >= (long)e.MaxHealth * RepairedPercent)
                repairing.Remove(id);
        }
        if (v.Factories.Count == 0)
        {
            repairing.Clear();
            return;
        }

        for (int i = 0; i < v.Army.Count; i++)
        {
            Unit u = v.Army[i];
            if (repairing.Contains(u.Id) || ai.OrderedThisThink(u.Id) || OpponentAi.IsRefitting(u))
                continue;
            int share = (int)(u.Health * 100L / Math.Max(1, u.MaxHealth));
            if (ai.Army.InWave(u.Id))
            {
                if (share >= RetreatBelowPercent)
                    continue;
            }
            else if (share >= RepairBelowPercent || u.OrderQueue.Count > 0)
            {
                continue;
            }

            Structure? factory = OpponentAi.Nearest(v.Factories, u.Position, OpponentAi.UnlimitedTiles);
            if (factory == null)
                continue;
            ai.Issue(sim, new RepairAtFactoryCommand { UnitIds = [u.Id], FactoryId = factory.Id });
            repairing.Add(u.Id);
            ai.Army.LeaveWave(u.Id);
            ai.MarkOrdered(u.Id);
        }
    }

    /// <summary>
    /// Gives every idle repair unit something to guard: the toughest unit of a wave that is out, else the nearest
    /// factory that fewer than two repair units guard.
    /// </summary>
    internal void UseRepairUnits(GameSimulation sim, View v)
    {
        guardedThisPass.Clear();
        for (int i = 0; i < v.RepairUnits.Count; i++)
        {
            Unit r = v.RepairUnits[i];
            if (r.OrderQueue.Count > 0 || r.Repair.RepairTrip || ai.OrderedThisThink(r.Id))
                continue;
            Entity? target = ai.Army.Attacking ? ToughestWaveUnit(v) : null;
            if (target == null)
            {
                target = LeastGuardedFactory(v, r);
                if (target == null)
                    continue;
                guardedThisPass.Add(target.Id);
            }

            ai.Issue(sim, new GuardCommand { UnitIds = [r.Id], TargetId = target.Id });
            ai.MarkOrdered(r.Id);
        }
    }

    // The army unit of the wave with the most maximum health, the lower id on ties.
    private Unit? ToughestWaveUnit(View v)
    {
        Unit? best = null;
        for (int i = 0; i < v.Army.Count; i++)
        {
            Unit u = v.Army[i];
            if (ai.Army.InWave(u.Id) && (best == null || u.MaxHealth > best.MaxHealth))
                best = u;
        }

        return best;
    }

    // The factory nearest the repair unit that fewer than two repair units guard, counting those sent to it earlier
    // in this pass (their orders only start at the next tick); the lower id on ties.
    private Structure? LeastGuardedFactory(View v, Unit r)
    {
        Structure? best = null;
        long bestDistance = 0;
        for (int i = 0; i < v.Factories.Count; i++)
        {
            Structure f = v.Factories[i];
            int guards = 0;
            for (int k = 0; k < guardedThisPass.Count; k++)
            {
                if (guardedThisPass[k] == f.Id)
                    guards++;
            }

            for (int k = 0; k < v.RepairUnits.Count; k++)
            {
                IReadOnlyList<Order> orders = v.RepairUnits[k].OrderQueue;
                if (orders.Count > 0 && orders[0].Type == OrderType.Guard && orders[0].TargetId == f.Id)
                    guards++;
            }

            if (guards >= GuardsPerFactory)
                continue;
            long d = f.Position.DistanceSquaredTo(r.Position);
            if (best == null || d < bestDistance || (d == bestDistance && f.Id < best.Id))
            {
                best = f;
                bestDistance = d;
            }
        }

        return best;
    }
}
