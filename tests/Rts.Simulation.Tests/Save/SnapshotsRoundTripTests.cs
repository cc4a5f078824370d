using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Save;

/// <summary>
/// A match saved mid-play through the mission file and restored carries on exactly as the original: same state at
/// once, and the same state after more ticks of the same plan.
/// </summary>
public class SnapshotsRoundTripTests
{
    [Theory]
    [InlineData(1199)]
    [InlineData(2699)]
    public void ARestoredMatchPlaysOnLikeTheOriginal(int saveAt)
    {
        GameSimulation original = SaveTestMatch.Start();
        SaveTestMatch.Run(original, saveAt);
        SimSnapshot snapshot = Snapshots.Capture(original);
        Assert.NotEmpty(snapshot.Commands);

        string json = new MissionSave { PlanetName = "Kessel", Seed = ulong.MaxValue, Sim = snapshot }.ToJson();
        GameSimulation restored = Snapshots.Restore(AssetsCoreData.Data, MissionSave.FromJson(json).Sim);

        Assert.Equal(original.CurrentTick, restored.CurrentTick);
        Assert.Equal(original.ComputeStateHash(), restored.ComputeStateHash());
        Assert.Equal(json, new MissionSave { PlanetName = "Kessel", Seed = ulong.MaxValue, Sim = Snapshots.Capture(restored) }.ToJson());

        for (int step = 0; step < 8; step++)
        {
            SaveTestMatch.Run(original, 100);
            SaveTestMatch.Run(restored, 100);
            Assert.True(original.ComputeStateHash() == restored.ComputeStateHash(), $"the matches part at tick {original.CurrentTick}");
        }
    }

    // A unit may queue orders without end. Its save loads in time that grows with the length of its queues: with
    // work that grew with their square, these 200,000 orders (and as many to resume) would take minutes.
    [Fact]
    public void AUnitWithAVeryLongOrderListSavesAndLoadsWhole()
    {
        const int Length = 200_000;
        GameSimulation original = SaveTestWorld.Create();
        Unit scout = original.Entities.All.OfType<Unit>().Single(u => u.Owner == 1 && u.Wild.Creature == null);
        for (int i = 0; i < Length; i++)
        {
            scout.Orders.Add(i % 2 == 0 ? Order.Move(new TileCoord(i % 16, i / 16 % 16).Center) : Order.Attack(1 + i % 9));
            scout.Repair.ResumeOrders.Add(Order.Move(new TileCoord(i / 16 % 16, i % 16).Center));
        }

        byte[] file = System.Text.Encoding.UTF8.GetBytes(new MissionSave { Sim = Snapshots.Capture(original) }.ToJson());
        GameSimulation restored = Snapshots.Restore(AssetsCoreData.Data, MissionSave.FromFile(file).Sim);

        Unit back = restored.Entities.All.OfType<Unit>().Single(u => u.Id == scout.Id);
        Assert.Equal((Length + 1, Length), (back.OrderQueue.Count, back.Repair.ResumeOrders.Count));
        Assert.Equal(scout.OrderQueue[Length], back.OrderQueue[Length]);
        Assert.Equal(original.ComputeStateHash(), restored.ComputeStateHash());
    }

    // Mission files kept from earlier versions must still load into the match they held (its state hash pinned
    // when it was saved) and write back to the very same text. The first is from before the writer was made at
    // build time; the second was saved while every unit detail was one flat list, and holds a miner, a builder on
    // road work, an automatic hauler, a repair unit on its trip, a burrowing digger and a sized three-eyed mender,
    // so each detail of a unit carries a value other than its default; the third holds a value other than its
    // default in every member the game saves (see EveryFieldMission).
    [Theory]
    [InlineData("older-mission.json", 3292034182u)]
    [InlineData("unit-details-mission.json", 2017266994u)]
    [InlineData(EveryFieldMission.File, 1349198619u)]
    public void AMissionFileOfAnEarlierVersionLoadsAndWritesBackUnchanged(string file, uint hash)
    {
        string older = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Save", "Fixtures", file));

        MissionSave save = MissionSave.FromJson(older);
        GameSimulation restored = Snapshots.Restore(AssetsCoreData.Data, save.Sim);

        Assert.Equal(hash, restored.ComputeStateHash());
        save.Sim = Snapshots.Capture(restored);
        Assert.Equal(older, save.ToJson());
        var bytes = new System.Buffers.ArrayBufferWriter<byte>();
        save.WriteTo(bytes);
        Assert.Equal(older, System.Text.Encoding.UTF8.GetString(bytes.WrittenSpan));
    }

    // The mission with every member set is made again the way it was made when it was kept, and every member of
    // every record the file has holds a value other than its default in it, but those the game only ever writes at
    // their default: the one cargo of older files, the tick of a miner or a building site seen or standing, and the
    // id of a miner or a site lost or of a place a builder was shot at.
    [Fact]
    public void TheMissionWithEveryMemberSetIsMadeAgainAndSetsEveryMember()
    {
        string kept = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Save", "Fixtures", EveryFieldMission.File));
        Assert.Equal(kept, EveryFieldMission.Create().ToJson());

        string[] neverSet =
        [
            "$.Sim.Ai[].BuildersShotAt[].Id", "$.Sim.Ai[].MinerLosses[].Id", "$.Sim.Ai[].MinersSeen[].Tick",
            "$.Sim.Ai[].MinersStood[].Tick", "$.Sim.Ai[].SiteLosses[].Id", "$.Sim.Ai[].SitesSeen[].Tick",
            "$.Sim.Entities[].Structure.Cargo",
            "$.Sim.Entities[].Structure.CargoLoaded",
        ];
        SortedSet<string> set = MemberValues.Set(kept);
        IEnumerable<string> unset = MemberValues.Places(FilledMission.Create().ToJson())
            .Where(place => !place.StartsWith("$.Sim.Players[].Vault.", StringComparison.Ordinal) && !set.Contains(place));
        Assert.Equal(neverSet, unset);
    }

    // The file's writer and its reader's model are separate code over the same records: a member the writer
    // left out would be lost from every save, so for a busy match they must agree to the byte.
    [Fact]
    public void TheWriterWritesEveryMemberTheReaderKnows()
    {
        GameSimulation busy = SaveTestMatch.Start();
        SaveTestMatch.Run(busy, 1199);
        var save = new MissionSave
        {
            PlanetName = "Kessel", Seed = ulong.MaxValue, LocalPlayer = 1, WaterLevel = 4, Difficulty = DifficultyLevel.Veteran,
            PaletteSeed = -9, MoneyAtStart = 5000, TechBought = ["res_tracks"], SpentOnTech = 700, Sim = Snapshots.Capture(busy),
        };

        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(save, MissionFileContext.Default.MissionSave), save.ToJson());
    }

    // The same for a mission in which every member of every record holds a value, so a member added to a record
    // later and not to the writer shows here even where no test match fills it.
    [Fact]
    public void TheWriterWritesEveryMemberOfEveryRecord()
    {
        MissionSave save = FilledMission.Create();

        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(save, MissionFileContext.Default.MissionSave), save.ToJson());
    }

    // The autosave captures into the records of its last capture: whatever they held before, from a busier match or
    // an earlier tick, the file written is the one a fresh capture writes.
    [Fact]
    public void ACaptureIntoReusedBuffersWritesTheSameFileAsAFreshOne()
    {
        static string Text(SimSnapshot snapshot) => new MissionSave { Sim = snapshot }.ToJson();
        var buffers = new SnapshotBuffers();
        GameSimulation busy = SaveTestMatch.Start();
        SaveTestMatch.Run(busy, 1199);
        Assert.Equal(Text(Snapshots.Capture(busy)), Text(Snapshots.Capture(busy, buffers)));

        GameSimulation small = SaveTestWorld.Create();
        Assert.Equal(Text(Snapshots.Capture(small)), Text(Snapshots.Capture(small, buffers)));

        SaveTestMatch.Run(busy, 300);
        Assert.Equal(Text(Snapshots.Capture(busy)), Text(Snapshots.Capture(busy, buffers)));
    }

    [Fact]
    public void ACaptureSharesNothingWithTheMatchThatPlaysOn()
    {
        GameSimulation sim = SaveTestMatch.Start();
        SaveTestMatch.Run(sim, 2699);
        SimSnapshot snapshot = Snapshots.Capture(sim);
        string before = new MissionSave { Sim = snapshot }.ToJson();

        SaveTestMatch.Run(sim, 60);

        Assert.Equal(before, new MissionSave { Sim = snapshot }.ToJson());
        Assert.NotEqual(before, new MissionSave { Sim = Snapshots.Capture(sim) }.ToJson());
    }
}
