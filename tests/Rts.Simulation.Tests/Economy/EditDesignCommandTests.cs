/*
 * Pins down when an entry of a player's design library may be given new parts in place, and when
 * the edit is refused. Each test builds its own ResearchTestSim, sends an EditDesignCommand
 * through Rejections or Run, and then reads the library of player 0; an empty rejection list means
 * the command went through. The last test calls DesignLibrary.InUse directly, the question behind
 * the refusal to edit a design with units built or queued.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class EditDesignCommandTests
{
    [Fact]
    public void EditingAnUnusedEntryReplacesItsParts()
    {
        var world = new ResearchTestSim();
        DesignEntry entry = world.Sim.Players[0].Designs.Get(1)!;

        Assert.Empty(world.Rejections(Edit(1, "brute", "cannon")));
        // The entry fetched before the edit now shows the new design, so the entry itself is
        // changed, not swapped for another. Its design is also the very instance the test world
        // returns for these parts.
        Assert.Same(world.Design("brute", weapons: "cannon"), entry.Design);
        // The name stays as it was, even though the entry no longer has those parts.
        Assert.Equal("Scout MG", entry.Name);
    }

    [Fact]
    public void EditingIntoTheSamePartsChangesNothing()
    {
        var world = new ResearchTestSim();
        DesignLibrary library = world.Sim.Players[0].Designs;
        // Read before the command, so an equal number afterwards shows that the library was not
        // touched at all.
        int revision = library.Revision;

        Assert.Empty(world.Rejections(Edit(1, "scout", "mg")));
        Assert.Equal(revision, library.Revision);
    }

    [Fact]
    public void EntryInUseOrPartsOfAnotherEntryAreRejected()
    {
        var world = new ResearchTestSim();
        // One living unit of entry 1 is enough to lock it.
        world.Spawn("scout_mg", 2000, 2000);

        Assert.Equal(["Scout MG has units built or queued: make a new version instead."],
            world.Rejections(Edit(1, "brute", "cannon")));
        // Entry 2 asks for scout, tracks and mg, which entry 1 already has, so the message names
        // entry 1.
        Assert.Equal(["that design is already in your designs as Scout MG."],
            world.Rejections(new EditDesignCommand { DesignId = 2, Hull = "scout", Drivetrain = "tracks", Weapons = ["mg"] }));
        Assert.Equal(["that design is no longer in your designs."], world.Rejections(Edit(77, "brute", "cannon")));
        Assert.Equal(["Secret Tracks Machine gun uses components that haven't been researched."],
            world.Rejections(new EditDesignCommand { DesignId = 2, Hull = "secret", Drivetrain = "tracks", Weapons = ["mg"] }));
    }

    [Fact]
    public void TurningAFighterIntoABuilderDropsItsRangeClass()
    {
        var world = new ResearchTestSim();
        DesignLibrary library = world.Sim.Players[0].Designs;
        // The range class is set by hand first, because the edit must clear it: a builder has
        // none.
        library.SetRange(library.Get(1)!, DesignRole.LongRange);

        world.Run(new EditDesignCommand { DesignId = 1, Hull = "walker", Drivetrain = "tracks", Tool = "drill" });
        Assert.Null(library.Get(1)!.RangeSetting);
        Assert.Equal(DesignRole.Builder, library.Get(1)!.Role);
    }

    [Fact]
    public void UnitsCountForTheirOwnVersionAndQueuedEntriesForEveryEntryWithTheirParts()
    {
        var world = new ResearchTestSim();
        DesignLibrary library = world.Sim.Players[0].Designs;
        DesignEntry v1 = library.Get(1)!;
        DesignEntry v2 = library.AddVersion(v1, world.Design("brute", weapons: "cannon"));
        // The unit carries the family and version number of its design, and these tell v1 and v2
        // apart below.
        var unit = world.Spawn(v2.Design, 2000, 2000);
        Assert.Equal((v1.Family, 2), (unit.DesignFamily, unit.DesignVersion));

        Assert.True(DesignLibrary.InUse(world.Sim, 0, v2));
        Assert.False(DesignLibrary.InUse(world.Sim, 0, v1));
        Assert.False(DesignLibrary.InUse(world.Sim, 1, v2));

        UnitTemplateDef dozer = library.Get(2)!.Design;
        DesignEntry copy = library.AddFamily(dozer, "Copy");
        // The queued item is made from the design alone, with no entry named, so both entries that
        // hold these parts count as in use.
        world.Place("factory", 10, 10).Production!.Items.Add(new ProductionItem(dozer));
        Assert.True(DesignLibrary.InUse(world.Sim, 0, library.Get(2)!));
        Assert.True(DesignLibrary.InUse(world.Sim, 0, copy));
    }

    private static EditDesignCommand Edit(int id, string hull, string weapon) =>
        new() { DesignId = id, Hull = hull, Drivetrain = "tracks", Weapons = [weapon] };
}
