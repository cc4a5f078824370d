using Rts.Simulation.AI;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// Small battlefields for the rival's army phases: a blank grass map that both players see whole, the rival's
/// command post in the lower left corner, and a rival that is not added to the simulation, so that it acts only when
/// a test calls one of its phases.
/// </summary>
internal static class AiArmyTestWorld
{
    /// <summary>The rival's player.</summary>
    public const int Rival = 1;

    /// <summary>The enemy's player.</summary>
    public const int Enemy = 0;

    /// <summary>
    /// A blank map of the size for the players with the rival's command post at tile (4, 4); the rival's rally point is set as its
    /// first think would set it. Units and buildings are added by the test, which then calls <see cref="Ready"/>.
    /// </summary>
    public static GameSimulation Field(out OpponentAi ai, AiDifficulty difficulty = AiDifficulty.Hard,
        AiPersonality personality = AiPersonality.Balanced, int size = 48, int players = 2)
    {
        GameSimulation sim = Blank(size, players);
        Place(sim, "command_center", Rival, 4, 4);
        ai = new OpponentAi(Rival, difficulty);
        ai.SetPersonality(personality);
        return sim;
    }

    /// <summary>Runs the first tick so that the units placed are registered and seen, then looks as a think does.</summary>
    public static OpponentAi.View Ready(GameSimulation sim, OpponentAi ai)
    {
        Settle(sim);
        return Look(sim, ai);
    }

    /// <summary>Starts a new think of the rival: nothing is ordered yet, and a fresh look.</summary>
    public static OpponentAi.View Look(GameSimulation sim, OpponentAi ai)
    {
        ai.ClearOrderedThisThink();
        OpponentAi.View v = ai.Look(sim);
        if (!ai.Army.HasGather)
        {
            var centre = new WorldPos(sim.Map.WorldWidth / 2, sim.Map.WorldHeight / 2);
            long d = Math.Max(1, v.Base.DistanceTo(centre));
            ai.Army.SetGatherPoint(new WorldPos(v.Base.X + (int)((centre.X - v.Base.X) * 1280L / d),
                v.Base.Y + (int)((centre.Y - v.Base.Y) * 1280L / d)));
        }

        return v;
    }

    /// <summary>A cannon tank of the owner on the tile.</summary>
    public static Unit Tank(GameSimulation sim, int owner, int x, int y) => Spawn(sim, "tpl_warden_cannon", owner, x, y);

    /// <summary>Cannon tanks of the owner in a row along +X from the tile.</summary>
    public static List<Unit> Tanks(GameSimulation sim, int owner, int count, int x, int y) =>
        Enumerable.Range(0, count).Select(i => Tank(sim, owner, x + i, y)).ToList();

    /// <summary>Puts the rival's units out on an attack wave that left with their present strength.</summary>
    public static void SendOut(OpponentAi ai, IEnumerable<Unit> units, bool allIn = false)
    {
        List<Unit> sent = units.ToList();
        ai.Army.SendOut(sent.Select(u => u.Id), ai.Army.WaveLaunchStrength + sent.Sum(u => u.Health), allIn);
    }

    /// <summary>Gives the unit the order as its current one, in place of any other.</summary>
    public static void Order(Unit u, Order order)
    {
        u.Orders.Clear();
        u.Orders.Add(order);
    }

    /// <summary>Sets the entity's health to the share of its maximum, in percent, rounded up so the share is exact.</summary>
    public static void HealthPercent(Entity e, int percent) => e.Health = (e.MaxHealth * percent + 99) / 100;

    /// <summary>The point the given subunits along +X from another.</summary>
    public static WorldPos East(WorldPos p, int subunits) => new(p.X + subunits, p.Y);

    /// <summary>The ids the queued commands of a kind name, one array per command, in run order.</summary>
    public static List<int[]> Orders<T>(GameSimulation sim)
        where T : UnitGroupCommand =>
        Pending<T>(sim).Select(c => c.UnitIds!.OrderBy(id => id).ToArray()).ToList();

    /// <summary>The ids of the units, ascending, as one line to compare.</summary>
    public static string IdsOf(IEnumerable<Unit> units) => Listed(units.Select(u => u.Id));

    /// <summary>The ids, ascending, as one line to compare.</summary>
    public static string Listed(IEnumerable<int>? ids) => string.Join(",", (ids ?? []).Order());
}
