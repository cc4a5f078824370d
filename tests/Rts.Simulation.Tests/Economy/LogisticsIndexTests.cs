/*
 * Checks that the logistics index only speeds up lookups and never changes the game. Play and
 * Skirmish each run a fixed scenario with the index on or off and sample the state hash at regular
 * ticks; the two hash lists must match exactly. Because equal hashes would prove little if nothing
 * happened, the tests also demand that the indexed run showed the behaviours in question. A third
 * test looks at the index lists directly around a flush.
 */
using Rts.Simulation.Commands;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class LogisticsIndexTests
{
    [Fact]
    public void TheGatheringRulesPlayTheSameGameWithAndWithoutTheIndex()
    {
        var (indexed, events) = Play(true);
        var (scanned, _) = Play(false);

        Assert.Equal(scanned, indexed);
        // Several deliveries of each kind and a laid road show that the compared game really used
        // the gathering rules.
        Assert.True(events.Count(e => e.Type == SimEventType.ResourceDelivered && e.Message == "Gold") > 3);
        Assert.True(events.Count(e => e.Type == SimEventType.ResourceDelivered && e.Message == "Mineral") > 3);
        Assert.Contains(events, e => e.Type == SimEventType.RoadLaid);
    }

    [Fact]
    public void TheGuardRepairFleeAndStanceRulesPlayTheSameGameWithAndWithoutTheIndex()
    {
        var (indexed, seen) = Skirmish(true);
        var (scanned, _) = Skirmish(false);

        Assert.Equal(scanned, indexed);
        // A set has no fixed order, so the names are sorted before comparing. All five must turn
        // up, otherwise the scenario no longer exercises one of the rules.
        Assert.Equal(["assist", "population", "repair", "repair trip", "support"], seen.Order());
    }

    /// <summary>
    /// Entities placed or destroyed show up in the lists only at the next flush. A new depot is
    /// missing until then, and afterwards the lists hold exactly the survivors.
    /// </summary>
    [Fact]
    public void TheListsFollowTheEntityListAfterEveryFlush()
    {
        var w = new LogisticsTestWorld();
        var depot = w.Place("depot", 10, 10);
        w.Flush();
        var index = w.Sim.Logistics;
        Assert.Equal([depot], index.DropOffs(w.Sim, 0));

        var second = w.Place("depot", 14, 10);
        Assert.Equal([depot], index.DropOffs(w.Sim, 0));
        w.Sim.DestroyEntity(depot);
        w.Flush();

        Assert.Equal([second], index.DropOffs(w.Sim, 0));
        Assert.Empty(index.DropOffs(w.Sim, 1));
        // An owner number that is no player gives an empty list and not an error.
        Assert.Empty(index.DropOffs(w.Sim, -2));
    }

    // Two bases mine, haul and build for a while; a depot is finished half-way and another is lost, so the drop-offs
    // change in the middle of the game. Returns the state hash every 100 ticks and the events.
    private static (uint[] Hashes, List<SimEvent> Events) Play(bool useIndex)
    {
        var w = new LogisticsTestWorld(width: 40, height: 40);
        w.Sim.Logistics.Enabled = useIndex;
        for (int p = 0; p < 2; p++)
        {
            int x = 4 + p * 20;
            w.Place("command_center", x, 4, owner: p);
            w.Mine("gold_mine", x, 14, owner: p);
            w.Mine("mineral_mine", x + 6, 14, owner: p);
            // Player 0 starts with a finished depot and player 1 with a site, so the sets of
            // drop-offs differ from the start.
            w.Place("depot", x + 10, 4, owner: p, complete: p == 0);
            // Each base gets two gold rocks (r = 0 and 3) and four plain ones, each with an amount
            // of 15.
            for (int r = 0; r < 6; r++)
                w.Scenery(r % 3 == 0 ? "gold_rock" : "rock", x + 2 + r, 10, amount: 15);
            for (int m = 0; m < 3; m++)
                w.Spawn("miner", x + 1 + m, 8, owner: p);
            w.Spawn("truck", x + 4, 12, owner: p);
            w.Spawn("lorry", x + 5, 12, owner: p);
            w.Spawn("dozer", x + 8, 8, owner: p);
            w.Player(p).AutoRoadLevel = 1;
        }

        // Newly placed entities join the entity list only at a flush; without it the loop below
        // would find no miners and no rocks.
        w.Flush();
        foreach (var e in w.Sim.Entities.All)
        {
            if (e is Unit { CanMine: true } miner)
                w.Sim.Issue(new MineCommand { PlayerId = miner.Owner, UnitIds = [miner.Id], TargetId = NearestRock(w, miner) });
        }

        int depotOfFirst = w.Sim.Entities.All.First(e => e is Structure { Owner: 0 } s && s.Def.Id == "depot").Id;
        // Tick 350 lies between two samples, so the hash taken at the end of tick index 399 is the
        // first to show the loss of the depot.
        w.Sim.IssueAt(new DestroyEntityCommand { PlayerId = 0, EntityId = depotOfFirst }, 350);
        var hashes = new List<uint>();
        var events = new List<SimEvent>();
        for (int t = 0; t < 800; t++)
        {
            w.Sim.Tick();
            w.Sim.DrainEvents(events);
            // Samples after every hundredth tick, t = 99, 199 and so on to 799, which makes 8
            // hashes. Several samples narrow down where two runs part.
            if (t % 100 == 99)
                hashes.Add(w.Sim.ComputeStateHash());
        }

        return (hashes.ToArray(), events);
    }

    // Two bases whose miners are set upon by biters: hit miners take repair trips to their factory, idle guns help
    // against the biters, medics mend the hurt and help the factory produce, and an upgrade raises the population
    // cap. Returns the state hash every 50 ticks and which of these behaviours were seen.
    private static (uint[] Hashes, HashSet<string> Seen) Skirmish(bool useIndex)
    {
        var world = new StancesWorld();
        var sim = world.Sim;
        sim.Logistics.Enabled = useIndex;
        var miners = new List<Unit>();
        var guns = new List<Unit>();
        var medics = new List<Unit>();
        for (int p = 0; p < 2; p++)
        {
            int x = 4 + p * 22;
            var hq = world.Structure("command_center", p, x, 4);
            var factory = world.Structure("factory", p, x, 14);
            // A long queue gives the factory work to do, so that the guarding medic has production
            // to help with.
            for (int i = 0; i < 20; i++)
                factory.Production!.Items.Add(new ProductionItem(StancesTestData.Template("scout")));
            hq.Upgrades.Upgrading = hq.Def.Upgrades.First(u => u.Id == "relay");
            var rock = world.Scenery("rock", x + 8, 20);
            var miner = world.Unit("miner", p, x + 7, 21);
            OrderSystem.Give(sim, miner, Order.Mine(rock.Id), false);
            // Starts just above half health (55 of 100, for example), so that a few bites take the
            // miner below half.
            miner.Health = miner.MaxHealth / 2 + 5;
            miners.Add(miner);
            for (int i = 0; i < 2; i++)
                guns.Add(world.Unit("scout", p, x + 4 + i, 18));
            medics.Add(world.Unit("medic", p, x + 4, 12));
            var helper = world.Unit("medic", p, x + 3, 13);
            // This medic is tied to the factory by a guard order, while the first one gets no
            // order and has to act by itself.
            OrderSystem.Give(sim, helper, Order.Guard(factory.Id), false);
            medics.Add(helper);
            for (int b = 0; b < 2; b++)
                OrderSystem.Give(world.Unit("biter_t", Rts.Simulation.Wildlife.WildlifeOwner.Id, x + 9 + b, 23), Order.Attack(miner.Id), false);
        }

        world.Flush();
        var hashes = new List<uint>();
        var seen = new HashSet<string>();
        for (int t = 0; t < 600; t++)
        {
            sim.Tick();
            if (miners.Any(m => m.Repair.RepairTrip))
                seen.Add("repair trip");
            // The test never gives the guns an attack order, so one at the head of the queue comes
            // from the game's own rules. The same holds for the medics' repair orders below.
            if (guns.Any(g => g.OrderQueue.Count > 0 && g.OrderQueue[0].Type == OrderType.Attack))
                seen.Add("support");
            if (medics.Any(m => m.OrderQueue.Count > 0 && m.OrderQueue[0].Type == OrderType.Repair))
                seen.Add("repair");
            // Tick has already moved CurrentTick on, so the tick just played is CurrentTick - 1.
            if (medics.Any(m => m.Repair.AssistTick == sim.CurrentTick - 1))
                seen.Add("assist");
            if (sim.Players[0].PopulationCap > 30)
                seen.Add("population");
            // Samples after every fiftieth tick, which makes 12 hashes over the 600 ticks.
            if (t % 50 == 49)
                hashes.Add(sim.ComputeStateHash());
        }

        return (hashes.ToArray(), seen);
    }

    /// <summary>
    /// The sort is stable, so rocks at equal distance keep their order in the entity list and both
    /// runs send a miner to the same one. First throws if no minable rock is in the list.
    /// </summary>
    private static int NearestRock(LogisticsTestWorld w, Unit miner) => w.Sim.Entities.All.OfType<Scenery>()
        .Where(MiningRules.IsMinable).OrderBy(r => r.Position.DistanceSquaredTo(miner.Position)).First().Id;
}
