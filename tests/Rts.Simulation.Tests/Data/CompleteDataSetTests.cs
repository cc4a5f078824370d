/*
 * Loads a complete sample data set and checks that references between definitions are resolved and
 * that the right definitions are locked behind research. Most tests read the finished data, while
 * the failing load inspects the GameData object it passed in.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;
using SimCore.Data;

namespace Rts.Simulation.Tests.Data;

public class CompleteDataSetTests
{
    [Fact]
    public void SampleSetLoadsWithoutErrorsAndIsFullyResolved()
    {
        GameData data = DefsSampleData.Complete();

        UnitTemplateDef warden = data.Templates.Get("tpl_warden_cannon");
        // The id joins a hull and a plate with a colon. Asking for the pair must return the very
        // object the template holds, not an equal copy.
        Assert.True(data.TryGetHull("hull_twin:plate_light", out HullDef? plated));
        Assert.Same(plated, warden.HullRef);
        Assert.Equal("wpn_cannon:ammo_ap", Assert.Single(warden.WeaponRefs).Id);
        Assert.NotNull(warden.Stats);

        CreatureDef mender = data.Creatures.Get("slime_mender");
        Assert.Same(data.Templates.Get("tpl_slime"), mender.TemplateRef);
        Assert.Same(data.Creatures.Get("slime"), Assert.Single(mender.HealsRefs));

        // The upgrade is picked by position, so the launch pad has to stay second in the sample's
        // list.
        StructureUpgradeDef rig = data.Structures.Get("command_center").Upgrades[1];
        Assert.Same(data.Structures.Get("launch_pad"), rig.AddsRef);
        Assert.Same(data.Research.Get("res_tracks"), Assert.Single(data.Research.Get("res_cannon").RequiresRefs));
    }

    [Fact]
    public void ResearchLocksItsUnlocksWildlifeAndStructuresNoBuilderMayRaise()
    {
        GameData data = DefsSampleData.Complete();

        // The rows follow the three reasons for a lock: unlocked by a topic, wildlife, and
        // structures that no builder may raise.
        string[] locked =
        [
            "drivetrains:drive_tracks", "weapons:wpn_cannon", "ammo:ammo_ap", "roads:road_paved",
            "hulls:hull_slime", "drivetrains:drive_slime", "weapons:wpn_slime_spit", "templates:tpl_slime",
            "structures:command_center", "structures:launch_pad",
        ];
        string[] open =
        [
            "hulls:hull_light", "plating:plate_light", "drivetrains:drive_wheels", "weapons:wpn_mg_762",
            "tools:tool_construct", "structures:factory", "structures:guard_tower", "roads:road_dirt", "templates:tpl_builder",
        ];
        foreach (string key in locked)
            Assert.True(data.LockedByResearch.Contains(Find(data, key)), key + " should be locked");
        foreach (string key in open)
            Assert.False(data.LockedByResearch.Contains(Find(data, key)), key + " should be open");
    }

    [Fact]
    public void UnlockingWildlifeFailsTheLoadButStillLocksIt()
    {
        const string BadTopic = """
        { "research": [ { "id": "res_tame", "researchWork": 5, "unlocks": { "hulls": [ "hull_slime" ] } } ] }
        """;
        // The data object is created here because a failed load returns null in result.Data. What
        // was loaded can still be read through this reference, and it shows that the slime hull
        // stays locked despite the topic.
        var data = new GameData();

        DataLoadResult<GameData> result = DataTestLoad.Load(data, DefsSampleData.Parts, DefsSampleData.World,
            DefsSampleData.Units, BadTopic);

        Assert.Null(result.Data);
        Assert.Equal(["ResearchDef 'res_tame': 'hull_slime' is wildlife only and can't be unlocked."], result.Errors);
        Assert.Contains(data.Hulls.Get("hull_slime"), data.LockedByResearch);
    }

    /// <summary>
    /// The key is a category and an id joined by a colon. Only the second part is used as the id,
    /// so a combined id such as a plated hull can't be looked up this way. An unknown category
    /// throws.
    /// </summary>
    private static Definition Find(GameData data, string key)
    {
        string[] parts = key.Split(':');
        return parts[0] switch
        {
            "hulls" => data.Hulls.Get(parts[1]),
            "plating" => data.Plating.Get(parts[1]),
            "drivetrains" => data.Drivetrains.Get(parts[1]),
            "weapons" => data.Weapons.Get(parts[1]),
            "ammo" => data.Ammo.Get(parts[1]),
            "tools" => data.Tools.Get(parts[1]),
            "structures" => data.Structures.Get(parts[1]),
            "roads" => data.Roads.Get(parts[1]),
            "templates" => data.Templates.Get(parts[1]),
            _ => throw new ArgumentException(key),
        };
    }
}
