using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.Orders;

/// <summary>
/// The watch for units that stand on an order: a unit kept on an order it can't carry out is reported once, with its
/// order, place and time; units that shoot, that finish what they can't do, or that wait as the rules mean are not.
/// </summary>
public class StandingOrderWatchTests
{
    // A water channel across the map from x 20 to 24; a research lab of player 1 stands just beyond it at x 25.
    private static (GameSimulation Sim, Structure Lab) Moat()
    {
        GameSimulation sim = Blank(48, 2, 500, true, null, "water");
        for (int x = 20; x < 25; x++)
        {
            for (int y = 0; y < 48; y++)
                sim.Map.SetTerrain(new TileCoord(x, y), sim.Data.TerrainTypes.Get("water"));
        }

        return (sim, Place(sim, "research_lab", 1, 25, 20));
    }

    private static Unit Gunner(GameSimulation sim, int x, int y)
    {
        Assert.True(sim.TryGetDesign("hull_light", "drive_tracks", ["wpn_mg_762"], null, out UnitTemplateDef? design, out string? error), error);
        Assert.True(sim.TrySpawnUnit(design, 0, new TileCoord(x, y).Center, 90, out Unit? unit, out error), error);
        return unit;
    }

    private static StandingOrderWatch Play(GameSimulation sim, int ticks, Action? beforeEachTick = null)
    {
        var watch = new StandingOrderWatch();
        for (int t = 0; t < ticks; t++)
        {
            beforeEachTick?.Invoke();
            sim.Tick();
            watch.Watch(sim);
        }

        return watch;
    }

    [Fact]
    public void AUnitKeptOnAnOrderItCantCarryOutIsReportedOnceWithWhereAndSinceWhen()
    {
        (GameSimulation sim, Structure lab) = Moat();
        Unit gunner = Gunner(sim, 10, 20);
        Settle(sim);
        // Sent again and again to the far bank, as an insistent commander would: it waits at the water's edge.
        Play(sim, 200, () => OrderSystem.Give(sim, gunner, Order.Move(lab.Position), false));
        WorldPos shore = gunner.Position;

        StandingOrderWatch watch = Play(sim, 1000, () => OrderSystem.Give(sim, gunner, Order.Move(lab.Position), false));

        StandingOrder stand = Assert.Single(watch.Found);
        Assert.Equal((gunner.Id, 0, OrderType.Move, shore, 202), (stand.UnitId, stand.Owner, stand.Order.Type, stand.Position, stand.SinceTick));
        Assert.Equal((1201, 999), (stand.LastTick, stand.Ticks));
        Assert.Equal(1, watch.UnitsFound);
        Assert.Contains("on Move", stand.ToString());
    }

    [Fact]
    public void GunnersThatShootOrGiveUpAnUnreachableTargetAreNotReported()
    {
        (GameSimulation sim, Structure lab) = Moat();
        Unit beyondReach = Gunner(sim, 10, 10);
        Unit shooter = Gunner(sim, 30, 22); // on the lab's bank
        Settle(sim);
        foreach (Unit gunner in new[] { beyondReach, shooter })
            OrderSystem.Give(sim, gunner, Order.Attack(lab.Id), false);

        StandingOrderWatch watch = Play(sim, 1500, () => lab.Health = lab.MaxHealth);

        Assert.Empty(watch.Found);
        Assert.Empty(beyondReach.OrderQueue);
        Assert.Equal(Order.Attack(lab.Id), Assert.Single(shooter.OrderQueue)); // standing on its order, firing
    }

    [Fact]
    public void ALoadWaitingForRoomInFullStoresIsNoStand()
    {
        GameSimulation sim = Blank(32, 2, 0);
        Structure post = Place(sim, "command_center", 0, 4, 4);
        Unit miner = Spawn(sim, "tpl_miner", 0, 8, 5);
        Settle(sim);
        sim.Players[0].MineralMilli = StorageRules.Capacity(sim, post, ResourceType.Mineral) * 1000L;
        (miner.Cargo.Carried, miner.Cargo.CarriedType) = (5, ResourceType.Mineral);
        Scenery rock = Scenery(sim, "rock_mineral", 12, 12);
        OrderSystem.Give(sim, miner, Order.Mine(rock.Id), false);

        StandingOrderWatch watch = Play(sim, 1000);

        Assert.Empty(watch.Found);
        Assert.Equal(OrderType.Mine, Assert.Single(miner.OrderQueue).Type);
    }
}
