/*
 * Checks the tests a command must pass before it runs, and the spawn, place and destroy commands
 * behind them. CombatTestWorld executes a command directly and keeps the latest refusal in
 * LastRejection, which stays null until something is refused. xUnit creates the class anew for
 * each case, so every case starts with its own world.
 */
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Commands;

public class SimCommandTests
{
    private readonly CombatTestWorld world = new();

    /// <summary>
    /// The world has players 0 and 1, so 2 is the first id too high and -1 the first too low.
    /// </summary>
    [Theory]
    [InlineData(-2, "player -2 is not in this match.")] // wildlife never gives commands
    [InlineData(-1, "player -1 is not in this match.")]
    [InlineData(2, "player 2 is not in this match.")]
    [InlineData(int.MaxValue, "player 2147483647 is not in this match.")]
    public void ACommandFromSomeoneWhoIsNotAPlayerOfTheMatchIsRejected(int playerId, string reason)
    {
        var command = new CombatTestCommand { PlayerId = playerId };
        world.Execute(command);
        Assert.False(command.Ran);
        Assert.Equal(reason, world.LastRejection);
    }

    /// <summary>
    /// Size may be null, which passes the check, so the first two rows fail on Kind alone. In the
    /// last row Kind 0 is defined and the Size of 7 is what gets refused. The message names the
    /// field and the number.
    /// </summary>
    [Theory]
    [InlineData(42, null, "Kind 42 is not a valid value.")]
    [InlineData(-1, null, "Kind -1 is not a valid value.")]
    [InlineData(0, 7, "Size 7 is not a valid value.")]
    public void ACommandWithAnUndefinedEnumerationValueIsRejected(int kind, int? size, string reason)
    {
        var command = new CombatTestCommand { PlayerId = 1, Kind = (OrderType)kind, Size = (TowerSize?)size };
        world.Execute(command);
        Assert.False(command.Ran);
        Assert.Equal(reason, world.LastRejection);
    }

    [Fact]
    public void AWellFormedCommandRuns()
    {
        var command = new CombatTestCommand { PlayerId = 1, Kind = OrderType.Haul, Size = TowerSize.Tall };
        world.Execute(command);
        Assert.True(command.Ran);
        Assert.Null(world.LastRejection);
    }

    /// <summary>
    /// The cow belongs to owner -2, the same id the command claims, so ownership alone would let it
    /// through. The player check has to stop it before any order is added.
    /// </summary>
    [Fact]
    public void WildlifeCannotMoveItsCreaturesByCommand()
    {
        Unit cow = world.Unit("grazer", -2, 5, 5);
        world.Settle();
        world.Execute(new MoveUnitsCommand { PlayerId = -2, UnitIds = [cow.Id], Target = CombatTestWorld.At(9, 9) });
        Assert.Empty(cow.Orders);
        Assert.Equal("player -2 is not in this match.", world.LastRejection);
    }

    /// <summary>
    /// A null id is reported as empty quotes instead of causing an exception.
    /// </summary>
    [Theory]
    [InlineData("nothing", "unknown template 'nothing'.")]
    [InlineData(null, "unknown template ''.")]
    public void SpawningAnUnknownTemplateIsRejected(string? id, string reason)
    {
        world.Execute(new SpawnUnitCommand { PlayerId = 0, TemplateId = id, Position = CombatTestWorld.At(3, 3) });
        Assert.Equal(reason, world.LastRejection);
    }

    [Fact]
    public void SpawnAndPlaceCommandsAddTheirEntitiesFinishedByDefault()
    {
        // A facing of 400 degrees wraps around to 40, which is checked below.
        world.Execute(new SpawnUnitCommand { PlayerId = 1, TemplateId = "tank", Position = CombatTestWorld.At(3, 3), Facing = 400 });
        world.Execute(new PlaceStructureCommand { PlayerId = 1, StructureId = "hq", Origin = new TileCoord(10, 10) });
        world.Execute(new PlaceStructureCommand { PlayerId = 1, StructureId = "castle", Origin = new TileCoord(20, 20) });
        Assert.Equal("unknown structure 'castle'.", world.LastRejection);
        world.Settle();
        Assert.Equal(40, Assert.Single(world.Sim.Entities.All.OfType<Unit>()).Facing);
        Structure hq = Assert.Single(world.Sim.Entities.All.OfType<Structure>());
        // The place command did not say whether the building is finished, so this shows the
        // default.
        Assert.True(hq.IsComplete);
        Assert.Equal(1, hq.Owner);
    }

    /// <summary>
    /// A missing id and another player's unit give different messages. The final command succeeds,
    /// and the foreign unit must have survived all three.
    /// </summary>
    [Fact]
    public void DestroyingNamesTheIdsItCouldNotRemove()
    {
        Unit foreign = world.Unit("car", 1, 3, 3);
        Unit own = world.Unit("car", 0, 4, 3);
        world.Settle();
        world.Execute(new DestroyEntityCommand { PlayerId = 0, EntityId = 77 });
        Assert.Equal("entity 77 does not exist.", world.LastRejection);
        world.Execute(new DestroyEntityCommand { PlayerId = 0, EntityId = foreign.Id });
        Assert.Equal($"player 0 does not own entity {foreign.Id}.", world.LastRejection);
        world.Execute(new DestroyEntityCommand { PlayerId = 0, EntityId = own.Id });
        Assert.True(own.IsDestroyed);
        Assert.False(foreign.IsDestroyed);
    }
}
