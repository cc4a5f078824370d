using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>A flat grass map with two players on the stances data set, and short ways to put things on it.</summary>
internal sealed class StancesWorld
{
    private readonly List<SimEvent> pending = new();

    public StancesWorld(int size = 48, int players = 2, int mineral = 5000, int gold = 500)
    {
        var map = new MapGrid(size, size, [StancesTestData.Catalog.TerrainTypes.Get("grass")]);
        Sim = new GameSimulation(StancesTestData.Catalog, map, players, 7, mineral, gold);
    }

    public GameSimulation Sim { get; }

    public GameData Data => Sim.Data;

    public Rts.Simulation.Economy.PlayerState Player(int id) => Sim.Players[id];

    /// <summary>Spawns a unit with its centre on the middle of a tile.</summary>
    public Unit Unit(string template, int owner, int tileX, int tileY) =>
        UnitAt(template, owner, new WorldPos(tileX * 256 + 128, tileY * 256 + 128));

    public Unit UnitAt(string template, int owner, WorldPos at)
    {
        Assert.True(Sim.TrySpawnUnit(StancesTestData.Template(template), owner, at, 0, out Unit? unit, out string? error), error);
        return unit!;
    }

    /// <summary>Places a structure, finished unless told otherwise.</summary>
    public Structure Structure(string id, int owner, int tileX, int tileY, bool complete = true) =>
        Structure(StancesTestData.Structure(id), owner, tileX, tileY, complete);

    public Structure Structure(StructureDef def, int owner, int tileX, int tileY, bool complete = true)
    {
        Assert.True(Sim.TryPlaceStructure(def, owner, new TileCoord(tileX, tileY), complete, out Structure? s, out string? error), error);
        return s!;
    }

    public Scenery Scenery(string id, int tileX, int tileY)
    {
        Assert.True(Sim.TryPlaceScenery(Data.Scenery.Get(id), new TileCoord(tileX, tileY), out Scenery? s, out string? error), error);
        return s!;
    }

    /// <summary>Saves the template as a design of the player with a chosen range class, so its units take that stance.</summary>
    public void Design(int player, string template, Rts.Simulation.Economy.DesignRole role)
    {
        var designs = Player(player).Designs;
        var entry = designs.Find(StancesTestData.Template(template)) ?? designs.AddFamily(StancesTestData.Template(template), template);
        designs.SetRange(entry, role);
    }

    /// <summary>Puts a unit's walk into a state, as if the movement system had got it there.</summary>
    public static void Walk(Unit unit, MoveState state, WorldPos goal)
    {
        var snapshot = unit.Movement.Capture();
        snapshot.State = state;
        snapshot.Goal = goal;
        unit.Movement.Restore(snapshot);
    }

    /// <summary>Ticks until the condition holds, at most the limit; whether it came to hold.</summary>
    public bool TickUntil(Func<bool> condition, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            Sim.Tick();
            if (condition())
                return true;
        }

        return false;
    }

    /// <summary>Ticks until the next tick is a staggered tick of the unit (tick + id divisible by five).</summary>
    public void TickUntilStagger(Unit unit)
    {
        while ((Sim.CurrentTick + unit.Id) % 5 != 0)
            Sim.Tick();
    }

    public void Complete(int player, params string[] topics)
    {
        foreach (string topic in topics)
            Player(player).CompleteResearch(StancesTestData.Topic(topic));
    }

    /// <summary>Makes what was placed visible in the registry, as at the end of a tick.</summary>
    public void Flush() => Sim.CompleteSetup();

    /// <summary>Runs one command at the start of the next tick and returns the rejection reasons it raised.</summary>
    public List<string> Run(Rts.Simulation.Commands.SimCommand command, int player = 0)
    {
        command.PlayerId = player;
        Sim.Issue(command, 0);
        Sim.Tick();
        return Rejections();
    }

    /// <summary>Executes a command at once, inside no tick, and returns the rejection reasons it raised.</summary>
    public List<string> Execute(Rts.Simulation.Commands.SimCommand command, int player = 0)
    {
        command.PlayerId = player;
        command.Execute(Sim);
        return Rejections();
    }

    public void Tick(int count = 1)
    {
        for (int i = 0; i < count; i++)
            Sim.Tick();
    }

    /// <summary>Takes the rejection texts out of the events raised so far; the other events stay for <see cref="Drain"/>.</summary>
    public List<string> Rejections()
    {
        Sim.DrainEvents(pending);
        var reasons = pending.Where(e => e.Type == SimEventType.CommandRejected).Select(e => e.Message!).ToList();
        pending.RemoveAll(e => e.Type == SimEventType.CommandRejected);
        return reasons;
    }

    /// <summary>Every event raised since the last drain.</summary>
    public List<SimEvent> Drain()
    {
        Sim.DrainEvents(pending);
        var list = new List<SimEvent>(pending);
        pending.Clear();
        return list;
    }
}
