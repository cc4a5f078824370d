/*
 * Checks both directions of saving a pending command: Snapshots.Capture turns it into a type name
 * and JSON text, and Snapshots.RestoreCommand finds the type by that name and reads the text into
 * a new command. A name that isn't a game command's, or text that can't be read, ends in a
 * SnapshotException with a message fit to show. Most tests write the CommandSave by hand, so they
 * need no world.
 */
using System.Text.Json;
using Rts.Simulation.Commands;
using Rts.Simulation.Economy;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Save;

/// <summary>Pending commands in the mission file: every game command comes back, nothing else is ever created.</summary>
public class SnapshotsCommandTests
{
    /// <summary>
    /// The theory draws its cases from the names Snapshots itself lists, so a command type listed
    /// there is tested without a change here.
    /// </summary>
    public static TheoryData<string> GameCommands => new(Snapshots.CommandTypeNames);

    [Theory]
    [MemberData(nameof(GameCommands))]
    public void EveryGameCommandIsSavedWithoutItsQueueNumberAndReadBack(string typeName)
    {
        GameSimulation sim = SaveTestWorld.Create();
        Type type = typeof(GameSimulation).Assembly.GetType(typeName)!;
        // Each listed type needs a public constructor without parameters, or this line throws.
        var command = (SimCommand)Activator.CreateInstance(type)!;
        command.PlayerId = 1;
        Assert.True(sim.IssueAt(command, 9));

        // Takes the last entry as the one just issued, so capture has to list it after any others
        // pending.
        CommandSave saved = Snapshots.Capture(sim).Commands.Last();
        SimCommand restored = Snapshots.RestoreCommand(saved);

        Assert.Equal(typeName, saved.Type);
        Assert.DoesNotContain("Sequence", saved.Json);
        Assert.IsType(type, restored);
        Assert.Equal((1, 9), (restored.PlayerId, restored.Tick));
        // Comparing the whole text again covers the members this test doesn't name.
        Assert.Equal(saved.Json, JsonSerializer.Serialize(restored, type, SnapshotJson.Settings));
    }

    [Fact]
    public void ACommandComesBackWithItsFields()
    {
        var saved = new CommandSave
        {
            Type = "Rts.Simulation.Economy.BuildRoadCommand",
            Json = "{\"UnitIds\":[4,9],\"RoadId\":\"road_worn\",\"Tiles\":[[1,2],[1,3]],\"Queue\":true,\"PlayerId\":1,\"Tick\":7,\"Sequence\":99}",
        };

        var road = Assert.IsType<BuildRoadCommand>(Snapshots.RestoreCommand(saved));

        Assert.Equal([4, 9], road.UnitIds!);
        Assert.Equal([new TileCoord(1, 2), new TileCoord(1, 3)], road.Tiles!);
        // The text holds a Sequence of 99, yet the command comes back with 0: a queue number in a
        // file is not taken over.
        Assert.Equal(("road_worn", true, 1, 7, 0L), (road.RoadId, road.Queue, road.PlayerId, road.Tick, road.Sequence));
    }

    [Theory]
    [InlineData("Rts.Simulation.Orders.TeleportCommand")]
    [InlineData("Rts.Simulation.Commands.SimCommand")]
    [InlineData("Rts.Simulation.Orders.UnitGroupCommand")]
    [InlineData("Rts.Simulation.Economy.StructureCommand")]
    [InlineData("SimCore.CommandBase")]
    [InlineData("Rts.Simulation.Entities.Unit")]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("System.IO.FileInfo, System.IO.FileSystem")]
    [InlineData("Rts.Simulation.Tests.TestSupport.CombatTestCommand")]
    [InlineData("rts.simulation.orders.moveunitscommand")]
    [InlineData("")]
    [InlineData(null)]
    public void ANameThatIsNoGameCommandIsRefused(string? name)
    {
        // The names include real types from the game, the kernel, the platform and this test
        // assembly, and one in lower case, so existing somewhere is not enough and the match is
        // exact.
        var saved = new CommandSave { Type = name, Json = "{}" };

        var refused = Assert.Throws<SnapshotException>(() => Snapshots.RestoreCommand(saved));

        Assert.Equal("Can't load the mission: unknown command '" + name + "'.", refused.Message);
    }

    [Theory]
    [InlineData("{\"Target\":5}", "a saved MoveUnitsCommand is damaged: expected [x, y].")]
    [InlineData("{\"UnitIds\":\"all\"}", "a saved MoveUnitsCommand is damaged: ")]
    [InlineData("{\"Queue\":", "a saved MoveUnitsCommand is damaged: ")]
    [InlineData("null", "a saved MoveUnitsCommand is damaged: it holds no command.")]
    [InlineData(null, "a saved MoveUnitsCommand is damaged: ")]
    public void UnreadableCommandTextIsRefusedWithTheClassName(string? json, string reason)
    {
        var saved = new CommandSave { Type = typeof(MoveUnitsCommand).FullName, Json = json };

        var refused = Assert.Throws<SnapshotException>(() => Snapshots.RestoreCommand(saved));

        // Only the start is compared, because some reasons end in the JSON reader's own wording.
        Assert.StartsWith(SnapshotException.Prefix + reason, refused.Message);
    }

    [Fact]
    public void AMemberSetToNullKeepsTheCommandsDefault()
    {
        var saved = new CommandSave { Type = typeof(ProduceCommand).FullName, Json = "{\"Count\":null,\"PlayerId\":null}" };

        var produce = Assert.IsType<ProduceCommand>(Snapshots.RestoreCommand(saved));

        // An int can't hold null, so such a member is passed over and Count stays at its default
        // of 1.
        Assert.Equal((1, 0), (produce.Count, produce.PlayerId));
    }
}
