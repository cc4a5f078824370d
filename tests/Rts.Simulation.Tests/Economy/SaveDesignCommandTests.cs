/*
 * Covers saving a unit design into a player's library: how its name is made, which range setting
 * is kept, how versions relate to families and why a save is refused. Tests send a
 * SaveDesignCommand through ResearchTestSim and then read the last library entry, where an
 * accepted design lands. Rejections runs a command and returns its refusal messages, so an empty
 * result means it was saved. DefaultName and CutName are also called directly, without a command.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class SaveDesignCommandTests
{
    /// <summary>
    /// The name runs hull, drivetrain, plating, weapons, tools, with weapons and tools joined by "
    /// + ". A colon in an id adds a variant such as steel or he, and a plus sign joins two tools.
    /// Each part brings its own short text and spacing, hence "Lt-Tr" but "Heavy Wheels". A hull
    /// given without a variant adds no plating text.
    /// </summary>
    [Theory]
    [InlineData("scout:steel", "tracks", null, new[] { "mg", "cannon:he" }, "Lt-Tr steel MG + Cn-H")]
    [InlineData("scout", "tracks", "sensor", new[] { "mg" }, "Lt-Tr MG + Sensor")]
    [InlineData("brute:iron", "wheels", null, new[] { "mortar", "cannon:ap" }, "Heavy Wheels Fe Mortar + Cn AP")]
    [InlineData("walker", "tracks", "builder", new string[0], "Walker-Tr Builder arm")]
    [InlineData("scout", "tracks", "builder+drill", new string[0], "Lt-Tr Builder arm + Drill")]
    public void DefaultNameIsMadeFromThePartsAbbreviations(string hull, string drivetrain, string? tool, string[] weapons,
        string expected)
    {
        var world = new ResearchTestSim();
        Assert.Equal(expected, SaveDesignCommand.DefaultName(world.Design(hull, drivetrain, tool, weapons)));
    }

    /// <summary>
    /// Null and blank names fall back to the default name. Trimming comes before use, and the long
    /// name keeps its first 40 characters, the comma being the fortieth.
    /// </summary>
    [Theory]
    [InlineData(null, "Lt-Tr Cn")]
    [InlineData("   ", "Lt-Tr Cn")]
    [InlineData("  Hammer  ", "Hammer")]
    [InlineData("A name of exactly forty-five characters, long", "A name of exactly forty-five characters,")]
    public void NewFamilyTakesTheTrimmedNameCutToFortyOrTheDefaultName(string? name, string expected)
    {
        var world = new ResearchTestSim();
        Assert.Empty(world.Rejections(Save("scout", "cannon", name)));
        DesignEntry entry = world.Sim.Players[0].Designs.Entries[^1];
        Assert.Equal(expected, entry.Name);
        // A design saved without VersionOf starts a family: it is version 1 and its own id becomes
        // the family id.
        Assert.Equal((1, entry.Id), (entry.Version, entry.Family));
    }

    [Fact]
    public void CuttingANameNeverSplitsASurrogatePair()
    {
        // The emoji takes two chars, at indexes 39 and 40. A plain cut at 40 would keep only its
        // first half, so the cut moves back to 39.
        string name = new string('a', 39) + "\U0001F600" + "b";
        Assert.Equal(new string('a', 39), SaveDesignCommand.CutName(name));
    }

    [Fact]
    public void NewVersionIsNamedAfterTheFamilyAndKeepsItsRange()
    {
        var world = new ResearchTestSim();
        DesignLibrary library = world.Sim.Players[0].Designs;
        DesignEntry first = library.Entries[0];
        // Set on the first version so the test can see whether the next version inherits it.
        library.SetRange(first, DesignRole.LongRange);

        Assert.Empty(world.Rejections(new SaveDesignCommand
        {
            Hull = "scout", Drivetrain = "tracks", Weapons = ["cannon"], VersionOf = first.Id, Name = "ignored",
        }));

        DesignEntry added = library.Entries[^1];
        // The supplied name is dropped for versions; the family's name gets "Mk" and the version
        // number.
        Assert.Equal("Scout MG Mk 2", added.Name);
        Assert.Equal((first.Family, 2), (added.Family, added.Version));
        Assert.Equal(DesignRole.LongRange, added.RangeSetting);
    }

    /// <summary>
    /// A range equal to the class worked out from the weapons, medium for this cannon, is stored as
    /// null, so a stored value always means the player chose something different. Builder is not a
    /// valid choice for a gun and is also stored as null.
    /// </summary>
    [Theory]
    [InlineData(DesignRole.LongRange, DesignRole.LongRange)]
    [InlineData(DesignRole.MediumRange, null)]
    [InlineData(DesignRole.Builder, null)]
    public void RangeIsStoredUnlessItIsTheAutomaticClassOrBuilder(DesignRole range, DesignRole? stored)
    {
        var world = new ResearchTestSim();
        SaveDesignCommand command = Save("scout", "cannon", "Gun");
        command.Range = range;
        world.Run(command);

        DesignEntry entry = world.Sim.Players[0].Designs.Entries[^1];
        Assert.Equal(DesignRole.MediumRange, entry.AutoRole);
        Assert.Equal(stored, entry.RangeSetting);
    }

    [Fact]
    public void RangeOfAToolUnitIsIgnored()
    {
        var world = new ResearchTestSim();
        world.Run(new SaveDesignCommand { Hull = "walker", Drivetrain = "tracks", Tool = "builder", Range = DesignRole.LongRange });
        DesignEntry entry = world.Sim.Players[0].Designs.Entries[^1];
        Assert.Null(entry.RangeSetting);
        // The role still comes from the tool, whatever range the command asked for.
        Assert.Equal(DesignRole.Builder, entry.Role);
    }

    [Fact]
    public void RejectionsComeInTheirOrderAndLeaveTheLibraryUnchanged()
    {
        var world = new ResearchTestSim();
        DesignLibrary library = world.Sim.Players[0].Designs;
        int revision = library.Revision;

        Assert.Equal(["unknown hull (or plating) 'nothing'."], world.Rejections(Save("nothing", "mg")));
        Assert.Equal(["Secret Tracks Machine gun uses components that haven't been researched."],
            world.Rejections(Save("secret", "mg")));
        Assert.Equal(["that design is already in your designs as Scout MG."], world.Rejections(Save("scout", "mg")));
        // The laser makes this design new to the library, so the missing entry 99 is what refuses
        // it and not a duplicate.
        Assert.Equal(["that design is no longer in your designs."],
            world.Rejections(new SaveDesignCommand { Hull = "scout", Drivetrain = "tracks", Weapons = ["laser"], VersionOf = 99 }));
        // The revision must not move on a refusal, so anything watching it sees no change.
        Assert.Equal(revision, library.Revision);
    }

    [Fact]
    public void FortyFirstEntryIsRejectedEvenAsANewVersion()
    {
        var world = new ResearchTestSim();
        DesignLibrary library = world.Sim.Players[0].Designs;
        string[] hulls = ["scout", "brute", "walker", "cheap"];
        string[] weapons = ["mg", "cannon", "laser", "mortar", "cannon:he", "cannon:ap"];
        // Four hulls with six times six weapon pairs give 144 combinations, more than enough to
        // reach the limit. Run ignores refusals, and the count check stops further saves once the
        // library is full.
        foreach (string hull in hulls)
        {
            foreach (string first in weapons)
            {
                foreach (string second in weapons)
                {
                    if (library.Entries.Count < DesignLibrary.MaxDesigns)
                        world.Run(new SaveDesignCommand { Hull = hull, Drivetrain = "tracks", Weapons = [first, second] });
                }
            }
        }

        Assert.Equal(DesignLibrary.MaxDesigns, library.Entries.Count);
        // The loop used tracks only, so this wheeled design is no duplicate. Naming an existing
        // family does not free a place, since a version is an entry of its own.
        Assert.Equal(["you can keep at most 40 designs; remove one first."],
            world.Rejections(new SaveDesignCommand { Hull = "walker", Drivetrain = "wheels", Weapons = ["mg"], VersionOf = 1 }));
        Assert.Equal(DesignLibrary.MaxDesigns, library.Entries.Count);
    }

    [Fact]
    public void VersionOfAnEntryRemovedEarlierInTheTickIsRejected()
    {
        var world = new ResearchTestSim();
        // Both commands are issued before a single tick and run in that order. Entry 1 still
        // exists when the save is issued, so the check has to happen when the command runs.
        world.Sim.Issue(new RemoveDesignCommand { DesignId = 1 });
        world.Sim.Issue(new SaveDesignCommand { Hull = "scout", Drivetrain = "tracks", Weapons = ["cannon"], VersionOf = 1 });
        List<SimEvent> events = world.Tick();

        Assert.Contains(events, e => e.Type == SimEventType.CommandRejected && e.Message == "that design is no longer in your designs.");
        Assert.Null(world.Sim.Players[0].Designs.Latest(1));
    }

    /// <summary>
    /// Builds a tracked design with one weapon; leaving out the name asks for the default one.
    /// </summary>
    private static SaveDesignCommand Save(string hull, string weapon, string? name = null) =>
        new() { Hull = hull, Drivetrain = "tracks", Weapons = [weapon], Name = name };
}
