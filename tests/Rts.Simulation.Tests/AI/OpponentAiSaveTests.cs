/*
 * Checks that a commander's memory survives being captured in an AiSave, written as JSON and
 * restored, and that the state hash follows what has to be remembered. BusyCommander fills the
 * memory through the modules' setters; Json and Hash turn a record or a commander into one value
 * that can be compared. The round trips capture, restore and then capture or hash again, so a part
 * lost on the way shows as a difference. Other tests restore records with missing, damaged or
 * unknown values and check what is put back, dropped or refused.
 */
using System.Text.Json;
using Rts.Simulation.AI;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiSaveTests
{
    [Fact]
    public void ARestoredCommanderCapturesTheSameRecordAsTheOneSaved()
    {
        OpponentAi ai = BusyCommander();

        string first = Json(ai.CaptureState());
        // The whole way a save takes: record to text, text to record, record to commander and
        // back. Comparing the texts covers the order of the entries as well as their values; the
        // asserts below pin the values themselves, since two captures could agree and both be
        // wrong.
        string again = Json(OpponentAi.RestoreState(JsonSerializer.Deserialize<AiSave>(first, SnapshotJson.Settings)!).CaptureState());

        Assert.Equal(first, again);
        // Sets come out ascending whatever order they were filled in; the wave and the found bases keep theirs.
        AiSave record = ai.CaptureState();
        Assert.Equal([3, 9, 40], record.SeenStructures);
        Assert.Equal([12, 5, 8], record.Wave);
        Assert.Equal([new TileCoord(50, 9), new TileCoord(3, 44)], record.EnemyStarts);
        // Families keep the order in which they were set; sorted by name, the cannon would come
        // first.
        Assert.Equal(["wpn_rotary", "wpn_cannon"], record.FamilyFor.Select(p => p.Key));
        // The miners by ascending id; the losses oldest first, as they were noted.
        Assert.Equal([4, 19], record.MinersSeen!.Select(m => m.Id));
        // The order is that of the AddMinerLoss calls, not of the ticks: 3900 was noted first and
        // stays ahead of 3100.
        Assert.Equal([3900, 3100], record.MinerLosses!.Select(m => m.Tick));
        Assert.Equal(5200, record.NextGoldStrikeTick);
        // Site 30 was noted before site 2, so this order shows the sorting by id.
        Assert.Equal([2, 30], record.SitesSeen!.Select(m => m.Id));
        Assert.Equal([3300], record.SiteLosses!.Select(m => m.Tick));
        Assert.Equal([3250], record.BuildersShotAt!.Select(m => m.Tick));
        Assert.True(record.FirstArmyFielded);
    }

    // Each part of the build order's memory moves the state hash and comes back with a load.
    [Theory]
    [InlineData("site seen")]
    [InlineData("site lost")]
    [InlineData("builder shot at")]
    [InlineData("first army")]
    public void TheBuildOrdersMemoryIsInTheStateHash(string part)
    {
        var ai = new OpponentAi(1, AiDifficulty.Hard);
        // The hash of a fresh commander. Each row then changes one part of the memory, so a
        // difference can come only from that part.
        uint before = Hash(ai);

        switch (part)
        {
            case "site seen":
                ai.BuildOrder.SetSiteSeen(7, new WorldPos(300, 400));
                break;
            case "site lost":
                ai.BuildOrder.AddSiteLoss(new WorldPos(300, 400), 120);
                break;
            case "builder shot at":
                ai.BuildOrder.AddBuilderShotAt(new WorldPos(300, 400), 120);
                break;
            default:
                ai.BuildOrder.SetFirstArmyFielded();
                break;
        }

        Assert.NotEqual(before, Hash(ai));
        // Compares the changed commander with its restored copy: a part that is hashed but not
        // saved, or saved but not put back, would make the two differ.
        Assert.Equal(Hash(ai), Hash(OpponentAi.RestoreState(ai.CaptureState())));
    }

    [Fact]
    public void TheGoldStrikesRestIsInTheStateHash()
    {
        OpponentAi ai = BusyCommander();
        uint before = Hash(ai);

        // One tick later than the 5200 BusyCommander sets, the smallest change the hash has to
        // notice.
        ai.PatrolsAndRaids.SetNextGoldStrike(5201);

        Assert.NotEqual(before, Hash(ai));
        Assert.Equal(Hash(ai), Hash(OpponentAi.RestoreState(ai.CaptureState())));
    }

    [Fact]
    public void TheRecordSharesNoCollectionWithTheCommander()
    {
        OpponentAi ai = BusyCommander();
        AiSave record = ai.CaptureState();

        // Changes the commander after the capture, passing its present strength and all-in state
        // again so that the wave's units are what differs. If the record held the same
        // collections, the new wave, structure 1 and the third family would show up in it.
        ai.Army.SendOut([99], ai.Army.WaveLaunchStrength, ai.Army.AllIn);
        ai.RememberStructure(1);
        ai.Designs.SetFamily("wpn_mortar", 7);

        Assert.Equal([12, 5, 8], record.Wave);
        Assert.Equal([3, 9, 40], record.SeenStructures);
        Assert.Equal(2, record.FamilyFor.Count);
    }

    [Theory]
    [InlineData(AiPersonality.Turtle, AiDifficulty.Normal, 10, 6)]
    [InlineData(AiPersonality.Rusher, AiDifficulty.Hard, 4, 0)]
    [InlineData(AiPersonality.Balanced, AiDifficulty.Easy, 10, 2)]
    public void SettingsComeFromDifficultyAndPersonalityAppliedOnce(AiPersonality personality, AiDifficulty difficulty,
        int waveSize, int maxTowers)
    {
        var ai = new OpponentAi(1, difficulty);
        ai.SetPersonality(personality);

        // Restored twice on purpose. If a restore applied the personality on top of settings it
        // had already changed, wave size and towers would drift further with each load.
        OpponentAi restored = OpponentAi.RestoreState(OpponentAi.RestoreState(ai.CaptureState()).CaptureState());

        Assert.Equal(waveSize, restored.WaveSize);
        Assert.Equal(maxTowers, restored.MaxTowers);
        Assert.Equal(personality, restored.Personality);
    }

    [Fact]
    public void RoadClaimsAreWrittenByRowThenColumn()
    {
        var ai = new OpponentAi(0, AiDifficulty.Normal);
        ai.Placement.ClaimRoad(new TileCoord(5, 2), 1);
        ai.Placement.ClaimRoad(new TileCoord(1, 3), 2);
        ai.Placement.ClaimRoad(new TileCoord(4, 2), 1);

        // The second coordinate is compared first: both claims in row 2 come before the one in row
        // 3, and within row 2 column 4 comes before 5, although (5, 2) was claimed first.
        Assert.Equal([new TileCoord(4, 2), new TileCoord(5, 2), new TileCoord(1, 3)],
            ai.CaptureState().RoadsClaimed!.Select(c => c.Tile));
    }

    [Fact]
    public void AnOlderRecordWithoutSetsStatusOrClaimsRestoresThemEmpty()
    {
        // The record names only a few fields. Those have to come back as written, and the missing
        // ones must become empty collections, zeros or an empty text instead of null.
        AiSave record = JsonSerializer.Deserialize<AiSave>(
            "{\"Player\":2,\"Difficulty\":1,\"Personality\":2,\"Wave\":[4],\"Attacking\":true,\"FamilyFor\":[{\"Key\":\"wpn_cannon\",\"Value\":3}]}",
            SnapshotJson.Settings)!;

        OpponentAi ai = OpponentAi.RestoreState(record);

        Assert.Empty(ai.PatrolsAndRaids.Raiders);
        Assert.Empty(ai.SeenStructures);
        Assert.Empty(ai.Placement.RoadsClaimed);
        Assert.Empty(ai.Miners.MinersSeen);
        Assert.Empty(ai.Miners.MinerLosses);
        Assert.Empty(ai.BuildOrder.SitesSeen);
        Assert.Empty(ai.BuildOrder.SiteLosses);
        Assert.Empty(ai.BuildOrder.BuildersShotAt);
        Assert.False(ai.BuildOrder.FirstArmyFielded);
        Assert.Equal(0, ai.Miners.ExplorerId);
        Assert.Equal(0, ai.Army.BeatenStrength);
        Assert.Equal(0, ai.PatrolsAndRaids.NextGoldStrikeTick);
        Assert.Equal("", ai.Status);
        Assert.Equal([4], ai.Army.Wave);
        Assert.True(ai.Army.Attacking);
        Assert.Equal(3, ai.Designs.FamilyFor["wpn_cannon"]);
        // The exception among the missing numbers: this tick is -1 after a restore, not 0.
        Assert.Equal(-1, ai.Towers.GuardOrderedTick);
        Assert.Empty(ai.Designs.Favoured);
    }

    [Fact]
    public void ATimeThatOnlyMattersWithinItsThinkDoesNotChangeTheStateHash()
    {
        OpponentAi ai = BusyCommander();
        uint before = Hash(ai);

        // Neither of these two values goes into the hash, so it has to stay the same both here and
        // after a round trip.
        ai.Towers.SetGuardOrderedTick(1234);
        ai.Designs.AddFavoured("wpn_cannon");

        Assert.Equal(before, Hash(ai));
        Assert.Equal(before, Hash(OpponentAi.RestoreState(ai.CaptureState())));
    }

    // A damaged record loses only what can't be put back: missing entries, a family without a weapon and losses
    // beyond the most a commander keeps; a tile claimed twice keeps its last claim.
    [Fact]
    public void ADamagedMemoryLoadsWithoutTheEntriesItCantPutBack()
    {
        AiSave record = BusyCommander().CaptureState();
        record.RoadsClaimed.Insert(0, null!);
        // BusyCommander already claimed tile (7, 7) with rank 2. The later entry wins, so one
        // claim with rank 3 is left.
        record.RoadsClaimed.Add(new RoadClaimSave { Tile = new TileCoord(7, 7), Rank = 3 });
        record.FamilyFor.Insert(1, new KeyValuePair<string, int>(null!, 9));
        record.MinersSeen!.Add(null!);
        // BusyCommander leaves this list without entries, so it is set as a whole: one missing
        // entry and one that can be put back.
        record.MinersStood = [null!, new MinerMarkSave { Id = 6, At = new WorldPos(10, 20) }];
        // Adds the full maximum on top of the two losses already there, so the record holds two
        // more than a commander keeps.
        for (int i = 0; i < MinerModule.MaxMinerLosses; i++)
            record.MinerLosses!.Add(new MinerMarkSave { At = new WorldPos(i, i), Tick = 4000 + i });

        OpponentAi ai = OpponentAi.RestoreState(record);

        Assert.Equal(3, Assert.Single(ai.Placement.RoadsClaimed).Value);
        Assert.Equal(["wpn_rotary", "wpn_cannon"], ai.Designs.FamilyFor.Keys);
        Assert.Equal([4, 19], ai.Miners.MinersSeen.Keys);
        Assert.Equal(MinerModule.MaxMinerLosses, ai.Miners.MinerLosses.Count);
        Assert.Equal([3900, 3100, 4000], ai.Miners.MinerLosses.Take(3).Select(l => l.Tick));
        AiSave again = ai.CaptureState();
        Assert.Equal([6], again.MinersStood!.Select(m => m.Id));
        // The first entries are kept and the surplus is cut from the end. The two old losses take
        // two places, so the new ones run from i = 0 to the maximum - 3, which gives the last
        // tick.
        Assert.Equal(4000 + MinerModule.MaxMinerLosses - 3, again.MinerLosses![^1].Tick);
    }

    [Theory]
    [InlineData("{\"Player\":1,\"Difficulty\":7}", "unknown AI difficulty 7.")]
    [InlineData("{\"Player\":1,\"Personality\":9}", "unknown AI personality 9.")]
    public void ASaveWithAnUnknownDifficultyOrPersonalityIsRefused(string record, string reason)
    {
        SimSnapshot snapshot = SaveTestWorld.Snapshot();
        // Reading the record happens outside Assert.Throws and has to succeed with the unknown
        // number; it is Snapshots.Restore that refuses it.
        snapshot.Ai.Add(JsonSerializer.Deserialize<AiSave>(record, SnapshotJson.Settings)!);

        var error = Assert.Throws<SnapshotException>(() => Snapshots.Restore(AssetsCoreData.Data, snapshot));
        // Only the end of the message is compared, so the text in front of the reason may change
        // freely.
        Assert.EndsWith(reason, error.Message);
    }

    // A commander with something in every part of its memory, the sets filled out of order.
    private static OpponentAi BusyCommander()
    {
        var ai = new OpponentAi(1, AiDifficulty.Hard);
        ai.SetPersonality(AiPersonality.HoverRaider);
        ai.AddEnemyBase(new TileCoord(50, 9));
        ai.AddEnemyBase(new TileCoord(3, 44));
        // Deliberately out of order, as are the miners and sites below, so that the ascending
        // order in the record can't come from the order of filling.
        foreach (int id in new[] { 40, 3, 9 })
            ai.RememberStructure(id);
        ai.Scouting.SetScouts(enemy: 17);
        // The wave is not ascending either, but its order has to be kept: a capture that sorted it
        // would give 5, 8, 12.
        ai.Army.SendOut([12, 5, 8], 1800, goneAllIn: true);
        ai.Repairs.SendForRepair([21]);
        ai.Designs.SetWeaponRotation(6);
        ai.Designs.SetFamily("wpn_rotary", 5);
        ai.Designs.SetFamily("wpn_cannon", 6);
        ai.Army.SetGatherPoint(new WorldPos(3000, 2800));
        ai.Army.SetArmyPeak(9, 4410);
        ai.Army.SetTiming(nextWave: 6000, regroupUntil: 5000, bonus: 2, retreatCount: 1, beaten: 900);
        ai.Status = "pumps 1, plants 1, solar 0, labs 1, miners 2, army 9";
        ai.Flanks = ai.RetreatsDamaged = ai.Patrols = ai.Harasses = ai.Adapts = true;
        ai.PatrolsAndRaids.SetPatrol(30, index: 2, nextTick: 4500);
        ai.PatrolsAndRaids.SetRaid([33, 31], 70, nextTick: 4800);
        ai.Designs.AddSeenEnemy(80);
        ai.Targeting.Seed(flanking: [12]);
        ai.Targeting.Seed(pulled: [8]);
        ai.PatrolsAndRaids.SetPoolStrike([14], 90);
        ai.PatrolsAndRaids.SetNextGoldStrike(5200);
        ai.Scouting.SetScouts(gold: 15);
        ai.Placement.ClaimRoad(new TileCoord(7, 7), 2);
        ai.Placement.SetRoadClaimEpoch(2);
        ai.BuildOrder.SetDepotSpot(new WorldPos(5000, 700));
        ai.Targeting.Seed(search: 3);
        ai.Targeting.SetWatch(70, 340, 4200, [71, 66], 5900);
        ai.Miners.SetExplorer(19);
        ai.Miners.SetMinerSeen(19, new WorldPos(900, 400));
        ai.Miners.SetMinerSeen(4, new WorldPos(7000, 7100));
        ai.Miners.AddMinerLoss(new WorldPos(6000, 300), 3900);
        ai.Miners.AddMinerLoss(new WorldPos(200, 6400), 3100);
        ai.BuildOrder.SetSiteSeen(30, new WorldPos(8000, 900));
        // The same position as site 30 under another id: sites are told apart by id, and both
        // entries have to survive.
        ai.BuildOrder.SetSiteSeen(2, new WorldPos(8000, 900));
        ai.BuildOrder.AddSiteLoss(new WorldPos(7000, 700), 3300);
        ai.BuildOrder.AddBuilderShotAt(new WorldPos(6000, 800), 3250);
        ai.BuildOrder.SetFirstArmyFielded();
        return ai;
    }

    /// <summary>
    /// Uses the same settings as the tests' Deserialize calls, so that both directions follow the
    /// same rules.
    /// </summary>
    private static string Json(AiSave record) => JsonSerializer.Serialize(record, SnapshotJson.Settings);

    private static uint Hash(OpponentAi ai)
    {
        var hasher = new StateHasher();
        // The hasher is passed by ref, so what the commander adds ends up in this local one; the
        // result is read only after that.
        ai.AddToHash(ref hasher);
        return hasher.Hash;
    }
}
