/*
 * Checks what HaulCommand accepts and what it leaves behind on the units. The target has to be a
 * finished mine of the player and the selection has to hold a transport; otherwise the command is
 * refused with a message that the tests read through Rejections. An accepted command gives the
 * transports a haul order and takes them off automatic hauling.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class HaulCommandTests
{
    [Theory]
    [InlineData("theirs")]
    [InlineData("unfinished")]
    [InlineData("depot")]
    [InlineData("unknown")]
    public void OnlyAFinishedMineOfThePlayerCanBeHauledFrom(string target)
    {
        var w = new LogisticsTestWorld();
        var truck = w.Spawn("truck", 3, 3);
        int id;
        switch (target)
        {
            case "theirs":
                id = w.Mine("gold_mine", 8, 8, owner: 1).Id;
                break;
            case "unfinished":
                // The site gets its vein, so being unfinished is what rules it out.
                w.Scenery("gold_vein", 8, 8);
                id = w.Place("gold_mine", 8, 8, complete: false).Id;
                break;
            case "depot":
                id = w.Place("depot", 8, 8).Id;
                break;
            default:
                id = 999;
                break;
        }

        w.Flush();
        w.Run(new HaulCommand { PlayerId = 0, UnitIds = [truck.Id], TargetId = id });

        Assert.Equal(["entity " + id + " is not one of your finished mines."], w.Rejections());
    }

    [Fact]
    public void OnlyTransportsTakeTheOrderAndItMakesTheirHaulingManual()
    {
        var w = new LogisticsTestWorld();
        w.Place("command_center", 20, 20);
        var mine = w.Mine("gold_mine", 8, 8);
        var miner = w.Spawn("miner", 3, 3);
        var truck = w.Spawn("truck", 3, 5);
        w.Flush();

        w.Run(new HaulCommand { PlayerId = 0, UnitIds = [miner.Id], TargetId = mine.Id });
        // Reading the rejections also uses them up, which is why the list can be empty after the
        // next command.
        Assert.Equal(["no transports selected."], w.Rejections());

        // Both flags are set first, so that the command is seen to clear them.
        truck.Hauling.AutoHauling = true;
        truck.Hauling.HaulLoadDone = true;
        // A mixed selection is not refused: the truck takes the order and the miner is passed over
        // without a message.
        w.Run(new HaulCommand { PlayerId = 0, UnitIds = [truck.Id, miner.Id], TargetId = mine.Id });

        Assert.Empty(w.Rejections());
        Assert.Equal(Order.Haul(mine.Id), truck.OrderQueue[0]);
        Assert.False(truck.Hauling.AutoHauling || truck.Hauling.HaulLoadDone);
        Assert.Empty(miner.OrderQueue);
    }
}
