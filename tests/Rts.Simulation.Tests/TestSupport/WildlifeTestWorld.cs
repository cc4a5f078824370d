using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A new mission on the game's own data for the wildlife tests: an all-grass map, buildings, pools, deposits,
/// vehicles and slimes put down where a test wants them, and ticks run with their events collected.
/// </summary>
internal sealed class WildlifeTestWorld
{
    private WildlifeTestWorld(GameSimulation sim) => Sim = sim;

    public GameSimulation Sim { get; }

    public GameData Data => Sim.Data;

    public SlimeWaveSystem Waves => Sim.SlimeWaves;

    /// <summary>Every event raised by <see cref="Run"/> and <see cref="Flush"/>, in order.</summary>
    public List<SimEvent> Events { get; } = new();

    /// <summary>A grass map of the given size with the given players, seeded 7 like every new test mission.</summary>
    public static WildlifeTestWorld Grass(int size = 48, int players = 2, GameData? data = null) =>
        new(SetupTestWorld.Create(SetupTestWorld.NewMap(data ?? AssetsCoreData.Data, size, size, []), players, data));

    /// <summary>A twin of the simulation's shared generator, as it stands before anything was drawn.</summary>
    public static DeterministicRandom Twin() => new(7, 54);

    public CreatureDef Creature(string id) => Data.Creatures.Get(id);

    public Structure Build(string id, int x, int y, int owner = 0, bool complete = true)
    {
        Assert.True(Sim.TryPlaceStructure(Data.Structures.Get(id), owner, new TileCoord(x, y), complete, out var s,
            out var error), error);
        return s;
    }

    public Scenery Put(string id, int x, int y)
    {
        Assert.True(Sim.TryPlaceScenery(Data.Scenery.Get(id), new TileCoord(x, y), out var s, out var error), error);
        return s;
    }

    public Unit Vehicle(string template, int owner, WorldPos at)
    {
        Assert.True(Sim.TrySpawnUnit(Data.Templates.Get(template), owner, at, 0, out var unit, out var error), error);
        return unit;
    }

    /// <summary>A slime of the given kind and size on the tile, at home there unless told otherwise.</summary>
    public Unit Slime(TileCoord tile, int size = SlimeSizes.Medium, bool raiding = false, string kind = "slime",
        WorldPos? home = null)
    {
        var slime = WildlifeSetup.SpawnOne(Sim, Creature(kind), tile, 0, home ?? tile.Center, raiding);
        Assert.NotNull(slime);
        slime.ApplySize(size);
        return slime;
    }

    /// <summary>A raider of the wave against the player's building.</summary>
    public Unit Raider(TileCoord tile, int player, Structure target, int size = SlimeSizes.Medium)
    {
        var slime = Slime(tile, size, raiding: true);
        slime.Wild.RaidPlayer = player;
        slime.Wild.RaidTargetId = target.Id;
        return slime;
    }

    /// <summary>Puts gold into a player's store and the player's stock alike.</summary>
    public void StoreGold(Structure store, long milli)
    {
        store.Stores.StoredGoldMilli += milli;
        Sim.Players[store.Owner].GoldMilli += milli;
    }

    /// <summary>Finishes the placements so they are in the entity list, as set-up leaves them.</summary>
    public List<SimEvent> Flush()
    {
        Sim.CompleteSetup();
        var drained = new List<SimEvent>();
        Sim.DrainEvents(drained);
        Events.AddRange(drained);
        return drained;
    }

    /// <summary>Runs ticks, collecting their events.</summary>
    public void Run(int ticks)
    {
        var drained = new List<SimEvent>();
        for (int i = 0; i < ticks; i++)
        {
            Sim.Tick();
            drained.Clear();
            Sim.DrainEvents(drained);
            Events.AddRange(drained);
        }
    }

    /// <summary>Runs ticks until the simulation is about to run the given one.</summary>
    public void RunTo(int tick) => Run(tick - Sim.CurrentTick);

    /// <summary>The live slimes in entity order.</summary>
    public List<Unit> Slimes() =>
        Sim.Entities.All.OfType<Unit>().Where(u => !u.IsDestroyed && SlimeWaveSystem.IsSlime(u)).ToList();

    public List<SimEvent> EventsOf(SimEventType type) => Events.Where(e => e.Type == type).ToList();
}
