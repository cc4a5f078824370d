/*
 * Checks how creature definitions are validated and resolved when game data loads. Small JSON
 * members are spliced into a creature entry, which is loaded together with the shared sample parts
 * and three local templates. The refusing tests compare the complete error list, so an extra
 * message fails them just as a missing one does. The accepting tests go through LoadValid and then
 * read the resolved references, tick counts and subunit distances from the loaded definitions.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class CreatureDefTests
{
    // A wildlife template with a weapon, one without, and a player template.
    private const string Templates = """
    {
      "templates": [
        { "id": "biter", "wildlife": true, "hull": "hull_slime", "drivetrain": "drive_slime", "weapons": [ "wpn_slime_spit" ] },
        { "id": "grazer", "wildlife": true, "hull": "hull_slime", "drivetrain": "drive_slime" },
        { "id": "tame", "hull": "hull_light", "drivetrain": "drive_wheels", "weapons": [ "wpn_mg_762" ] }
      ]
    }
    """;

    /// <summary>
    /// Joins whole JSON objects into one creatures file, so each argument must carry its own
    /// braces.
    /// </summary>
    private static string Creatures(params string[] creatures) => """{ "creatures": [ """ + string.Join(", ", creatures) + " ] }";

    /// <summary>
    /// Supplies a valid id and an armed wildlife template, so the members under test are the only
    /// possible cause of an error. The members must not set id or template again; tests that vary
    /// the template build their own entry.
    /// </summary>
    private static List<string> Errors(string members) =>
        DataTestLoad.FileErrors(DefsSampleData.Parts, Templates, Creatures("""{ "id": "c", "template": "biter", """ + members + " }"));

    /// <summary>
    /// Each row may break just one rule, since the whole list is compared. Unnamed members keep
    /// their defaults: leashTiles 4 fails because a default roam or aggro distance is larger. A
    /// creature that does not flee still has its fleeTiles checked, and a null damageTaken gets the
    /// same message as a value out of range. The healer row names creature c itself so that the
    /// reference resolves and only the missing healing rate is reported.
    /// </summary>
    [Theory]
    [InlineData(""" "near": "none" """, "near must be a deposit (mineral or gold).")]
    [InlineData(""" "groupSize": 13 """, "siteTiles must be at least 1, groupSize 1-12.")]
    [InlineData(""" "siteTiles": 0 """, "siteTiles must be at least 1, groupSize 1-12.")]
    [InlineData(""" "leashTiles": 4 """, "roamTiles >= 0, aggroTiles >= 1, and leashTiles at least both.")]
    [InlineData(""" "clearOfStartTiles": -1 """, "clearOfStartTiles cannot be negative.")]
    [InlineData(""" "heals": [ "c" ] """, "a healer needs healPerSecond and healRangeTiles.")]
    [InlineData(""" "flees": false, "fleeTiles": 0 """, "fleeTiles must be at least 1 and fleeSeconds positive.")]
    [InlineData(""" "weight": 0 """, "weight must be at least 1.")]
    [InlineData(""" "regenPerSecond": -1 """, "regenPerSecond cannot be negative.")]
    [InlineData(""" "modelScale": 4.5 """, "modelScale must be between 0 and 4.")]
    [InlineData(""" "damageTaken": { "thermal": 501 } """, "damageTaken values must be between 0 and 500.")]
    [InlineData(""" "damageTaken": null """, "damageTaken values must be between 0 and 500.")]
    [InlineData(""" "siteChancePercent": 101 """, "siteChancePercent must be between 0 and 100.")]
    [InlineData(""" "burrows": true, "digSeconds": 0 """,
        "a burrower must be aggressive, with emergeRangeTiles, digSeconds and surfaceSeconds positive, restSeconds not negative and diveAtDamagePercent 1-100.")]
    [InlineData(""" "color": "#12345" """, "color must be \"#RRGGBB\" (or left out).")]
    [InlineData(""" "color": "123456" """, "color must be \"#RRGGBB\" (or left out).")]
    [InlineData(""" "heals": [ "nobody" ], "healPerSecond": 1 """, "'heals' refers to unknown creature or group 'nobody'.")]
    public void RefusesBadCreatures(string members, string message) =>
        Assert.Equal(["CreatureDef 'c': " + message], Errors(members));

    /// <summary>
    /// The grazer row fails without mentioning aggressive, so a creature is aggressive unless told
    /// otherwise. An unknown template id yields only the reference error; the wildlife and weapon
    /// rules add nothing when there is no template to look at.
    /// </summary>
    [Theory]
    [InlineData(""" "template": "tame" """, "template 'tame' must be a wildlife template.")]
    [InlineData(""" "template": "grazer" """, "template 'grazer' needs a weapon to be aggressive.")]
    [InlineData(""" "template": "nothing" """, "'template' refers to unknown id 'nothing'.")]
    public void TheTemplateMustBeArmedWildlife(string members, string message) =>
        Assert.Equal(["CreatureDef 'c': " + message],
            DataTestLoad.FileErrors(DefsSampleData.Parts, Templates, Creatures("""{ "id": "c", """ + members + " }")));

    /// <summary>
    /// A missing template is caught by the creature's own rule and again by reference resolution,
    /// which puts the member name in quotes. The expected order matters: the rule's message comes
    /// first.
    /// </summary>
    [Fact]
    public void AMissingTemplateIsReportedBothWays() =>
        Assert.Equal(["CreatureDef 'c': template is required.", "CreatureDef 'c': 'template' is required."],
            DataTestLoad.FileErrors(Creatures("""{ "id": "c" }""")));

    /// <summary>
    /// Turning aggressive off lifts the need for a weapon. There is no assert here; the outcome
    /// rests on LoadValid.
    /// </summary>
    [Fact]
    public void AGentleCreatureMayGoUnarmedAndAColourMayMixCase() =>
        DataTestLoad.LoadValid(DefsSampleData.Parts, Templates,
            Creatures("""{ "id": "c", "template": "grazer", "aggressive": false, "color": "#aBcDe0" }"""));

    /// <summary>
    /// An entry in heals may name a group or a creature, and a group stands for all its members.
    /// </summary>
    [Fact]
    public void HealersHealWholeGroups()
    {
        GameData data = DataTestLoad.LoadValid(DefsSampleData.Parts, Templates, Creatures(
            """{ "id": "blue", "group": "slime", "template": "biter" }""",
            """{ "id": "green", "group": "slime", "template": "biter" }""",
            """{ "id": "nurse", "template": "grazer", "aggressive": false, "heals": [ "slime", "nurse" ], "healPerSecond": 3 }"""));

        CreatureDef nurse = data.Creatures.Get("nurse");

        // The slime entry expands to blue and green, and nurse is added through its own name.
        Assert.Equal(["blue", "green", "nurse"], nurse.HealsRefs.Select(c => c.Id));
        // With no group given, nurse falls back to its own id as group.
        Assert.Equal(("slime", "nurse"), (data.Creatures.Get("blue").GroupId, nurse.GroupId));
        // No healRangeTiles is written, so this is the default: 384 subunits, or 1.5 tiles at 256
        // subunits a tile.
        Assert.Equal(384, nurse.HealRangeSubunits);
    }

    [Fact]
    public void ABurrowerMayRestNoTimeAndStillRestsATick()
    {
        GameData data = DataTestLoad.LoadValid(DefsSampleData.Parts, Templates, Creatures(
            """{ "id": "worm", "template": "biter", "burrows": true, "restSeconds": 0, "digSeconds": 0.04, "emergeRangeTiles": 1.5 }"""));

        CreatureDef worm = data.Creatures.Get("worm");

        // Rest of 0 seconds and digging of 0.04 seconds both come out as one tick rather than
        // none. The 80 and 30 come from defaults, as the entry sets neither time.
        Assert.Equal((1, 1, 80, 30), (worm.RestTicks, worm.DigTicks, worm.SurfaceTicks, worm.FleeTicks));
        // 1.5 tiles × 256 subunits = 384.
        Assert.Equal(384, worm.EmergeRangeSubunits);
    }
}
