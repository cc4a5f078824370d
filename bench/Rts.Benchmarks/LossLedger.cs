using System.Globalization;
using System.Text;
using Rts.Simulation;
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Benchmarks;

/// <summary>
/// For a replayed match: what killed each player's units (a player, or the wildlife with the wild kind nearest the
/// unit), where (in 16-tile squares), what they were, and the order they held when the fight began with the tile it
/// sent them to, so a rival's losses can be traced to a place and a decision.
/// </summary>
internal sealed class LossLedger
{
    private const int Square = 16;
    private const int FightGapTicks = 300;
    private readonly Dictionary<int, (int Attacker, string What, int Tick)> lastHit = new();
    private readonly Dictionary<(int Player, string Killer, int Sx, int Sy, string What), (int Count, int First, int Last)> tally = new();

    public void Hit(GameSimulation sim, SimEvent e)
    {
        if (e.Kind != EntityKind.Unit || !sim.Entities.TryGet(e.EntityId, out Entity? found) || found is not Unit u)
            return;
        // The order it held when the fight began, not the flight home it took once hit.
        if (lastHit.TryGetValue(e.EntityId, out var earlier) && e.Tick - earlier.Tick < FightGapTicks)
        {
            lastHit[e.EntityId] = (e.PlayerId, earlier.What, e.Tick);
            return;
        }

        string order = "idle";
        if (u.OrderQueue.Count > 0)
        {
            Order first = u.OrderQueue[0];
            WorldPos to = first.Type == OrderType.Move ? first.Target
                : sim.Entities.TryGet(first.TargetId, out Entity? target) ? target.Position : u.Position;
            order = string.Format(CultureInfo.InvariantCulture, "{0}->{1},{2}", first.Type, to.X / 256, to.Y / 256);
        }

        if (e.PlayerId == WildlifeOwner.Id)
            order += " (" + NearestWild(sim, u.Position) + ")";
        lastHit[e.EntityId] = (e.PlayerId, u.Template.Id + " " + order, e.Tick);
    }

    // The kind of the wild unit nearest the one hit: what most likely hit it.
    private static string NearestWild(GameSimulation sim, WorldPos at)
    {
        string kind = "?";
        long best = long.MaxValue;
        foreach (Entity e in sim.Entities.All)
        {
            if (e is Unit { IsDestroyed: false } w && w.Owner == WildlifeOwner.Id && w.Position.DistanceSquaredTo(at) < best)
            {
                best = w.Position.DistanceSquaredTo(at);
                kind = w.Template.Id;
            }
        }

        return kind;
    }

    /// <summary>What each player has standing at the end: structures by kind and units by template.</summary>
    public static void WriteStanding(GameSimulation sim, StringBuilder text)
    {
        foreach (var side in sim.Entities.All.Where(e => !e.IsDestroyed && e.Owner >= 0 && e.Kind != EntityKind.Scenery)
                     .GroupBy(e => e.Owner).OrderBy(g => g.Key))
        {
            var kinds = side.GroupBy(e => e is Structure s ? s.Def.Id : e is Unit u ? u.Template.Id : "?")
                .OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => g.Key + "x" + g.Count());
            text.Append("  standing ").Append(side.Key).Append(": ").Append(string.Join(" ", kinds)).Append('\n');
            // Where what keeps the player in the match stands, and which rivals have seen it.
            var keys = side.OfType<Structure>().Where(TargetingModule.KeepsOwnerInMatch).Select(s => s.Def.Id + "@" + s.Origin + " seen by ["
                + string.Join(",", sim.Ai.Players.Where(a => a.Player != s.Owner && a.SeenStructures.Contains(s.Id)).Select(a => "p" + a.Player)) + "]");
            text.Append("  keeps ").Append(side.Key).Append(" in: ").Append(string.Join(", ", keys)).Append('\n');
        }
    }

    /// <summary>The slime pools standing at the end, by tile.</summary>
    public static void WritePools(GameSimulation sim, StringBuilder text)
    {
        var pools = sim.Entities.All.OfType<Scenery>().Where(p => !p.IsDestroyed && p.Def.Kind == SceneryKind.Pool)
            .Select(p => p.Origin.X + "," + p.Origin.Y);
        text.Append("  pools: ").Append(string.Join(" ", pools)).Append('\n');
    }

    public void Fell(SimEvent e)
    {
        if (e.Kind != EntityKind.Unit || !lastHit.Remove(e.EntityId, out var hit))
            return;
        string killer = hit.Attacker == WildlifeOwner.Id ? "wildlife" : hit.Attacker >= 0 ? "player " + hit.Attacker : "other";
        var key = (e.PlayerId, killer, e.Position.X / 256 / Square, e.Position.Y / 256 / Square, hit.What);
        var old = tally.GetValueOrDefault(key, (0, e.Tick, e.Tick));
        tally[key] = (old.Item1 + 1, Math.Min(old.Item2, e.Tick), e.Tick);
    }

    public void Write(StringBuilder text)
    {
        foreach (var p in tally.OrderBy(p => p.Key.Player).ThenByDescending(p => p.Value.Count))
        {
            text.Append(string.Format(CultureInfo.InvariantCulture,
                "  loss: player {0} {1}x {2} by {3} at tiles {4}..{5},{6}..{7} from {8} to {9}\n", p.Key.Player,
                p.Value.Count, p.Key.What, p.Key.Killer, p.Key.Sx * Square, p.Key.Sx * Square + Square - 1,
                p.Key.Sy * Square, p.Key.Sy * Square + Square - 1, LeagueBenchmark.SimulationClock(p.Value.First),
                LeagueBenchmark.SimulationClock(p.Value.Last)));
        }
    }
}
