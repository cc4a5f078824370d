/*
 * Checks how loaded game data is queried and how research requirements are validated. Tests build
 * small JSON tables through DataTestLoad, then either look up definitions on the resulting
 * GameData or compare the exact error texts of a load. Lookups of combined ids such as
 * "hull:plate" must hand back one shared object per id, also under parallel use. The research
 * tests feed small requirement graphs to the loader and keep only the loop messages, through
 * LoopMessages.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;
using SimCore.Data;

namespace Rts.Simulation.Tests.Data;

public class GameDataTests
{
    /// <summary>
    /// Holds one cannon-compatible gun plus "mg" of the machineGun family, so tests have one weapon
    /// that accepts the "ap" ammunition and one that refuses it.
    /// </summary>
    private static GameData Parts() => DataTestLoad.LoadValid(
        DataTestLoad.File("hulls", DataTestLoad.Hull),
        DataTestLoad.File("plating", DataTestLoad.Plating),
        DataTestLoad.File("weapons", DataTestLoad.Weapon, """{ "id": "mg", "damage": 2, "rangeTiles": 5, "reloadSeconds": 0.5, "family": "machineGun" }"""),
        DataTestLoad.File("ammo", DataTestLoad.Ammo));

    [Fact]
    public void RegistersTheFourteenCategoriesInOrder()
    {
        // The order is part of the check: the unknown-category message in the next test lists the
        // keys in this same sequence, so adding or moving a category means changing both
        // expectations.
        Assert.Equal(
            ["hulls", "plating", "drivetrains", "weapons", "ammo", "tools", "scenery", "structures", "terrainTypes", "roads",
                "templates", "creatures", "items", "research"],
            new GameData().CategoryKeys);
    }

    [Fact]
    public void UnknownCategoryListsTheFourteenKeys()
    {
        var result = GameDataLoader.Load([new DataLayer("core", new DataFile("x.json", """{ "hull": [] }"""))]);

        Assert.Equal(["core/x.json: unknown category 'hull' (expected one of: hulls, plating, drivetrains, weapons, ammo, "
            + "tools, scenery, structures, terrainTypes, roads, templates, creatures, items, research)."], result.Errors);
        Assert.False(result.Success);
        Assert.Null(result.Data);
    }

    [Fact]
    public void CombinedIdsYieldOneSharedObject()
    {
        // A plain id must return the very object stored in the table, while a combined id must
        // return one object on repeated lookups, linked to the table's own base hull or
        // ammunition. Assert.Same compares references, so an equal copy would fail.
        GameData data = Parts();

        Assert.True(data.TryGetHull("hull:plate", out HullDef? plated));
        Assert.True(data.TryGetHull("hull:plate", out HullDef? again));
        Assert.Same(plated, again);
        Assert.Equal("hull:plate", plated.Id);
        Assert.Same(data.Hulls.Get("hull"), plated.BaseHull);

        Assert.True(data.TryGetWeapon("gun:ap", out WeaponDef? loaded));
        Assert.True(data.TryGetWeapon("gun:ap", out WeaponDef? loadedAgain));
        Assert.Same(loaded, loadedAgain);
        Assert.Same(data.Ammo.Get("ap"), loaded.Ammo);

        Assert.True(data.TryGetHull("hull", out HullDef? plain));
        Assert.Same(data.Hulls.Get("hull"), plain);
        Assert.True(data.TryGetWeapon("gun", out WeaponDef? plainGun));
        Assert.Same(data.Weapons.Get("gun"), plainGun);
    }

    /// <summary>
    /// Covers a missing half on either side of the colon, a third part, an unknown half, a
    /// wrong-case id (ids are case sensitive) and "gun", which exists only as a weapon.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("hull:")]
    [InlineData(":plate")]
    [InlineData("hull:plate:plate")]
    [InlineData("hull:nope")]
    [InlineData("nope:plate")]
    [InlineData("Hull:plate")]
    [InlineData("gun")]
    public void BadHullIdsFindNothing(string? id)
    {
        Assert.False(Parts().TryGetHull(id, out HullDef? hull));
        Assert.Null(hull);
    }

    /// <summary>
    /// In "mg:ap" both halves exist, but the ammunition does not list the weapon's family, so the
    /// lookup fails just as it does for an unknown id.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("gun:")]
    [InlineData(":ap")]
    [InlineData("gun:ap:ap")]
    [InlineData("gun:nope")]
    [InlineData("mg:ap")]
    public void BadWeaponIdsFindNothing(string? id)
    {
        Assert.False(Parts().TryGetWeapon(id, out WeaponDef? weapon));
        Assert.Null(weapon);
    }

    [Fact]
    public void AmmunitionOfAnotherFamilyIsNotCached()
    {
        GameData data = Parts();
        Assert.False(data.TryGetWeapon("mg:ap", out _));

        // Still refused the second time: nothing was stored under the id on the first refusal.
        Assert.False(data.TryGetWeapon("mg:ap", out _));
    }

    [Fact]
    public void AmmoForListsOnlyFittingAmmunitionInTableOrder()
    {
        GameData data = DataTestLoad.LoadValid(
            DataTestLoad.File("weapons", DataTestLoad.Weapon, """{ "id": "mg", "damage": 2, "rangeTiles": 5, "reloadSeconds": 0.5, "family": "machineGun" }"""),
            DataTestLoad.File("ammo",
                """{ "id": "he", "families": [ "cannon", "mortar" ], "tag": "HE" }""",
                """{ "id": "tracer", "families": [ "machineGun" ], "tag": "T" }""",
                DataTestLoad.Ammo));

        // "he" comes before "ap" because the ammo file lists it first; sorting by id would reverse
        // them. "tracer" sits between them in the file and is skipped for the gun.
        Assert.Equal(["he", "ap"], data.AmmoFor(data.Weapons.Get("gun")).Select(a => a.Id));
        Assert.Equal(["tracer"], data.AmmoFor(data.Weapons.Get("mg")).Select(a => a.Id));
    }

    [Fact]
    public void ParallelLookupsOfOneCombinedIdShareOneObject()
    {
        GameData data = Parts();
        var seen = new System.Collections.Concurrent.ConcurrentBag<object>();

        // Each of the 64 runs adds two references, giving 128 entries. Only two distinct ones may
        // remain, one weapon and one hull; a racing lookup that built a second object would raise
        // the count.
        Parallel.For(0, 64, i =>
        {
            data.TryGetWeapon("gun:ap", out WeaponDef? weapon);
            data.TryGetHull("hull:plate", out HullDef? hull);
            seen.Add(weapon!);
            seen.Add(hull!);
        });

        // Comparing by reference keeps two separate objects with equal content from being counted
        // as one.
        Assert.Equal(2, seen.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    [Fact]
    public void ResearchLoopIsReportedOnceAtTheTopicWhereItCloses()
    {
        // The walk goes from "a" to "b" and back to "a", so the message names "a", the topic that
        // was reached again. The separate self-loop on "c" adds no second message.
        var result = DataTestLoad.Load(DataTestLoad.File("research",
            """{ "id": "a", "requires": [ "b" ] }""",
            """{ "id": "b", "requires": [ "a" ] }""",
            """{ "id": "c", "requires": [ "c" ] }"""));

        Assert.Equal(["ResearchDef 'a': research requirements form a loop."], LoopMessages(result));
        Assert.False(result.Success);
    }

    [Fact]
    public void ChainIntoALoopReportsOnlyTheFirstLoopMet()
    {
        // "start" only leads into the loop x, y, z and is not part of it, so the message names
        // "x", where the path re-enters. The later loop on "q" stays unreported.
        var result = DataTestLoad.Load(DataTestLoad.File("research",
            """{ "id": "start", "requires": [ "x" ] }""",
            """{ "id": "x", "requires": [ "y" ] }""",
            """{ "id": "y", "requires": [ "z" ] }""",
            """{ "id": "z", "requires": [ "x" ] }""",
            """{ "id": "q", "requires": [ "q" ] }"""));

        Assert.Equal(["ResearchDef 'x': research requirements form a loop."], LoopMessages(result));
    }

    [Fact]
    public void SharedRequirementsWithoutALoopPass()
    {
        // "base" is reached through both "left" and "right", and "left" is listed twice. Meeting a
        // finished topic again is not a loop; only meeting one still on the current path is.
        var result = DataTestLoad.Load(DataTestLoad.File("research",
            """{ "id": "top", "requires": [ "left", "right", "left" ] }""",
            """{ "id": "left", "requires": [ "base" ] }""",
            """{ "id": "right", "requires": [ "base" ] }""",
            """{ "id": "base" }"""));

        Assert.Empty(LoopMessages(result));
    }

    [Fact]
    public void LongRequirementChainDoesNotExhaustTheStack()
    {
        // Topics t0 to t19999 each require the next one and t20000 requires t0, making a single
        // loop of 20001 topics. A walk that recursed once per topic would risk overflowing the
        // stack, which would end the whole test process rather than fail one test.
        var topics = Enumerable.Range(0, 20000)
            .Select(i => "{ \"id\": \"t" + i + "\", \"requires\": [ \"t" + (i + 1) + "\" ] }")
            .Append("{ \"id\": \"t20000\", \"requires\": [ \"t0\" ] }");

        var result = DataTestLoad.Load(DataTestLoad.File("research", topics.ToArray()));

        Assert.Equal(["ResearchDef 't0': research requirements form a loop."], LoopMessages(result));
    }

    [Fact]
    public void LockedByResearchHoldsUnlocksWildlifePartsAndSpecialStructures()
    {
        // The GameData is created here and passed in because this load fails, and the test still
        // has to inspect the tables afterwards.
        var data = new GameData();
        var result = DataTestLoad.Load(data,
            DataTestLoad.File("hulls", DataTestLoad.Hull, """{ "id": "slime_body", "health": 10, "buildWork": 1, "wildlife": true }"""),
            DataTestLoad.File("plating", DataTestLoad.Plating, """{ "id": "slime_skin", "armor": 1, "tag": "S", "wildlife": true }"""),
            DataTestLoad.File("weapons", DataTestLoad.Weapon),
            DataTestLoad.File("structures", """{ "id": "hq", "startOnly": true }""", """{ "id": "annex", "upgradeOnly": true }""", """{ "id": "lab" }"""),
            DataTestLoad.File("templates", """{ "id": "slime", "wildlife": true }"""),
            DataTestLoad.File("research", """{ "id": "r", "unlocks": { "plating": [ "plate" ], "hulls": [ "slime_body" ] } }"""));

        Assert.Contains("ResearchDef 'r': 'slime_body' is wildlife only and can't be unlocked.", result.Errors);
        Assert.False(result.Success);
        // Sorting makes the comparison independent of the set's own order. "lab", an ordinary
        // structure, and "slime_skin", a wildlife plating that no topic names, are both absent
        // from the expected ids.
        string[] locked = data.LockedByResearch.Select(d => d.Id).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["annex", "hq", "plate", "slime", "slime_body"], locked);
        Assert.Contains(data.Hulls.Get("slime_body"), data.LockedByResearch);
        Assert.DoesNotContain(data.Hulls.Get("hull"), data.LockedByResearch);
    }

    /// <summary>
    /// Filters by the ending because the research entries are minimal and may draw other errors;
    /// the loop tests then depend only on this message.
    /// </summary>
    private static List<string> LoopMessages(DataLoadResult<GameData> result) =>
        result.Errors.Where(e => e.EndsWith("research requirements form a loop.", StringComparison.Ordinal)).ToList();
}
