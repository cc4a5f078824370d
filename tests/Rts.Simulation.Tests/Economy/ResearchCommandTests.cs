/*
 * Tests the commands that choose and cancel a lab's research topic and the one that grants
 * blueprints. Choosing a topic reserves the lab but takes no mineral; payment and progress come
 * with later ticks, and cancelling clears the lab and returns what was paid. Blueprints limit the
 * choice just for players who have that rule, which SetBlueprints switches on, even with an empty
 * list. Most checks compare the rejection texts, where an empty list means the command was
 * accepted.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

// Choosing, cancelling and buying research topics.
public class ResearchCommandTests
{
    [Fact]
    public void ChoosingSetsTheTopicWithoutPaying()
    {
        var world = new ResearchTestSim();
        Structure lab = world.Place("lab", 10, 10);

        Assert.Empty(world.Rejections(new ResearchCommand { StructureId = lab.Id, ResearchId = "secrets" }));
        Assert.Same(world.Data.Research.Get("secrets"), lab.Research!.Topic);
        // A StartedTick of -1 stands for a topic that hasn't begun; tick 0 would be a valid start.
        Assert.Equal((false, 0, -1), (lab.Research.Paid, lab.Research.Progress, lab.Research.StartedTick));
        Assert.Equal(1000, world.Sim.Players[0].Mineral);
    }

    [Fact]
    public void RejectionsInTheirOrder()
    {
        // Without mineral the topic chosen below can't be paid, which shows that an unpaid topic
        // still occupies its lab and blocks the same topic elsewhere.
        var world = new ResearchTestSim(startingMineral: 0);
        Structure lab = world.Place("lab", 10, 10);
        Structure other = world.Place("lab", 14, 10);
        Structure factory = world.Place("factory", 20, 10);
        world.Run(new ResearchCommand { StructureId = other.Id, ResearchId = "secrets" });

        Assert.Equal(["Factory can't do research."], Reject(world, factory, "secrets"));
        Assert.Equal(["unknown research 'nothing'."], Reject(world, lab, "nothing"));
        // A missing id is answered like an empty one.
        Assert.Equal(["unknown research ''."], Reject(world, lab, null));
        Assert.Equal(["Deep secrets is done already or its prerequisites aren't."], Reject(world, lab, "deep_secrets"));
        Assert.Equal(["Secrets is already being researched."], Reject(world, lab, "secrets"));
        // Asked of the other lab, which is busy, with a topic that is free; the line above asks
        // the idle lab for a taken topic.
        Assert.Equal(["Lab is already researching Secrets."], Reject(world, other, "thick_walls"));
        Assert.False(lab.Research!.IsBusy);

        // From here on the player needs blueprints and has none, so a topic that is otherwise open
        // to the idle lab is refused.
        world.Sim.Players[0].SetBlueprints([]);
        Assert.Equal(["no blueprint for Thick walls: buy it in the tech shop first."], Reject(world, lab, "thick_walls"));
    }

    [Fact]
    public void TopicWhosePrerequisiteCompletesLaterCanThenBeChosen()
    {
        var world = new ResearchTestSim();
        Structure lab = world.Place("lab", 10, 10);
        Assert.Single(Reject(world, lab, "deep_secrets"));

        // Completes the prerequisite directly, without a lab, so the same lab is idle and can be
        // asked again.
        world.Sim.Players[0].CompleteResearch(world.Data.Research.Get("secrets"));
        Assert.Empty(Reject(world, lab, "deep_secrets"));
        Assert.Empty(Reject(world, world.Place("lab", 14, 10), "thick_walls"));
        // A new lab each time, because a busy one would be refused for its own topic.
        Assert.Equal(["Secrets is done already or its prerequisites aren't."], Reject(world, world.Place("lab", 18, 10), "secrets"));
    }

    [Fact]
    public void CancellingRefundsAPaidTopicAndLosesItsProgress()
    {
        var world = new ResearchTestSim();
        Structure lab = world.Place("lab", 10, 10);
        world.Run(new ResearchCommand { StructureId = lab.Id, ResearchId = "secrets" });
        for (int i = 0; i < 10; i++)
            world.Tick();
        // The topic cost 50 and has been paid, so the refund below has something to return.
        Assert.Equal((950, 5), (world.Sim.Players[0].Mineral, lab.Research!.Progress));

        Assert.Empty(world.Rejections(new CancelResearchCommand { StructureId = lab.Id }));
        Assert.Equal(1000, world.Sim.Players[0].Mineral);
        Assert.Equal((false, false, 0, -1), (lab.Research.IsBusy, lab.Research.Paid, lab.Research.Progress, lab.Research.StartedTick));

        // Cancelling in an idle lab, or in a building that does no research, is accepted and does
        // nothing; the mineral stays at 1000, so there is no second refund.
        Assert.Empty(world.Rejections(new CancelResearchCommand { StructureId = lab.Id }));
        Assert.Empty(world.Rejections(new CancelResearchCommand { StructureId = world.Place("factory", 20, 10).Id }));
        Assert.Equal(1000, world.Sim.Players[0].Mineral);
    }

    [Fact]
    public void CancellingAnUnpaidTopicRefundsNothing()
    {
        // Secrets costs 50, so with 10 the topic stays unpaid through the tick, and cancelling
        // must not hand out a price that wasn't taken.
        var world = new ResearchTestSim(startingMineral: 10);
        Structure lab = world.Place("lab", 10, 10);
        world.Run(new ResearchCommand { StructureId = lab.Id, ResearchId = "secrets" });
        world.Tick();
        world.Run(new CancelResearchCommand { StructureId = lab.Id });
        Assert.Equal(10, world.Sim.Players[0].Mineral);
        Assert.False(lab.Research!.IsBusy);
    }

    // The known topics of a list are granted even beside unknown ones (the shop took their price already); the
    // unknown ones, and a list of nothing, are refused with a reason.
    [Theory]
    [InlineData("secrets", "secrets", null)]
    [InlineData("secrets,deep_secrets", "deep_secrets,secrets", null)]
    [InlineData("nothing,secrets", "secrets", "unknown research 'nothing'.")]
    [InlineData("nothing,secrets,,fast_labs,gone", "fast_labs,secrets", "unknown research 'nothing' and 2 more.")]
    [InlineData("", "", "unknown research ''.")]
    [InlineData(null, "", "no blueprints given.")]
    public void BlueprintsGrantTheKnownTopicsAndRefuseTheUnknown(string? ids, string granted, string? reason)
    {
        var world = new ResearchTestSim();
        PlayerState ruled = world.Sim.Players[0];
        // Starts with the rule on and no blueprints, so whatever is found afterwards came from the
        // command.
        ruled.SetBlueprints([]);

        // An empty string splits into one empty id, which is unknown, while null becomes an empty
        // list and gets the other message. In the longest case the unknown ids are 'nothing', ''
        // and 'gone': the first is named and the rest are counted as 2 more.
        List<string?> rejections = world.Rejections(new AddBlueprintsCommand { ResearchIds = ids?.Split(',').ToList() ?? [] });

        Assert.Equal(reason == null ? [] : [reason], rejections);
        // Sorted by ordinal comparison, so the expected text doesn't depend on the order in which
        // blueprints are stored.
        Assert.Equal(granted, string.Join(",", ruled.Blueprints.Select(t => t.Id).Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void BlueprintsGiveNothingToAPlayerWithoutARuleAndAMissingListIsRefused()
    {
        var world = new ResearchTestSim();
        PlayerState free = world.Sim.Players[1];

        Assert.Empty(world.Rejections(new AddBlueprintsCommand { PlayerId = 1, ResearchIds = ["secrets"] }));
        Assert.Equal(["no blueprints given."], world.Rejections(new AddBlueprintsCommand { ResearchIds = null! }));

        // The grant was accepted but must not switch the rule on, or this player would suddenly
        // need blueprints for every other topic.
        Assert.False(free.NeedsBlueprints);
    }

    private static List<string?> Reject(ResearchTestSim world, Structure lab, string? topic) =>
        world.Rejections(new ResearchCommand { StructureId = lab.Id, ResearchId = topic });
}
