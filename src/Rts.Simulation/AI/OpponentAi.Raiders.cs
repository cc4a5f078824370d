using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>Tiles beyond an enemy unit's reach within which a worker or a rock counts as under its fire.</summary>
    public const int RaiderSpareTiles = 2;

    /// <summary>Tiles beyond its reach a worker runs from a raider that shoots it at home.</summary>
    public const int RunFromRaiderTiles = 4;

    // The armed enemy units in sight at this think, with how far each of them shoots, in the view's order.
    private readonly List<(Unit Unit, long Reach)> raiders = new();

    /// <summary>
    /// Notes the armed enemy units in sight and how far each shoots; the workers and the miners ask after them in
    /// the same think.
    /// </summary>
    internal void SpotRaiders(GameSimulation sim, View v)
    {
        raiders.Clear();
        for (int i = 0; i < v.VisibleEnemies.Count; i++)
        {
            if (v.VisibleEnemies[i] is Unit { IsArmed: true, IsDestroyed: false } u)
                raiders.Add((u, TargetingModule.LongestReach(sim, u) + (long)RaiderSpareTiles * Tile));
        }
    }

    /// <summary>The armed enemy unit in sight nearest the point that has it within its reach and two tiles; none if none.</summary>
    internal Unit? RaiderOver(WorldPos at)
    {
        Unit? nearest = null;
        long best = long.MaxValue;
        for (int i = 0; i < raiders.Count; i++)
        {
            (Unit u, long reach) = raiders[i];
            long d = u.Position.DistanceSquaredTo(at);
            if (d <= reach * reach && (d < best || (d == best && nearest != null && u.Id < nearest.Id)))
            {
                best = d;
                nearest = u;
            }
        }

        return nearest;
    }

    /// <summary>
    /// Workers shot at home by an enemy unit run from it: running home, as a worker hit far out does, only keeps
    /// them under its fire there, and one sent back to its rock by the next think feeds it. Each runs straight away
    /// from the raider until it is four tiles beyond its reach.
    /// </summary>
    internal void RunFromRaiders(GameSimulation sim, View v)
    {
        if (raiders.Count == 0)
            return;
        long home = (long)ArmyModule.DefendRadiusTiles * Tile;
        for (int k = 0; k < 2; k++)
        {
            List<Unit> workers = k == 0 ? v.Miners : v.Builders;
            for (int i = 0; i < workers.Count; i++)
            {
                Unit w = workers[i];
                if (!JustHit(sim, w) || OrderedThisThink(w.Id) || RaiderOver(w.Position) is not { } raider ||
                    raider.Position.DistanceSquaredTo(v.Base) > home * home)
                {
                    continue;
                }

                long reach = TargetingModule.LongestReach(sim, raider) + (long)RunFromRaiderTiles * Tile;
                int step = (int)Math.Max(Tile, reach - w.Position.DistanceTo(raider.Position));
                WorldPos away = sim.Map.StepAway(w.Position, raider.Position, step);
                if (w.OrderQueue.Count > 0 && w.OrderQueue[0].Type == OrderType.Move &&
                    w.OrderQueue[0].Target.DistanceSquaredTo(away) <= (long)Tile * Tile * 4)
                {
                    continue;
                }

                Issue(sim, new MoveUnitsCommand { UnitIds = [w.Id], Target = away });
                MarkOrdered(w.Id);
            }
        }
    }

    // Hit since the last think.
    private bool JustHit(GameSimulation sim, Unit w) => (long)sim.CurrentTick - w.LastHitTick <= ThinkInterval;
}
