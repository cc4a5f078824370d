/*
 * Drives ProfileStore through writes and removals that fail and through files too damaged or too
 * large to read, checking the answers it gives, its state in memory and the files on disk.
 * Failures come either from StuckDisk, which makes a file immutable or the disk full, or from
 * store.Files.Fault, a function that returns the exception to raise for a path, or null to let it
 * pass. Background saves stay pending until a test calls RunHeldBackgroundTasks. A usual test sets
 * up a good state, breaks the disk, checks that nothing moved, then mends it and repeats the same
 * call.
 */
using System.Text;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Save;
using static Rts.Presentation.Tests.TestSupport.ProfileTestFiles;

namespace Rts.Presentation.Tests;

/// <summary>
/// Writes of the profile store that don't reach the disk: for real where the machine allows it (immutable files, a
/// full file system), else through the store's stand-in for a failing disk. Nothing is reported as saved that
/// isn't, and nothing changes in memory that the disk didn't take.
/// </summary>
public sealed class ProfileStoreFailedWriteTests : IDisposable
{
    /// <summary>
    /// Purchases put CouldntSave before the reason, while TrySaveMission and TrySave hand back the
    /// bare reason, so this constant fits only the checks on purchases.
    /// </summary>
    private const string DiskFull = ProfileStore.CouldntSave + "the disk is full.";

    /// <summary>
    /// Holding the background tasks lets a test look at the store between the start of a background
    /// save and its end.
    /// </summary>
    private readonly PresentationTestHost host = new(holdBackgroundTasks: true);
    private readonly StuckDisk disk = new();
    private readonly ProfileStore store = new();

    public void Dispose()
    {
        disk.Dispose();
        host.Dispose();
    }

    [ImmutableFilesFact]
    public void APurchaseWhoseProfileFileIsImmutableChangesNothingAndSaysWhy()
    {
        // The mending callback takes no argument, so the breaking one stores the path here. The
        // helper breaks the file before it mends it, which is why the value is set by the time
        // Release reads it.
        string? profileFile = null;
        // Only the start is compared, because the system's own message goes on with the path of
        // the file.
        PurchasesFailThenGoThrough(file => disk.Immutable(profileFile = file), () => disk.Release(profileFile!),
            reason => Assert.StartsWith(ProfileStore.CouldntSave + "access to the path", reason));
    }

    [Fact]
    public void APurchaseWhoseProfileFileCantBeReplacedChangesNothingAndSaysWhy()
    {
        // The fault matches the profile file's exact path and not its .tmp sibling, so writing the
        // temporary copy isn't what fails. The helper then checks that no such copy is left
        // behind.
        PurchasesFailThenGoThrough(
            file => store.Files.Fault = path => path == file ? new UnauthorizedAccessException("Access to the path is denied.") : null,
            () => store.Files.Fault = null,
            reason => Assert.Equal(ProfileStore.CouldntSave + "access to the path is denied.", reason));
    }

    [FullDiskFact]
    public void OnAFullDiskNoProfileIsMadeAndNoPurchaseTakenUntilThereIsRoom()
    {
        // Full returns the path of the file that takes up the room, so deleting that file is what
        // makes room again.
        string filler = disk.Full(ProfileStore.Root);

        Assert.Null(store.Create("Ann", out string? error));
        Assert.Equal("Couldn't create the profile: the disk is full.", error);
        Assert.Empty(store.All());

        File.Delete(filler);
        ProfileStore.Entry entry = store.Create("Ann", out _)!;
        // The money is changed in memory and then put on disk by TrySave while there is room. Both
        // sides therefore hold 100,000 before the disk fills, and the checks after the refused
        // purchase can compare each of them with that number.
        entry.Profile.Money = 100_000;
        Assert.True(entry.TrySaveMission(MissionSave.FromJson(Mission("Held")), out _));
        Assert.True(entry.TrySave(out _));
        filler = StuckDisk.Fill(ProfileStore.Root);
        ResearchDef topic = Topics().First();

        Assert.False(entry.BuyTech(topic, out string? reason));
        Assert.Equal(DiskFull, reason);
        Assert.Equal(100_000, entry.Profile.Money);
        Assert.Equal(100_000, PlayerProfile.FromJson(File.ReadAllText(Path.Combine(entry.Folder, ProfileStore.ProfileFile))).Money);
        Assert.Empty(Directory.EnumerateFiles(entry.Folder, "*" + ProfileStore.TempSuffix));

        File.Delete(filler);
        // The same entry and topic are used again, so this also shows that the refusal left
        // nothing behind that blocks a later purchase.
        Assert.True(entry.BuyTech(topic, out reason), reason);
        Assert.True(entry.Profile.Owns(topic));
    }

    // A disk that fills up part way through the mission's text fails the save as the full disk it is, leaves no
    // half-written copy and keeps the mission saved before.
    [FullDiskFact]
    public void AMissionThatOutgrowsTheRoomLeftFailsAndKeepsTheOneSavedBefore()
    {
        // The filler is deleted at once: this leaves the profiles on the disk that StuckDisk
        // prepared, with its room free for the first mission.
        File.Delete(disk.Full(ProfileStore.Root));
        ProfileStore.Entry entry = store.Create("Ann", out _)!;
        Assert.True(entry.TrySaveMission(MissionSave.FromJson(Mission("Held")), out _));
        string missionFile = Path.Combine(entry.Folder, ProfileStore.MissionFile);
        byte[] held = File.ReadAllBytes(missionFile);
        MissionSave big = BigMission("Big", 30_000); // about twice the room left
        string filler = Path.Combine(ProfileStore.Root, "filler");
        // All but 300,000 bytes of the free room is taken, so the big mission's write can start
        // but not finish. Its 30,000 ids alone need about 559,000 bytes with quotes and commas.
        // Real bytes are written because a length set on an empty file may take no room.
        using (var stream = new FileStream(filler, FileMode.CreateNew))
            stream.Write(new byte[new DriveInfo(ProfileStore.Root).AvailableFreeSpace - 300_000]);

        Assert.False(entry.TrySaveMission(big, out string? failure));
        Assert.Equal("the disk is full.", failure);
        Assert.Equal(held, File.ReadAllBytes(missionFile));
        Assert.Empty(Directory.EnumerateFiles(entry.Folder, "*" + ProfileStore.TempSuffix));
        Assert.Equal("Held", entry.LoadMission().PlanetName);

        File.Delete(filler);
        Assert.True(entry.TrySaveMission(big, out failure), failure);
        // The text is compared whole, so a file cut short would fail here even if the save had
        // reported success.
        Assert.Equal(big.ToJson(), File.ReadAllText(missionFile));
    }

    // A read-only profile (its damaged file couldn't be kept aside) never writes its file, so a purchase is refused
    // rather than made in memory only.
    [Fact]
    public void APurchaseOnAReadOnlyProfileIsRefused()
    {
        ProfileStore.Entry entry = store.Create("Roy", out _)!;
        entry.Profile.Money = 100_000;
        // Set by hand here; a load sets it when a damaged profile file can't be kept aside.
        entry.ReadOnly = true;

        Assert.False(entry.BuyTech(Topics().First(), out string? reason));
        Assert.Equal(ProfileStore.CouldntSave + ProfileStore.ReadOnlyReason, reason);
        Assert.Equal(100_000, entry.Profile.Money);
        // TrySave gives the bare reason, where BuyTech just above put CouldntSave before the same
        // text.
        Assert.False(entry.TrySave(out string? failure));
        Assert.Equal(ProfileStore.ReadOnlyReason, failure);
    }

    // The three purchases of the menus, each refused while the profile's file can't be written: the money, the
    // blueprints and the saved mission's spending stay as they were, in memory and on disk. Once the file takes
    // writes again each goes through and is charged to the mission.
    private void PurchasesFailThenGoThrough(Action<string> breakFile, Action mendFile, Action<string> checkReason)
    {
        ProfileStore.Entry entry = store.Create("Ann", out _)!;
        // Two different topics are needed: the first is bought as a blueprint, and the second is
        // owned from the start so that it can go into the memory bank.
        ResearchDef[] topics = Topics().Take(2).ToArray();
        HqUpgrade upgrade = HqUpgrades.All.First();
        entry.Profile.Money = 1_000_000;
        entry.Profile.Research!.Add(topics[1].Id);
        // Both files must be written before breakFile runs, as their texts are read below as the
        // state that each refused purchase has to leave untouched.
        Assert.True(entry.TrySave(out _));
        Assert.True(entry.TrySaveMission(MissionSave.FromJson(Mission("Held")), out _));
        string profileFile = Path.Combine(entry.Folder, ProfileStore.ProfileFile);
        string missionFile = Path.Combine(entry.Folder, ProfileStore.MissionFile);
        string profileText = File.ReadAllText(profileFile), missionText = File.ReadAllText(missionFile);
        // Buy makes the attempt and Made looks for its result in the profile in memory. Tuple
        // elements are evaluated left to right, so the purchase has set r by the time r is read as
        // the second element.
        var purchases = new (string What, Func<(bool, string?)> Buy, Func<bool> Made)[]
        {
            ("blueprint", () => (entry.BuyTech(topics[0], out string? r), r), () => entry.Profile.Owns(topics[0])),
            ("headquarters", () => (entry.BuyHq(upgrade, out string? r), r), () => entry.Profile.HqLevel(upgrade.Id) == 1),
            ("memory bank", () => (entry.KeepTech(topics[1], out string? r), r), () => entry.Profile.IsPermanent(topics[1])),
        };

        // Only the profile file is broken. The mission file can still be written, so its unchanged
        // text below shows that a refused purchase isn't charged to the mission.
        breakFile(profileFile);
        foreach ((string what, Func<(bool, string?)> buy, Func<bool> made) in purchases)
        {
            (bool bought, string? reason) = buy();

            Assert.False(bought, what);
            checkReason(reason!);
            Assert.False(made(), what);
            Assert.Equal(1_000_000, entry.Profile.Money);
            Assert.Equal(profileText, File.ReadAllText(profileFile));
            Assert.Equal(missionText, File.ReadAllText(missionFile));
            Assert.Empty(Directory.EnumerateFiles(entry.Folder, "*" + ProfileStore.TempSuffix));
        }

        mendFile();
        // The same delegates run a second time, in the same order, now that the file takes writes.
        foreach ((string what, Func<(bool, string?)> buy, Func<bool> made) in purchases)
        {
            (bool bought, string? reason) = buy();
            Assert.True(bought, what + ": " + reason);
            Assert.True(made(), what);
        }

        // The cost is taken from the money that is gone, not from a price list, so the check holds
        // when prices change. The 1,000,000 has to cover all three purchases.
        long spent = 1_000_000 - entry.Profile.Money;
        Assert.True(spent > 0);
        Assert.Equal(entry.Profile.Money, PlayerProfile.FromJson(File.ReadAllText(profileFile)).Money);
        // The mission's total must equal the three prices together, which means a purchase charged
        // twice or left out shows up here.
        Assert.Equal(spent, entry.LoadMission().SpentOnTech);
    }

    [ImmutableFilesFact]
    public void AProfileWhoseFileCantBeRemovedStaysWholeListedAndUsable()
    {
        ProfileStore.Entry entry = store.Create("Bea", out _)!;
        Assert.True(entry.TrySaveMission(MissionSave.FromJson(Mission("Kept")), out _));
        Assert.True(entry.TrySaveMission(MissionSave.FromJson(Mission("Kept")), out _)); // a backup too
        // GetFiles promises no order, so the paths are sorted here and again in StaysWhole before
        // the two lists are compared.
        string[] files = Directory.GetFiles(entry.Folder).Order().ToArray();
        string profileFile = Path.Combine(entry.Folder, ProfileStore.ProfileFile);
        // Marked as last used so that both outcomes can be seen: the failed removal has to keep
        // the mark and the one that succeeds has to clear it.
        store.LastUsed = "Bea";
        disk.Immutable(profileFile);

        Assert.False(store.TryDelete(entry, out string? failure));
        Assert.StartsWith("access to the path", failure);
        StaysWhole(entry, files);

        disk.Release(profileFile);
        Assert.True(store.TryDelete(entry, out failure), failure);
        Assert.False(Directory.Exists(entry.Folder));
        Assert.Null(store.LastUsed);
    }

    // The first file a removal reaches and the last (the profile's own) failing alike leave every file in place.
    [Theory]
    [InlineData(ProfileStore.MissionFile + ProfileStore.BackupSuffix)]
    [InlineData(ProfileStore.ProfileFile)]
    public void ARemovalStoppedAtAnyFileLeavesTheProfileWhole(string stuck)
    {
        ProfileStore.Entry entry = store.Create("Bea", out _)!;
        Assert.True(entry.TrySaveMission(MissionSave.FromJson(Mission("Kept")), out _));
        // The second save turns the first into the mission's backup. Without it the backup file
        // named in the first case wouldn't exist, and the fault would have nothing to stop.
        Assert.True(entry.TrySaveMission(MissionSave.FromJson(Mission("Kept")), out _));
        string[] files = Directory.GetFiles(entry.Folder).Order().ToArray();
        store.LastUsed = "Bea";
        // The fault compares the file name alone, so it strikes in whatever folder the file is
        // when the store reaches it.
        store.Files.Fault = path => Path.GetFileName(path) == stuck ? new IOException("Device or resource busy") : null;

        Assert.False(store.TryDelete(entry, out string? failure));
        // The exception's message is shown with its first letter lowered and a full stop added:
        // "Device or resource busy" becomes "device or resource busy."
        Assert.Equal("device or resource busy.", failure);
        StaysWhole(entry, files);
    }

    /// <summary>
    /// Checks a profile after a failed removal. The caller must have saved a mission on planet
    /// "Kept", set LastUsed to "Bea" and sorted the files. The entry is listed anew through All, so
    /// the answer comes from the folder on disk and not from the entry the caller holds.
    /// </summary>
    private void StaysWhole(ProfileStore.Entry entry, string[] files)
    {
        Assert.Equal(files.Select(Path.GetFileName), Directory.GetFiles(entry.Folder).Order().Select(Path.GetFileName));
        ProfileStore.Entry listed = Assert.Single(store.All());
        Assert.Equal(entry.Name, listed.Name);
        Assert.Null(listed.Problem);
        Assert.True(listed.HasMission);
        Assert.Equal("Kept", listed.LoadMission().PlanetName);
        Assert.Equal("Bea", store.LastUsed);
    }

    [Fact]
    public void AMissionThatCantBeAbandonedStaysToContinue()
    {
        ProfileStore.Entry entry = store.Create("Cid", out _)!;
        Assert.True(entry.TrySaveMission(MissionSave.FromJson(Mission("Kept")), out _));
        // The suffixes for backup and temporary copies come after the file name, so EndsWith hits
        // only the mission file itself.
        store.Files.Fault = path => path.EndsWith(ProfileStore.MissionFile, StringComparison.Ordinal) ? new IOException("Read-only file system") : null;

        Assert.False(entry.TryDeleteMission(out string? failure));
        Assert.Equal("read-only file system.", failure);
        Assert.True(entry.HasMission);
        Assert.Equal("Kept", entry.MissionPlanet);

        // With the fault gone the same entry can abandon the mission, so the failed attempt didn't
        // leave it stuck.
        store.Files.Fault = null;
        Assert.True(entry.TryDeleteMission(out _));
        Assert.False(entry.HasMission);
    }

    // The background save tells its outcome once it has finished: a write that failed, then one that reached the disk.
    [Fact]
    public void TheBackgroundSaveTellsWhetherItReachedTheDisk()
    {
        ProfileStore.Entry entry = store.Create("Dot", out _)!;
        // Only the mission's temporary copy fails, which is where its new text is written first.
        // The profile's own files could still be written.
        store.Files.Fault = path => path.EndsWith(ProfileStore.MissionFile + ProfileStore.TempSuffix, StringComparison.Ordinal)
            ? new IOException("No space left on device", 28)
            : null;
        string profileText = File.ReadAllText(Path.Combine(entry.Folder, ProfileStore.ProfileFile));
        // This makes memory differ from the disk. If the save wrote the profile although its
        // mission had failed, the comparison with profileText below would catch it.
        entry.Profile.Money = 500;

        Assert.True(entry.SaveInBackground(MissionSave.FromJson(Mission("Bg"))));
        // SaveInBackground returning true means only that the save was started. While the task is
        // held there is no outcome to take.
        Assert.False(store.TakeWriteOutcome(out _));
        host.Host.RunHeldBackgroundTasks();
        Assert.True(store.TakeWriteOutcome(out string? failure));
        Assert.Equal("the disk is full.", failure);
        // Taking an outcome uses it up, so a caller that asks again isn't told of the same failure
        // twice.
        Assert.False(store.TakeWriteOutcome(out _));
        Assert.Equal(profileText, File.ReadAllText(Path.Combine(entry.Folder, ProfileStore.ProfileFile)));
        Assert.False(entry.HasMission);

        store.Files.Fault = null;
        Assert.True(entry.SaveInBackground(MissionSave.FromJson(Mission("Bg"))));
        host.Host.RunHeldBackgroundTasks();
        Assert.True(store.TakeWriteOutcome(out failure));
        // TakeWriteOutcome returns true for a success as well; a null failure is what tells it
        // from a failed write.
        Assert.Null(failure);
        Assert.Equal("Bg", entry.LoadMission().PlanetName);
    }

    // Two games in one process each have a store: one's failing disk and running save are not the other's.
    [Fact]
    public void EachStoreKeepsItsOwnBackgroundSaveAndFailingDisk()
    {
        var other = new ProfileStore();
        ProfileStore.Entry dot = store.Create("Dot", out _)!;
        ProfileStore.Entry eve = other.Create("Eve", out _)!;
        // Set after both profiles are created, because a fault on all paths would also stop Create
        // in this store.
        store.Files.Fault = _ => new IOException("No space left on device", 28);

        Assert.True(dot.SaveInBackground(MissionSave.FromJson(Mission("Bg"))));
        Assert.True(store.IsWriting);
        Assert.False(other.IsWriting);
        // Both saves are started before either runs, so the pending one in the first store doesn't
        // make the second refuse.
        Assert.True(eve.SaveInBackground(MissionSave.FromJson(Mission("Ev"))));
        host.Host.RunHeldBackgroundTasks();

        Assert.True(store.TakeWriteOutcome(out string? failure));
        Assert.Equal("the disk is full.", failure);
        Assert.True(other.TakeWriteOutcome(out failure));
        Assert.Null(failure);
        Assert.False(dot.HasMission);
        Assert.Equal("Ev", eve.LoadMission().PlanetName);
    }

    // A folder where the profile's file should be is a damaged file like any other: the profile is listed with its
    // problem and its mission, and read from a backup when there is one.
    [Fact]
    public void AFolderInPlaceOfTheProfileFileListsTheProfileWithItsProblem()
    {
        string lone = Folder("ida");
        Directory.CreateDirectory(Path.Combine(lone, ProfileStore.ProfileFile));
        Write(lone, ProfileStore.MissionFile, Mission("Kept"));
        string backed = Folder("jo");
        Directory.CreateDirectory(Path.Combine(backed, ProfileStore.ProfileFile));
        Write(backed, ProfileStore.ProfileFile + ProfileStore.BackupSuffix, ProfileText("Jo", 700));

        List<ProfileStore.Entry> all = store.All();

        ProfileStore.Entry ida = all.Single(e => e.Folder == lone);
        // With no readable file to give a name, the profile goes by the name of its folder.
        Assert.Equal("ida", ida.Name);
        Assert.True(ida.ReadOnly);
        Assert.Equal("This profile's file is damaged and can't be read; nothing will be saved to it.", ida.Problem);
        Assert.Equal("Kept", ida.MissionPlanet);
        ProfileStore.Entry jo = all.Single(e => e.Folder == backed);
        // The 700 can only have come from the backup, as a folder stands where the main file would
        // be.
        Assert.Equal(700, jo.Profile.Money);
        Assert.Equal("This profile's file was damaged: it was read from its backup, so your latest progress may be lost.", jo.Problem);
    }

    [Fact]
    public void AProfileReadFromItsBackupBecauseItsFileIsMissingSaysSo()
    {
        // Neither folder gets a profile.json. One has only a backup, which may be out of date and
        // is reported; the other has only a temporary copy, which isn't.
        string folder = Folder("kay");
        Write(folder, ProfileStore.ProfileFile + ProfileStore.BackupSuffix, ProfileText("Kay", 700));
        Write(Folder("lee"), ProfileStore.ProfileFile + ProfileStore.TempSuffix, ProfileText("Lee", 800));

        List<ProfileStore.Entry> all = store.All();

        Assert.Equal("This profile's file was missing: it was read from its backup, so your latest progress may be lost.",
            all.Single(e => e.Name == "Kay").Problem);
        Assert.Null(all.Single(e => e.Name == "Lee").Problem); // the unfinished write is the newer text
    }

    // The home screen reads the planet of a mission however the loader reads the file: in any encoding it marks,
    // with its member names in any case or escaped, after members nested deep.
    public static TheoryData<string, string> PlanetFiles => new()
    {
        { "utf-8 mark", "{\"PlanetName\":\"K\u00e9ssel\",\"Sim\":{}}" },
        { "utf-16", "{\"PlanetName\":\"K\u00e9ssel\",\"Sim\":{}}" },
        { "utf-16 big", "{\"PlanetName\":\"K\u00e9ssel\",\"Sim\":{}}" },
        { "utf-32 big", "{\"PlanetName\":\"K\u00e9ssel\",\"Sim\":{}}" },
        { "plain", "{\"planetname\":\"K\u00e9ssel\",\"Sim\":{}}" },
        { "plain", "{\"\\u0050lanetName\":\"K\\u00e9ssel\",\"Sim\":{}}" },
        { "plain", "{\"Deep\":" + new string('[', 60) + new string(']', 60) + ",\"PlanetName\":\"K\u00e9ssel\",\"Sim\":{}}" },
        { "plain", "{\"Sim\":{\"PlanetName\":\"Inner\"},\"PlanetName\":\"K\u00e9ssel\"}" },
    };

    [Theory]
    [MemberData(nameof(PlanetFiles))]
    public void TheHomeScreenReadsThePlanetAsTheLoaderReadsTheFile(string form, string text)
    {
        // GetBytes doesn't write an encoding's mark, so the preamble is put in front by hand. Any
        // other form, such as "plain", is UTF-8 with no mark.
        byte[] file = form switch
        {
            "utf-8 mark" => [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text)],
            "utf-16" => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)],
            "utf-16 big" => [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)],
            "utf-32 big" => [.. new UTF32Encoding(true, true).GetPreamble(), .. new UTF32Encoding(true, true).GetBytes(text)],
            _ => Encoding.UTF8.GetBytes(text),
        };
        ProfileStore.Entry entry = store.Create("Eve", out _)!;
        // Written directly and not through the store, so the file holds exactly these bytes.
        File.WriteAllBytes(Path.Combine(entry.Folder, ProfileStore.MissionFile), file);

        // The home screen's name and the loader's must agree for each form. In the last case the
        // "Inner" name inside Sim must not be taken for the mission's own.
        Assert.Equal("K\u00e9ssel", entry.MissionPlanet);
        Assert.Equal("K\u00e9ssel", entry.LoadMission().PlanetName);
    }

    // Texts and files far larger than the game makes them are damage, found before they are read whole, and the
    // profile that starts afresh can still buy and save.
    [Fact]
    public void TextsAndFilesFarLargerThanTheGameWritesAreDamageNotFailures()
    {
        string longName = Folder("long");
        Write(longName, ProfileStore.ProfileFile, ProfileText("Kim").Replace("\"Kim\"", "\"" + new string('k', 200_000) + "\"", StringComparison.Ordinal));
        string huge = Folder("huge");
        // One byte over the limit is the smallest size refused. SetLength gives that size without
        // the test writing any content.
        using (var stream = new FileStream(Path.Combine(huge, ProfileStore.ProfileFile), FileMode.CreateNew))
            stream.SetLength(ProfileFiles.MaxProfileBytes + 1);

        List<ProfileStore.Entry> all = store.All();

        foreach (ProfileStore.Entry entry in all)
        {
            Assert.StartsWith("This profile's file was damaged: it starts again from nothing", entry.Problem);
            // A profile that starts afresh is not read-only, so once it has money the purchase
            // must be saved like any other.
            entry.Profile.Money = 100_000;
            Assert.True(entry.BuyTech(Topics().First(), out string? reason), reason);
        }

        // Both names come from the folders, since neither file gave one that could be used.
        Assert.Equal(["huge", "long"], all.Select(e => e.Name).Order());
        Assert.Contains("[Profile] " + Path.Combine(huge, ProfileStore.ProfileFile) + " is far larger than any profile; read as damaged.", host.Warnings);
    }

    [Fact]
    public void AMissionFarLargerThanTheGameWritesOrWithAPlanetNameTooLongIsDamaged()
    {
        ProfileStore.Entry entry = store.Create("Fin", out _)!;
        string missionFile = Path.Combine(entry.Folder, ProfileStore.MissionFile);
        // 25 letters is one more than the 24 allowed, so the name is refused although the JSON
        // itself is sound.
        File.WriteAllText(missionFile, Mission(new string('p', 25)));

        var failure = Assert.Throws<SnapshotException>(entry.LoadMission);
        Assert.Equal(SnapshotJson.DamagedReason + "the planet's name is longer than 24 characters. It is kept as mission.damaged.json.", failure.Reason);

        // CreateNew throws if the file exists, so this step relies on the failed load above having
        // moved the damaged mission.json aside.
        using (var stream = new FileStream(missionFile, FileMode.CreateNew))
            stream.SetLength(MissionSave.MaxFileBytes + 1);
        ProfileStore.Entry again = store.All().Single();
        Assert.Null(again.MissionPlanet);
        failure = Assert.Throws<SnapshotException>(again.LoadMission);
        // The number goes up to _2 because mission.damaged.json still holds the mission with the
        // long name.
        Assert.Equal(SnapshotJson.DamagedReason + "the file is far larger than any mission the game saves. It is kept as mission.damaged_2.json.", failure.Reason);
        Assert.False(again.HasMission);
    }

    // A mission whose text is bigger than a small disk's room.
    private static MissionSave BigMission(string planet, int bought)
    {
        // Adds ids running from "res_bought_0" to bought - 1. They only have to take up room in
        // the JSON and need not name real research.
        MissionSave mission = MissionSave.FromJson(Mission(planet));
        mission.TechBought.AddRange(Enumerable.Range(0, bought).Select(i => "res_bought_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return mission;
    }

    /// <summary>
    /// Leaves out topics that are owned from the start or that need others first, so a purchase
    /// refused in these tests is refused because of the disk and not the topic.
    /// </summary>
    private static IEnumerable<ResearchDef> Topics() => new CoreData().Get()!.Research.All.Where(t => !t.ResearchedAtStart && t.RequiresRefs.Count == 0);
}
