/*
 * Checks the command that sends units to a factory for repair: which factories it accepts, which
 * units it takes and where they are told to drive. A target that isn't a finished factory of the
 * player is refused, and accepted units get a move order to the point of the footprint nearest to
 * them.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class RepairAtFactoryCommandTests
{
    [Theory]
    [InlineData("theirs")]
    [InlineData("unfinished")]
    [InlineData("depot")]
    [InlineData("unknown")]
    public void OnlyAFinishedFactoryOfThePlayerRepairs(string target)
    {
        var w = new LogisticsTestWorld();
        var tank = w.Spawn("tank", 3, 3);
        // All four cases must give the same message, which names the id, so a foreign or
        // unfinished factory is answered like an id that doesn't exist.
        int id = target switch
        {
            "theirs" => w.Place("factory", 10, 10, owner: 1).Id,
            "unfinished" => w.Place("factory", 10, 10, complete: false).Id,
            "depot" => w.Place("depot", 10, 10).Id,
            _ => 999,
        };
        w.Flush();

        w.Run(new RepairAtFactoryCommand { PlayerId = 0, UnitIds = [tank.Id], FactoryId = id });

        Assert.Equal(["entity " + id + " is not one of your finished factories."], w.Rejections());
    }

    [Fact]
    public void EveryVehicleDrivesToTheFactorysNearestPointWhateverItsHealth()
    {
        var w = new LogisticsTestWorld();
        var factory = w.Place("factory", 10, 10);
        var creature = w.Spawn("tank", 3, 3);
        var healthy = w.Spawn("tank", 3, 11);
        var hurt = w.Spawn("miner", 20, 20);
        w.Flush();
        // Marks the tank as a wild creature, so it no longer counts as a vehicle although its
        // template is unchanged.
        creature.Wild.Creature = new CreatureDef();
        hurt.Health = 10;

        w.Run(new RepairAtFactoryCommand { PlayerId = 0, UnitIds = [creature.Id], FactoryId = factory.Id });
        Assert.Equal(["no vehicles to repair."], w.Rejections());

        // In a mixed list the creature is passed over without a rejection; a list without any
        // vehicle is refused, as above.
        w.Sim.Issue(new RepairAtFactoryCommand { PlayerId = 0, UnitIds = [hurt.Id, healthy.Id, creature.Id], FactoryId = factory.Id });
        w.Sim.Tick();

        // The footprint spans tiles 10 to 12 across and 10 to 11 up. The healthy tank is level
        // with it and heads for the left edge at its own height; the miner, beyond both far edges,
        // heads for the corner.
        Assert.Equal(Order.Move(new WorldPos(10 * 256, 11 * 256 + 128)), healthy.OrderQueue[0]);
        Assert.Equal(Order.Move(new WorldPos(13 * 256, 12 * 256)), hurt.OrderQueue[0]);
        Assert.Empty(creature.OrderQueue);
    }
}
