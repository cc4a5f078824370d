/*
 * Checks a mission save in both directions: from objects to text for member order, kept defaults
 * and number form, and from text to objects for what is tolerated and what is refused. Reading
 * goes through MissionSave.FromJson, by way of Read when the text should load and Refusal when it
 * should not. The last tests bring in the simulation: Snapshots.Capture turns a GameSimulation
 * into a SimSnapshot, Snapshots.Restore builds a simulation from one, and PackBits and UnpackBits
 * convert flags to bytes and back.
 */
using System.Text.Json;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Save;

/// <summary>The mission file's JSON rules: what is written, in which order, and how damaged text is refused.</summary>
public class MissionSaveTests
{
    private static MissionSave Read(string json) => MissionSave.FromJson(json);

    /// <summary>
    /// Assert.Throws wants exactly SnapshotException, so a JsonException that slips out of FromJson
    /// fails the test too.
    /// </summary>
    private static string Refusal(string? json) => Assert.Throws<SnapshotException>(() => MissionSave.FromJson(json)).Message;

    [Fact]
    public void AnEmptyUnitStillWritesItsNonZeroDefaultsAndNoMissingIds()
    {
        string json = JsonSerializer.Serialize(new UnitSave(), SnapshotJson.Settings);

        // The empty list and the zero stand beside the non-zero defaults on purpose: a setting
        // that drops default values would lose them. Only the members in the next loop may be left
        // out.
        foreach (string member in new[] { "\"Strength\":100", "\"SlimeHealth\":100", "\"AssistTick\":-100", "\"WorkTick\":-100", "\"RaidPlayer\":-1", "\"Orders\":[]", "\"Carried\":0" })
            Assert.Contains(member, json);
        foreach (string member in new[] { "\"Creature\"", "\"Item\"", "\"HullItem\"", "\"Template\"", "\"Movement\"" })
            Assert.DoesNotContain(member, json);
        // One space would mean indented or padded output, so this holds the compact form.
        Assert.DoesNotContain(" ", json);
    }

    [Fact]
    public void MembersAreWrittenInTheirFileOrder()
    {
        using JsonDocument document = JsonDocument.Parse(JsonSerializer.Serialize(new SimSnapshot { Map = new MapSave() }, SnapshotJson.Settings));

        // The sequences are compared in order, so moving, renaming or adding a written member
        // fails here. Map is set so that its own members can be listed below; its Tiles, Roads and
        // Heights are not written while unset.
        Assert.Equal(
            ["Version", "Tick", "RandomState", "PlayerCount", "NextEntityId", "Map", "Explored", "Players", "Entities",
                "NextProjectileId", "Projectiles", "GroundFires", "NextGroundFireId", "Ai", "Commands"],
            document.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["Width", "Height", "Palette", "RoadTypes", "Mirrored"],
            document.RootElement.GetProperty("Map").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void MissingNullAndLowerCaseMembersReadAsTheFileMeansThem()
    {
        // One text mixes a name in other letter case, null for members that can't hold null, null
        // for an object, and an unknown member with nested content that must be skipped whole.
        MissionSave save = Read("{\"planetname\":\"Kessel\",\"Difficulty\":null,\"Sim\":{\"Tick\":7,\"NextGroundFireId\":null,\"Map\":null,\"Extra\":[1,{\"a\":null}]}}");

        Assert.Equal("Kessel", save.PlanetName);
        Assert.Equal(DifficultyLevel.Regular, save.Difficulty);
        // Version is absent and NextGroundFireId is null; both keep the value a new SimSnapshot
        // has, here the current version and 1.
        Assert.Equal((SimSnapshot.CurrentVersion, 7, 1), (save.Sim!.Version, save.Sim.Tick, save.Sim.NextGroundFireId));
        Assert.Null(save.Sim.Map);
    }

    [Fact]
    public void TheLargestSeedIsWrittenAsAPlainNumberAndReadBackExactly()
    {
        // ulong.MaxValue is 2^64 - 1. It fits neither a long nor, exactly, a double, so a detour
        // through either type would change the seed.
        string json = new MissionSave { Seed = ulong.MaxValue, Sim = new SimSnapshot { RandomState = ulong.MaxValue - 1 } }.ToJson();

        Assert.Contains("\"Seed\":18446744073709551615", json);
        Assert.Equal((ulong.MaxValue, ulong.MaxValue - 1), (Read(json).Seed, Read(json).Sim!.RandomState));
    }

    [Theory]
    [InlineData("[5,null]", 5, 0)]
    [InlineData("[ -3 , 4 ]", -3, 4)]
    public void APositionIsAPairOfIntegers(string pair, int x, int y)
    {
        // A null coordinate reads as 0, so [5,null] gives (5, 0); spaces and signs are allowed.
        MissionSave save = Read("{\"Sim\":{\"Entities\":[{\"Position\":" + pair + "}]}}");

        Assert.Equal(new WorldPos(x, y), save.Sim!.Entities[0].Position);
    }

    /// <summary>
    /// The rows cover a non-array, wrong lengths, text, a fraction, a nested array and overflow.
    /// 4294967296 is 2^32, which an unchecked cast to int would turn into 0.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("{}")]
    [InlineData("[1,2,3]")]
    [InlineData("[1]")]
    [InlineData("[]")]
    [InlineData("[\"1\",2]")]
    [InlineData("[1.5,2]")]
    [InlineData("[1,[2]]")]
    [InlineData("[4294967296,2]")]
    public void AnythingElseWhereAPositionBelongsIsADamagedSave(string pair)
    {
        string json = "{\"Sim\":{\"Entities\":[{\"Position\":" + pair + "}]}}";

        Assert.Equal("Can't load the mission: the saved mission is damaged: expected [x, y].", Refusal(json));
    }

    /// <summary>
    /// Absent text, blank text and valid JSON without a Sim share one message, which says empty
    /// rather than damaged.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n ")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"Sim\":null}")]
    public void TextWithoutASimulationIsAnEmptySave(string? json) =>
        Assert.Equal("Can't load the mission: the saved mission is empty.", Refusal(json));

    [Theory]
    [InlineData("{\"Sim\":{}")]
    [InlineData("{\"Sim\":{}}}")]
    [InlineData("{\"Sim\":{\"Tick\":\"7\"}}")]
    [InlineData("{\"Seed\":-1,\"Sim\":{}}")]
    [InlineData("{\"Sim\":{\"Tick\":1e3}}")]
    [InlineData("{\"Sim\":{\"Map\":{\"Tiles\":\"%%\"}}}")]
    [InlineData("{\"Sim\":{\"Players\":{}}}")]
    [InlineData("[1,2]")]
    [InlineData("{\"Sim\":{}} // saved")]
    [InlineData("{\"PlanetName\":\"\\ud800\",\"Sim\":{}}")] // half of a surrogate pair in a value
    [InlineData("{\"PlanetName\":\"Ok\",\"\\udc00x\":1,\"Sim\":{}}")] // ... in a member name
    [InlineData("{\"Sim\":{\"Commands\":[{\"Type\":\"\\ud800\"}]}}")] // ... deep inside
    public void TextTheReaderRejectsIsADamagedSave(string json) =>
        Assert.StartsWith("Can't load the mission: the saved mission is damaged: ", Refusal(json));

    [Fact]
    public void ASmallMapHasOneByteAndOneRoadPerTileAndAHeightPerCorner()
    {
        // A grid of 3 by 2 has 3 * 2 = 6 tiles and (3 + 1) * (2 + 1) = 12 corners.
        GameSimulation sim = new(AssetsCoreData.Data, new MapGrid(3, 2, [AssetsCoreData.Data.TerrainTypes.Get("grass")]), 1, 1);

        MapSave map = Snapshots.Capture(sim).Map!;

        Assert.Equal((6, 6, 12), (map.Tiles!.Length, map.Roads!.Length, map.Heights!.Length));
    }

    [Fact]
    public void ExploredFlagsArePackedLowestBitFirst()
    {
        var flags = new bool[10];
        flags[0] = flags[9] = true;

        byte[] packed = Snapshots.PackBits(flags);

        // Flag 0 is bit 0 of byte 0; flag 9 is bit 9 - 8 = 1 of byte 1, hence 0b10.
        Assert.Equal([0b1, 0b10], packed);
        // The count must be given because two bytes hold 16 bits and can't tell that only 10 were
        // packed. Flags beyond the bytes read as false, as the next line shows.
        Assert.Equal(flags, Snapshots.UnpackBits(packed, 10));
        Assert.Equal([true, false, false, false, false, false, false, false, false, false, false, false], Snapshots.UnpackBits([0b1], 12));
        Assert.Empty(Snapshots.UnpackBits(packed, 0));
    }

    [Fact]
    public void BlueprintsAreWrittenOnlyUnderABlueprintRuleEvenWhenNoneAreOwned()
    {
        GameSimulation sim = SaveTestWorld.Create();
        // An empty set still puts player 1 under the blueprint rule, while player 0 stays as the
        // test world made it. The file must keep null and [] apart, or NeedsBlueprints would come
        // back wrong for one of them.
        sim.Players[1].SetBlueprints([]);
        string json = new MissionSave { Sim = Snapshots.Capture(sim) }.ToJson();

        SimSnapshot read = Read(json).Sim!;
        GameSimulation restored = Snapshots.Restore(sim.Data, read);

        Assert.Null(read.Players[0].Blueprints);
        Assert.Equal([], read.Players[1].Blueprints);
        Assert.Equal((false, true), (restored.Players[0].NeedsBlueprints, restored.Players[1].NeedsBlueprints));
    }
}
