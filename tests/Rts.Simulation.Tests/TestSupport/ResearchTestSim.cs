using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A two-player simulation on a 40 × 40 grass map over <see cref="ResearchTestData"/>, with helpers that place
/// structures and units and run commands at once, collecting the events they raise.
/// </summary>
internal sealed class ResearchTestSim
{
    private readonly List<SimEvent> drained = new();

    public ResearchTestSim(int startingMineral = 1000)
    {
        GameData data = ResearchTestData.Catalog;
        var map = new MapGrid(40, 40, new[] { data.TerrainTypes.Get("grass") });
        Sim = new GameSimulation(data, map, 2, 7, startingMineral);
    }

    public GameSimulation Sim { get; }

    public GameData Data => Sim.Data;

    /// <summary>Places and lists a structure of player 0 (or another owner), finished unless told otherwise.</summary>
    public Structure Place(string structureId, int x, int y, int owner = 0, bool complete = true)
    {
        Assert.True(Sim.TryPlaceStructure(Data.Structures.Get(structureId), owner, new TileCoord(x, y), complete,
            out Structure? structure, out string? error), error);
        Flush();
        return structure!;
    }

    /// <summary>Spawns and lists a unit of a template or design at a position in subunits.</summary>
    public Unit Spawn(UnitTemplateDef design, int x, int y, int owner = 0)
    {
        Assert.True(Sim.TrySpawnUnit(design, owner, new WorldPos(x, y), 0, out Unit? unit, out string? error), error);
        Flush();
        return unit!;
    }

    public Unit Spawn(string templateId, int x, int y, int owner = 0) => Spawn(Data.Templates.Get(templateId), x, y, owner);

    /// <summary>Lists the entities added since the last flush, as the end of a tick does; their spawn events are dropped.</summary>
    public void Flush()
    {
        Sim.CompleteSetup();
        Events();
    }

    /// <summary>A design assembled from part ids, the same object for the same parts.</summary>
    public UnitTemplateDef Design(string hull, string drivetrain = "tracks", string? tool = null, params string[] weapons)
    {
        Assert.True(Sim.TryGetDesign(hull, drivetrain, weapons, tool, out UnitTemplateDef? design, out string? error), error);
        return design!;
    }

    /// <summary>Runs a command of player 0 (unless it names another) now and returns the events raised since the last call.</summary>
    public List<SimEvent> Run(SimCommand command)
    {
        command.Execute(Sim);
        return Events();
    }

    /// <summary>The rejection reasons raised by running the command.</summary>
    public List<string?> Rejections(SimCommand command) =>
        Run(command).Where(e => e.Type == SimEventType.CommandRejected).Select(e => e.Message).ToList();

    /// <summary>Runs a tick, flushing new entities.</summary>
    public List<SimEvent> Tick()
    {
        Sim.Tick();
        return Events();
    }

    /// <summary>The events raised since the last call.</summary>
    public List<SimEvent> Events()
    {
        drained.Clear();
        Sim.DrainEvents(drained);
        return drained.ToList();
    }
}
