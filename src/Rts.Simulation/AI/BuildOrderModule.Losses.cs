using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using SimCore;

using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

internal sealed partial class BuildOrderModule
{
    /// <summary>Ticks a place where a building site or its builder was lost keeps the builders away: five minutes.</summary>
    public const int SiteLossTicks = 3000;

    /// <summary>Tiles round a place where a site or its builder was lost within which no new site is put, nor builder sent.</summary>
    public const int SiteLossTiles = 8;

    /// <summary>Places of lost sites and builders remembered at most; a new one replaces the oldest.</summary>
    public const int MaxSiteLosses = 8;

    // The building sites and the builders at work on one, each with the place of its site, as last seen; and where
    // sites, or builders on their way to one, were lost out beyond the base's defences. Only this module changes them.
    // Losses beyond the most kept are dropped by a load.
    [Saved(56, Name = "SitesSeen", Record = typeof(List<MinerMarkSave>), Key = nameof(MinerMarkSave.Id),
        Value = nameof(MinerMarkSave.At), Optional = true, Hash = 3)]
    private readonly SortedDictionary<int, WorldPos> sitesSeen = new();

    [Saved(57, Name = "SiteLosses", Record = typeof(List<MinerMarkSave>), Key = nameof(MinerMarkSave.At),
        Value = nameof(MinerMarkSave.Tick), Max = nameof(MaxSiteLosses), Optional = true, Hash = 4)]
    private readonly List<(WorldPos At, int Tick)> siteLosses = new();

    // Where builders on their way to a site were shot at and ran for home, out beyond the base's defences: no
    // builder is sent past such a place while it is remembered. Only this module changes it; places beyond the most
    // kept are dropped by a load.
    [Saved(58, Name = "BuildersShotAt", Record = typeof(List<MinerMarkSave>), Key = nameof(MinerMarkSave.At),
        Value = nameof(MinerMarkSave.Tick), Max = nameof(MaxSiteLosses), Optional = true, Hash = 5)]
    private readonly List<(WorldPos At, int Tick)> shotAt = new();

    /// <summary>Where building sites or their builders were lost, and when, oldest first.</summary>
    internal IReadOnlyList<(WorldPos At, int Tick)> SiteLosses => siteLosses;

    /// <summary>Where builders on their way to a site were shot at, and when, oldest first.</summary>
    internal IReadOnlyList<(WorldPos At, int Tick)> BuildersShotAt => shotAt;

    /// <summary>Test set-up: a builder on its way to a site was shot at at the place and tick.</summary>
    internal void AddBuilderShotAt(WorldPos at, int tick) => shotAt.Add((at, tick));

    /// <summary>The building sites, and the builders at work on one, with the place of the site, by id.</summary>
    internal IReadOnlyDictionary<int, WorldPos> SitesSeen => sitesSeen;

    /// <summary>Test set-up: a site or its builder was lost at the place and tick.</summary>
    internal void AddSiteLoss(WorldPos at, int tick) => siteLosses.Add((at, tick));

    /// <summary>Test set-up: a site, or a builder at work on one, was seen with the site at the place.</summary>
    internal void SetSiteSeen(int id, WorldPos at) => sitesSeen[id] = at;

    /// <summary>A site or a builder on its way to one was lost lately within <see cref="SiteLossTiles"/> of the place.</summary>
    internal bool NearSiteLoss(WorldPos at, int now) => NearMark(siteLosses, at, now);

    /// <summary>A builder on its way to a site was shot at lately within <see cref="SiteLossTiles"/> of the place.</summary>
    internal bool NearBuilderShotAt(WorldPos at, int now) => NearMark(shotAt, at, now);

    private static bool NearMark(List<(WorldPos At, int Tick)> marks, WorldPos at, int now)
    {
        long reach = (long)SiteLossTiles * SimConstants.SubunitsPerTile;
        for (int i = 0; i < marks.Count; i++)
        {
            if (now - marks[i].Tick < SiteLossTicks && marks[i].At.DistanceSquaredTo(at) <= reach * reach)
                return true;
        }

        return false;
    }

    // Notes the sites lost since the last think, and the builders lost on their way to a site or at work on it, at
    // the site's place when that lies beyond the base's defences (a loss at home is a raid, not a nest on the way).
    // A builder shot at on its way, that has dropped the site to run for home, counts as lost at the site too, and
    // marks where it was hit: sent the same way again it would be shot again, until it dies. Then every site and
    // every builder at work on one now.
    private void CountSiteLosses(GameSimulation sim, View v)
    {
        ai.ScratchIds.Clear();
        foreach (KeyValuePair<int, WorldPos> seen in sitesSeen)
        {
            if (!sim.Entities.TryGet(seen.Key, out Entity? e) || e.IsDestroyed)
            {
                NoteSiteLoss(v, seen.Value, sim.CurrentTick);
                ai.ScratchIds.Add(seen.Key);
            }
            else if (e is Structure { IsComplete: true })
            {
                ai.ScratchIds.Add(seen.Key);
            }
            else if (e is Unit u && SiteOf(sim, u) == null)
            {
                if ((long)sim.CurrentTick - u.LastHitTick <= ai.ThinkInterval)
                {
                    NoteSiteLoss(v, seen.Value, sim.CurrentTick);
                    NoteMark(shotAt, v, u.Position, sim.CurrentTick);
                }

                ai.ScratchIds.Add(seen.Key);
            }
        }

        for (int i = 0; i < ai.ScratchIds.Count; i++)
            sitesSeen.Remove(ai.ScratchIds[i]);
        for (int i = 0; i < v.Unfinished.Count; i++)
            sitesSeen[v.Unfinished[i].Id] = v.Unfinished[i].Position;
        for (int i = 0; i < v.Builders.Count; i++)
        {
            if (SiteOf(sim, v.Builders[i]) is Structure site)
                sitesSeen[v.Builders[i].Id] = site.Position;
        }
    }

    // The unfinished own building the builder is on its way to or at work on; none for any other order.
    private Structure? SiteOf(GameSimulation sim, Unit builder)
    {
        if (builder.OrderQueue.Count == 0)
            return null;
        Order first = builder.OrderQueue[0];
        return first.Type == OrderType.Build &&
               sim.Entities.TryGet(first.TargetId, out Entity? target) && target is Structure { IsComplete: false } site &&
               site.Owner == ai.Player
            ? site
            : null;
    }

    private void NoteSiteLoss(View v, WorldPos at, int tick) => NoteMark(siteLosses, v, at, tick);

    private static void NoteMark(List<(WorldPos At, int Tick)> marks, View v, WorldPos at, int tick)
    {
        long defended = (long)ArmyModule.DefendRadiusTiles * SimConstants.SubunitsPerTile;
        if (at.DistanceSquaredTo(v.Base) <= defended * defended || NearMark(marks, at, tick))
            return;
        if (marks.Count >= MaxSiteLosses)
            marks.RemoveAt(0);
        marks.Add((at, tick));
    }

    // The first unfinished building where builders are sent to finish it: not a factory site by a place where a
    // site or a builder was lost lately. That site is left and no longer counts as a factory, so a new one is put
    // elsewhere rather than a builder sent the same way again.
    internal Structure? SiteToFinish(GameSimulation sim, View v)
    {
        for (int i = 0; i < v.Unfinished.Count; i++)
        {
            if (!Abandoned(sim, v.Unfinished[i]))
                return v.Unfinished[i];
        }

        return null;
    }

    // The factories counted for the build order: a site left by a loss does not count.
    private int LiveFactories(GameSimulation sim, View v)
    {
        int count = v.FactoryCount;
        for (int i = 0; i < v.Unfinished.Count; i++)
        {
            if (Abandoned(sim, v.Unfinished[i]))
                count--;
        }

        return count;
    }

    private bool Abandoned(GameSimulation sim, Structure site) =>
        site.Def.Kind == StructureKind.Factory && NearSiteLoss(site.Position, sim.CurrentTick);
}
