/*
 * Pins down how a lab works through a research topic in a small simulated world: when it is paid,
 * how fast it advances, what completion does and when it is dropped. A typical test places a lab,
 * gives it a ResearchCommand and ticks the world, then compares the lab's slot, the player and the
 * emitted event. ResearchTestSim's Run does not advance the clock, so the tick numbers asserted
 * here count Tick calls alone. One test skips the lab and calls ResearchRules.Complete directly.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class ResearchRulesTests
{
    /// <summary>
    /// Both rows finish in tick 199. A lab starting in tick 0 needs ticks 0 to 199, which is 200;
    /// one starting in tick 1 needs one fewer, because progress follows the absolute tick number
    /// and not the lab's own start.
    /// </summary>
    [Theory]
    [InlineData(0, 200)]
    [InlineData(1, 199)]
    public void LabAtAThousandResearchesAtFiveHundredPhasedByTheAbsoluteTick(int startTick, int ticksOfWork)
    {
        var world = new ResearchTestSim();
        Structure lab = world.Place("lab", 10, 10);
        while (world.Sim.CurrentTick < startTick)
            world.Tick();

        world.Sim.Issue(new ResearchCommand { StructureId = lab.Id, ResearchId = "thick_walls" });
        var (ticks, completed) = TickUntilCompleted(world);

        Assert.Equal(ticksOfWork, ticks);
        Assert.Equal((lab.Id, EntityKind.Structure, 0, "thick_walls"),
            (completed.EntityId, completed.Kind, completed.PlayerId, completed.Message));
        // The event's value is the distance from the starting tick to the completing tick, so it
        // is one less than the number of ticks worked: 199 - 0 = 199, or 199 - 1 = 198.
        Assert.Equal(ticksOfWork - 1, completed.Value);
        Assert.Equal(startTick + ticksOfWork - 1, completed.Tick);
        Assert.False(lab.Research!.IsBusy);
        Assert.True(world.Sim.Players[0].HasCompleted(world.Data.Research.Get("thick_walls")));
    }

    [Fact]
    public void HalfPowerHalvesTheRate()
    {
        var world = new ResearchTestSim();
        Structure lab = world.Place("lab", 10, 10);
        lab.Power.PowerPercent = 50;
        world.Run(new ResearchCommand { StructureId = lab.Id, ResearchId = "thick_walls" });

        for (int i = 0; i < 40; i++)
            world.Tick();
        // Ten points in 40 ticks is one point every four ticks.
        Assert.Equal(10, lab.Research!.Progress);
    }

    [Fact]
    public void TopicIsPaidWhenTheLabStartsAndTheEventCountsFromPayment()
    {
        var world = new ResearchTestSim(startingMineral: 0);
        Structure lab = world.Place("lab", 10, 10);
        world.Run(new ResearchCommand { StructureId = lab.Id, ResearchId = "secrets" });
        ResearchSlot slot = lab.Research!;
        // The command is accepted with an empty stock: the slot holds the topic unpaid, and -1
        // marks that work has not started.
        Assert.Equal((false, -1), (slot.Paid, slot.StartedTick));

        for (int i = 0; i < 50; i++)
            world.Tick();
        Assert.Equal((false, 0), (slot.Paid, slot.Progress));

        world.Sim.Players[0].RefundMineral(60);
        world.Tick();
        // The 50 waiting ticks were 0 to 49, so payment falls in tick 50. Of the 60 mineral
        // granted, 10 remain, which puts the price at 50.
        Assert.Equal((true, 50), (slot.Paid, slot.StartedTick));
        Assert.Equal(10, world.Sim.Players[0].Mineral);

        var (_, completed) = TickUntilCompleted(world);
        // Completion comes in tick 249, and 249 - 50 = 199. Counting from the command would have
        // given 249.
        Assert.Equal(199, completed.Value);
    }

    [Fact]
    public void TopicGrantedElsewhereIsRefundedAndTheLabGoesIdleWithoutAnEvent()
    {
        var world = new ResearchTestSim();
        Structure lab = world.Place("lab", 10, 10);
        world.Run(new ResearchCommand { StructureId = lab.Id, ResearchId = "secrets" });
        world.Tick();
        Assert.Equal(950, world.Sim.Players[0].Mineral);

        // The player gets the topic behind the lab's back; the lab only reacts in the next tick,
        // returning the 50 it had charged.
        world.Sim.Players[0].CompleteResearch(world.Data.Research.Get("secrets"));
        List<SimEvent> events = world.Tick();

        Assert.Equal(1000, world.Sim.Players[0].Mineral);
        Assert.False(lab.Research!.IsBusy);
        Assert.DoesNotContain(events, e => e.Type == SimEventType.ResearchCompleted);
    }

    [Fact]
    public void CompletionAddsTheDesignsItMakesAvailable()
    {
        var world = new ResearchTestSim();
        Structure lab = world.Place("lab", 10, 10);
        world.Run(new ResearchCommand { StructureId = lab.Id, ResearchId = "secrets" });
        TickUntilCompleted(world);

        // Designs unlocked by research are appended, so the newest one is the last entry.
        Assert.Equal("Secret tank", world.Sim.Players[0].Designs.Entries[^1].Name);
    }

    [Fact]
    public void DefenceResearchFromALabLiftsStandingTowersAndWalls()
    {
        var world = new ResearchTestSim();
        Structure lab = world.Place("lab", 10, 10);
        Structure tower = world.Place("tower", 20, 20);
        world.Run(new ResearchCommand { StructureId = lab.Id, ResearchId = "thick_walls" });
        TickUntilCompleted(world);

        Assert.Equal((1500, 1500), (tower.Health, tower.MaxHealth));
    }

    [Fact]
    public void DefenceResearchFinishedOutsideALabLiftsStandingTowersAndWallsAlike()
    {
        var world = new ResearchTestSim();
        Structure tower = world.Place("tower", 20, 20);
        Structure wall = world.Place("wall", 22, 20);
        Structure site = world.Place("wall", 24, 20, complete: false);
        Structure rivalWall = world.Place("wall", 26, 20, owner: 1);
        Structure post = world.Place("command_center", 10, 10);
        tower.Health = 400;

        ResearchRules.Complete(world.Sim, 0, world.Data.Research.Get("thick_walls"));

        Assert.True(world.Sim.Players[0].HasCompleted(world.Data.Research.Get("thick_walls")));
        // Health rises by the same 500 points as the maximum, so the 600 points of damage remain:
        // 400 becomes 900, not full health.
        Assert.Equal((900, 1500), (tower.Health, tower.MaxHealth));
        Assert.Equal((1200, 1200), (wall.Health, wall.MaxHealth));
        // An unfinished wall gets the higher maximum but stays at 1 health, so research does not
        // advance its construction.
        Assert.Equal((1, 1200), (site.Health, site.MaxHealth));
        Assert.Equal(800, rivalWall.MaxHealth);
        Assert.Equal(1500, post.MaxHealth);
    }

    /// <summary>
    /// Returns the first completion event with the number of ticks run, the completing one
    /// included. Events of earlier ticks are discarded, and the limit of 1000 turns research that
    /// never ends into a failure instead of an endless loop.
    /// </summary>
    private static (int Ticks, SimEvent Completed) TickUntilCompleted(ResearchTestSim world)
    {
        for (int ticks = 1; ticks <= 1000; ticks++)
        {
            foreach (SimEvent e in world.Tick())
            {
                if (e.Type == SimEventType.ResearchCompleted)
                    return (ticks, e);
            }
        }

        throw new InvalidOperationException("the research never completed.");
    }
}
