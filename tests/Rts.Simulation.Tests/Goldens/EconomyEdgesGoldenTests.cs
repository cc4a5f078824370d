using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;
using static Rts.Simulation.Tests.Goldens.GoldenWorld;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// The economy staged at the very edges of its reaches: units sent to be refitted that stand just within, or a
/// subunit beyond, the reach at which a factory takes them in; damaged buggies parked just within and a subunit beyond
/// the reach a factory mends in; a guard tower silent while it changes its rounds,
/// with an enemy in reach; a lab part of the way through a topic at a speed where a point more or less of the
/// research time shows; a factory asked for more buggies than its queue holds; and a transport that stands idle from a tick that is
/// not one of the rounds on which idle transports are sent to mines. The state after each run is pinned.
/// </summary>
public class EconomyEdgesGoldenTests
{
    // The state hashes after the runs. Change one only when a rule of the economy, or the hashed state, changes on
    // purpose, and say why.
    [Theory]
    [InlineData("refits at the dock's reach", 369998795u)]
    [InlineData("a tower changing its rounds", 3206074611u)]
    [InlineData("damaged buggies at a factory's mending reach", 3619712887u)]
    [InlineData("a lab halfway through a topic", 4055192224u)]
    [InlineData("a factory asked for six buggies", 794916012u)]
    [InlineData("a transport idle off the round", 2782243351u)]
    public void AStagedEconomyScenarioEndsInItsPinnedState(string staging, uint golden)
    {
        GameSimulation sim = staging switch
        {
            "a tower changing its rounds" => TowerChangingRounds(),
            "damaged buggies at a factory's mending reach" => BuggiesAtTheMendingReach(),
            "a lab halfway through a topic" => LabHalfway(),
            "a factory asked for six buggies" => SixBuggies(),
            "a transport idle off the round" => TransportIdleOffTheRound(),
            _ => RefitsAtTheDock(),
        };

        Assert.Equal(golden, sim.ComputeStateHash());
    }

    // Two factories, each with a buggy of an older design below it, 384 and 385 subunits from its footprint, sent to
    // be refitted: a unit within 384 of the footprint is docked, so the first is taken in where it stands and the
    // second drives nearer first.
    private static GameSimulation RefitsAtTheDock()
    {
        GameSimulation sim = Grass(40);
        Place(sim, "command_center", 0, 30, 30);
        int[] gaps = [384, 385];
        var factories = new List<Structure>();
        for (int k = 0; k < gaps.Length; k++)
            factories.Add(Place(sim, "factory", 0, 8 + k * 16, 10));
        sim.Players[0].CompleteResearch(sim.Data.Research.Get("res_tracks"));
        sim.CompleteSetup();
        sim.IssueAt(new SaveDesignCommand { PlayerId = 0, Hull = "hull_light", Drivetrain = "drive_wheels", Weapons = ["wpn_mg_762"], Name = "Old" }, sim.CurrentTick);
        GoldenEvents.Run(sim, 1);
        DesignEntry old = sim.Players[0].Designs.Entries[^1];
        var buggies = new List<Unit>();
        for (int k = 0; k < gaps.Length; k++)
            buggies.Add(Spawn(sim, old.Design, 0, new WorldPos(factories[k].Origin.X * 256 + 384, factories[k].Origin.Y * 256 - gaps[k])));
        sim.IssueAt(new SaveDesignCommand { PlayerId = 0, Hull = "hull_light", Drivetrain = "drive_tracks", Weapons = ["wpn_mg_762"], VersionOf = old.Id }, sim.CurrentTick);
        GoldenEvents.Run(sim, 1);
        for (int k = 0; k < gaps.Length; k++)
            sim.IssueAt(new RefitUnitsCommand { PlayerId = 0, UnitIds = [buggies[k].Id], FactoryId = factories[k].Id }, sim.CurrentTick);
        WorldPos[] from = [.. buggies.Select(b => b.Position)];
        GoldenEvents run = GoldenEvents.Run(sim, 3, (s, _, r) =>
        {
            for (int k = 0; k < gaps.Length; k++)
            {
                r.SawIf(factories[k].Production!.Items.Any(i => i.RefitUnitId == buggies[k].Id) && buggies[k].Position == from[k], "taken in at " + gaps[k]);
                r.SawIf(buggies[k].Position != from[k], "drives in from " + gaps[k]);
            }
        });
        run.AssertSaw("taken in at 384", "drives in from 385");
        Assert.Equal(0, run.Count(SimEventType.CommandRejected));
        GoldenEvents.Run(sim, 200);
        return sim;
    }

    // Two powered factories, each with a damaged buggy parked below it, 384 and 385 subunits from its footprint: a
    // factory mends what stands within 384 of it, so only the first is mended.
    private static GameSimulation BuggiesAtTheMendingReach()
    {
        GameSimulation sim = Grass(40);
        Place(sim, "command_center", 0, 30, 30);
        int[] gaps = [384, 385];
        var buggies = new List<Unit>();
        for (int k = 0; k < gaps.Length; k++)
        {
            Structure factory = Place(sim, "factory", 0, 8 + k * 16, 10);
            Unit buggy = Spawn(sim, sim.Data.Templates.Get("tpl_scout"), 0, new WorldPos(factory.Origin.X * 256 + 384, factory.Origin.Y * 256 - gaps[k]));
            buggy.Health = buggy.MaxHealth - 20;
            buggies.Add(buggy);
        }

        sim.CompleteSetup();
        GoldenEvents.Run(sim, 30);
        Assert.True(buggies[0].Health > buggies[0].MaxHealth - 20);
        Assert.Equal(buggies[1].MaxHealth - 20, buggies[1].Health);
        return sim;
    }

    // A powered guard tower with an enemy giant in reach starts loading armour-piercing rounds on its first tick and
    // holds its fire the hundred ticks the change takes.
    private static GameSimulation TowerChangingRounds()
    {
        GameSimulation sim = Grass(24);
        Place(sim, "command_center", 0, 2, 2);
        Place(sim, "solar_panel", 0, 2, 8);
        Structure tower = Place(sim, "guard_tower", 0, 10, 10);
        Spawn(sim, "tpl_warden_cannon", 1, 14, 10, 270).Conditions.StunTicks = 1000;
        sim.Players[0].CompleteResearch(sim.Data.Research.Get("res_ammo_ap"));
        sim.CompleteSetup();
        int ordered = sim.CurrentTick;
        sim.IssueAt(new SetTowerAmmoCommand { PlayerId = 0, StructureId = tower.Id, AmmoId = "ammo_ap" }, ordered);
        int firstShot = -1;
        GoldenEvents run = GoldenEvents.Run(sim, 160, (s, events, _) =>
        {
            foreach (SimEvent e in events)
            {
                if (e.Type == SimEventType.ProjectileFired && e.EntityId == tower.Id && firstShot < 0)
                    firstShot = s.CurrentTick;
            }
        });
        Assert.Equal(0, run.Count(SimEventType.CommandRejected));
        Assert.Equal("ammo_ap", tower.Ammo?.Id);
        Assert.InRange(firstShot - ordered, 100, 110);
        return sim;
    }

    // A powered lab researches the giant hull, 360 work, the run ending part of the way through. Its owner researches
    // 900 % faster, 2,000 thousandths of work a tick before the research time of 200 %, so a whole work a tick and
    // 300 in the run; at 201 % it would be 995 thousandths a tick, at 199 % 1,005, a point and more either way.
    private static GameSimulation LabHalfway()
    {
        GameSimulation sim = Grass(24);
        Place(sim, "command_center", 0, 2, 2);
        Place(sim, "solar_panel", 0, 2, 8);
        Structure lab = Place(sim, "research_lab", 0, 8, 8);
        foreach (string topic in new[] { "res_heavy_hulls", "res_ceramic" })
            sim.Players[0].CompleteResearch(sim.Data.Research.Get(topic));
        sim.CompleteSetup();
        sim.Players[0].Upgrades.ResearchSpeed = 900;
        sim.IssueAt(new ResearchCommand { PlayerId = 0, StructureId = lab.Id, ResearchId = "res_goliath" }, sim.CurrentTick);
        GoldenEvents run = GoldenEvents.Run(sim, 300);
        Assert.Equal(0, run.Count(SimEventType.CommandRejected));
        Assert.Equal(300, lab.Research!.Progress);
        return sim;
    }

    // A factory asked for six buggies at once queues the five its queue holds.
    private static GameSimulation SixBuggies()
    {
        GameSimulation sim = Grass(24, mineral: 2000);
        Place(sim, "command_center", 0, 2, 2);
        Structure factory = Place(sim, "factory", 0, 10, 10);
        sim.CompleteSetup();
        sim.IssueAt(new ProduceCommand { PlayerId = 0, StructureId = factory.Id, TemplateId = "tpl_scout", Count = 6 }, sim.CurrentTick);
        GoldenEvents run = GoldenEvents.Run(sim, 2);
        Assert.Equal(0, run.Count(SimEventType.CommandRejected));
        Assert.Equal(5, factory.Production!.Items.Count);
        GoldenEvents.Run(sim, 60);
        return sim;
    }

    // A transport appears beside a mine on the fourth tick; idle transports are sent to mines every tenth tick, so it
    // is given its way on tick 10 and is seen with it once that tick is over, at 11.
    private static GameSimulation TransportIdleOffTheRound()
    {
        GameSimulation sim = Grass(24);
        Place(sim, "command_center", 0, 2, 2);
        Place(sim, "solar_panel", 0, 2, 8);
        Assert.True(sim.TryPlaceScenery(sim.Data.Scenery.Get("mineral_vein"), new TileCoord(14, 5), out _, out string? error), error);
        Structure mine = Place(sim, "mineral_mine", 0, 14, 5);
        sim.CompleteSetup();
        GoldenEvents.Run(sim, 3 - sim.CurrentTick);
        Unit transport = Spawn(sim, "tpl_transport", 0, 8, 12);
        int setOff = -1;
        GoldenEvents.Run(sim, 40, (s, _, _) =>
        {
            if (setOff < 0 && transport.Orders.Count > 0)
                setOff = s.CurrentTick;
        });
        Assert.Equal(11, setOff);
        Assert.Equal(mine.Id, transport.Orders[0].TargetId);
        return sim;
    }
}
