/*
 * Sends commands through a research test world and checks their effect on the design library of
 * player 0. That library starts with a fighting design as entry 1 and a builder as entry 2.
 * Successful commands are judged by the entry's state, refused ones by their message and by the
 * state left untouched.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

// The three small library commands: the range class, the family name and removal.
public class DesignRangeNameAndRemovalTests
{
    [Fact]
    public void ChoosingTheAutomaticRangeStoresNoneSoTheEntryFollowsLaterWeapons()
    {
        var world = new ResearchTestSim();
        DesignLibrary library = world.Sim.Players[0].Designs;
        DesignEntry entry = library.Get(1)!;

        world.Run(new SetDesignRangeCommand { DesignId = 1, Role = DesignRole.LongRange });
        Assert.Equal(DesignRole.LongRange, entry.Role);
        // Short is this design's automatic range, so the earlier long setting is cleared rather
        // than replaced.
        world.Run(new SetDesignRangeCommand { DesignId = 1, Role = DesignRole.ShortRange });
        Assert.Null(entry.RangeSetting);

        // With no setting stored, the role follows the new mortar to long range. A stored short
        // range would have held it back.
        world.Run(new EditDesignCommand { DesignId = 1, Hull = "brute", Drivetrain = "tracks", Weapons = ["mortar"] });
        Assert.Equal(DesignRole.LongRange, entry.Role);
    }

    /// <summary>
    /// The builder message covers two cases: a range for a builder design, and the builder role
    /// asked for a fighting design.
    /// </summary>
    [Theory]
    [InlineData(9, DesignRole.ShortRange, "no design 9.")]
    [InlineData(2, DesignRole.LongRange, "builders don't have a fighting range.")]
    [InlineData(1, DesignRole.Builder, "builders don't have a fighting range.")]
    public void RangeRejections(int designId, DesignRole role, string reason)
    {
        var world = new ResearchTestSim();
        Assert.Equal([reason], world.Rejections(new SetDesignRangeCommand { DesignId = designId, Role = role }));
        Assert.All(world.Sim.Players[0].Designs.Entries, e => Assert.Null(e.RangeSetting));
    }

    [Fact]
    public void RenamingRenamesEveryVersionOfTheFamily()
    {
        var world = new ResearchTestSim();
        DesignLibrary library = world.Sim.Players[0].Designs;
        DesignEntry v2 = library.AddVersion(library.Get(1)!, world.Design("brute", weapons: "cannon"));

        // The name is trimmed, then its 45 letters are cut to 40. The version suffix is added
        // afterwards and does not count toward the limit.
        world.Run(new RenameDesignCommand { DesignId = v2.Id, Name = "  " + new string('x', 45) + " " });
        Assert.Equal(new string('x', 40), library.Get(1)!.Name);
        Assert.Equal(new string('x', 40) + " Mk 2", v2.Name);
    }

    [Theory]
    [InlineData(1, "   ", "a design needs a name.")]
    [InlineData(1, null, "a design needs a name.")]
    [InlineData(5, "Hammer", "no design 5.")]
    public void RenameRejections(int designId, string? name, string reason)
    {
        var world = new ResearchTestSim();
        Assert.Equal([reason], world.Rejections(new RenameDesignCommand { DesignId = designId, Name = name }));
        Assert.Equal("Scout MG", world.Sim.Players[0].Designs.Get(1)!.Name);
    }

    [Fact]
    public void RemovingIgnoresUnitsAndRejectsAnUnknownEntry()
    {
        var world = new ResearchTestSim();
        var unit = world.Spawn("scout_mg", 2000, 2000);

        Assert.Empty(world.Rejections(new RemoveDesignCommand { DesignId = 1 }));
        Assert.Null(world.Sim.Players[0].Designs.Get(1));
        // The unit keeps its family and version numbers although the entry they point to is gone.
        Assert.Equal((1, 1), (unit.DesignFamily, unit.DesignVersion));
        Assert.Equal(["that design is no longer in your designs."], world.Rejections(new RemoveDesignCommand { DesignId = 1 }));
    }
}
