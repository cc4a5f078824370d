/*
 * Runs MineCommand through a small test world and reads back the rejection texts and the units'
 * order queues. A target is refused unless it is a rock with something left, and selected units
 * that are not the player's own miners are skipped, with a rejection when none remain. Entities
 * are placed and flushed before a command names them by id.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class MineCommandTests
{
    [Theory]
    [InlineData("vein")]
    [InlineData("empty rock")]
    [InlineData("structure")]
    [InlineData("unknown")]
    public void TheMineCommandOnlyTakesARockWithSomethingLeft(string target)
    {
        var w = new LogisticsTestWorld();
        var miner = w.Spawn("miner", 3, 3);
        // The four cases differ in nothing but the id, and 999 belongs to no entity here.
        int id = target switch
        {
            "vein" => w.Scenery("mineral_vein", 8, 8).Id,
            "empty rock" => w.Scenery("rock", 8, 8, amount: 0).Id,
            "structure" => w.Place("depot", 8, 8).Id,
            _ => 999,
        };
        w.Flush();

        w.Run(new MineCommand { PlayerId = 0, UnitIds = [miner.Id], TargetId = id });

        Assert.Equal(["entity " + id + " is not a rock with anything left to mine."], w.Rejections());
        Assert.Empty(miner.OrderQueue);
    }

    [Fact]
    public void TheMineCommandNeedsAMinerAndQueuesOnRequest()
    {
        var w = new LogisticsTestWorld();
        var rock = w.Scenery("rock", 8, 8);
        var tank = w.Spawn("tank", 3, 3);
        var miner = w.Spawn("miner", 3, 5);
        var theirs = w.Spawn("miner", 3, 7, owner: 1);
        w.Flush();

        w.Run(new MineCommand { PlayerId = 0, UnitIds = [tank.Id, theirs.Id], TargetId = rock.Id });
        Assert.Equal(["no miners selected."], w.Rejections());

        // The move gives Queue = true something to append to, so the mine order must come second.
        w.Order(miner, Order.Move(new WorldPos(3000, 3000)));
        w.Run(new MineCommand { PlayerId = 0, UnitIds = [miner.Id, tank.Id], TargetId = rock.Id, Queue = true });
        Assert.Equal([OrderType.Move, OrderType.Mine], miner.OrderQueue.Select(o => o.Type));
        Assert.Empty(tank.OrderQueue);
    }
}
