/*
 * Checks the everyday rules of ProfileStore and its entries: naming folders, creating, listing and
 * deleting profiles, saving at once or in the background, recovering damaged files and charging
 * purchases to a saved mission. Tests place files by hand with Folder and Write, then call All or
 * LoadMission, which do the recovery as they read. Each result is checked in the entry and again
 * in the files, and often in the host's warnings. A background save stays pending until
 * RunHeldBackgroundTasks is called or an immediate save has to wait for it.
 */
using Platform.Core;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Save;
using static Rts.Presentation.Tests.TestSupport.ProfileTestFiles;

namespace Rts.Presentation.Tests;

public class ProfileStoreTests : IDisposable
{
    private readonly PresentationTestHost host = new(holdBackgroundTasks: true);
    private readonly ProfileStore store = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each character that isn't an ASCII letter or digit becomes one underscore and capitals are
    /// lowered, so the six characters "../../" give six underscores. Names that Windows reserves
    /// for devices, such as con and LPT1, get an underscore at the end, and an empty name becomes
    /// "profile".
    /// </summary>
    [Theory]
    [InlineData("Ça va!", "_a_va_")]
    [InlineData("Bob", "bob")]
    [InlineData("..", "__")]
    [InlineData("../../etc", "______etc")]
    [InlineData("a/b\\c", "a_b_c")]
    [InlineData("C:", "c_")]
    [InlineData("con", "con_")]
    [InlineData("LPT1", "lpt1_")]
    [InlineData("", "profile")]
    public void FolderNamesKeepOnlyAsciiLettersAndDigitsAndStayInsideTheProfilesFolder(string name, string expected)
    {
        string folder = ProfileStore.NewFolder(name);

        Assert.Equal(Path.Combine(ProfileStore.Root, expected), folder);
        // GetFullPath resolves any ".." left in the path, so a name that climbed out of the
        // profiles folder would show a different parent here.
        Assert.Equal(Path.GetFullPath(ProfileStore.Root), Path.GetDirectoryName(Path.GetFullPath(folder)));
    }

    [Fact]
    public async Task PreparingTheFilesAheadWritesNothingAndLeavesNoWritePending()
    {
        await ProfileStore.PrepareFilesAhead();

        // The folder itself may exist after the preparation, as long as there is nothing in it.
        Assert.False(Directory.Exists(ProfileStore.Root) && Directory.EnumerateFileSystemEntries(ProfileStore.Root).Any());
        Assert.False(store.IsWriting);
        Assert.Empty(store.All());
    }

    [Fact]
    public void ATakenFolderNameGetsTheFirstFreeNumber()
    {
        Folder("bob");
        // Numbering starts at 2, and the answer depends on the folders that exist at the time of
        // the call. That is why "bob_2" has to be made before the next call gives "bob_3".
        Assert.Equal(Path.Combine(ProfileStore.Root, "bob_2"), ProfileStore.NewFolder("Bob"));
        Folder("bob_2");
        Assert.Equal(Path.Combine(ProfileStore.Root, "bob_3"), ProfileStore.NewFolder("Bob"));
    }

    [Fact]
    public void CreateSavesAtOnceAndAllListsByNameIgnoringCase()
    {
        // Made first although it sorts last, so a list in order of creation would fail the check
        // at the end.
        store.Create("zed", out _);
        var alice = store.Create("  Alice   Smith ", out string? error);

        Assert.Null(error);
        Assert.NotNull(alice);
        // Spaces at both ends are dropped and each run inside becomes one: "  Alice   Smith " is
        // kept as "Alice Smith".
        Assert.Equal("Alice Smith", alice!.Name);
        Assert.True(File.Exists(Path.Combine(alice.Folder, ProfileStore.ProfileFile)));
        Assert.Equal(1, alice.Profile.VaultCount(PlayerProfile.StarterItem));
        Assert.Equal(["Alice Smith", "zed"], store.All().Select(e => e.Name));
    }

    /// <summary>
    /// The last name has 21 letters, one over the limit, and the one made of spaces is empty once
    /// trimmed. The duplicate is found whatever its case, but the message repeats the name as it
    /// was typed.
    /// </summary>
    [Theory]
    [InlineData("alice", "There is already a profile called alice.")]
    [InlineData("   ", "Give the profile a name (up to 20 letters).")]
    [InlineData("abcdefghijklmnopqrstu", "Give the profile a name (up to 20 letters).")]
    public void CreateRefusesDuplicatesAndUnusableNames(string name, string expected)
    {
        store.Create("Alice", out _);

        Assert.Null(store.Create(name, out string? error));
        Assert.Equal(expected, error);
        // A refused name must leave no folder behind that would be listed as a second profile.
        Assert.Single(store.All());
    }

    [Fact]
    public void ADamagedProfileIsRecoveredFromItsTemporaryCopyAndTheDamagedFileKeptAside()
    {
        string folder = Folder("kim");
        string main = Write(folder, "profile.json", Damaged);
        Write(folder, "profile.json.tmp", ProfileText("Kim", 700));
        // With this name taken, the newly damaged file has to go to profile.damaged_2.json and the
        // older copy stays.
        Write(folder, "profile.damaged.json", "an older damaged copy");

        var entry = Assert.Single(store.All());

        Assert.Equal("Kim", entry.Name);
        Assert.Equal(700, entry.Profile.Money);
        // A temporary copy holds the newest text, so nothing was lost and the player is told
        // nothing; only the log mentions the recovery.
        Assert.Null(entry.Problem);
        Assert.Equal(Damaged, File.ReadAllText(Path.Combine(folder, "profile.damaged_2.json")));
        // The recovered text is written back as the main file, so the next load finds a good
        // profile.json.
        Assert.Equal(700, PlayerProfile.FromJson(File.ReadAllText(main)).Money);
        Assert.Contains("[Profile] " + main + " was missing or damaged; recovered it from profile.json.tmp.", host.Warnings);
    }

    // A profile file that is valid JSON but doesn't read as a profile is as damaged as a torn one: it is recovered
    // from its backup or kept aside with a problem shown, never read as an empty profile that the next saves would
    // write over every copy.
    [Theory]
    [InlineData("\"Money\": 900", "\"Money\": \"900\"")] // a number written as text
    [InlineData("\"Visits\": 0", "\"Visits\": 99999999999")] // out of range
    [InlineData("\"Money\":", "\"Monez\":")] // one flipped letter in a key
    [InlineData("\"Name\": \"Kim\"", "\"Name\": \"\\ud800\"")] // half of a surrogate pair
    [InlineData("\"Name\": \"Kim\"", "\"\\ud800\": 1, \"Name\": \"Kim\"")] // ... in a key
    [InlineData("\"Money\": 900", "\"Money\": 123456, \"Money\": 900")] // a key given twice
    [InlineData("\"Money\": 900", "\"Money\": 123456, \"money\": 900")] // ... in another case
    [InlineData("\"Name\": \"Kim\"", "\"Name\": \"Kim\", \"Other\": 1, \"Other\": 2")] // ... one the game doesn't know
    [InlineData("\"Vault\": {}", "\"Vault\": { \"item_command_flag\": 9, \"item_command_flag\": 1 }")] // ... in a map
    [InlineData("\"Name\": \"Kim\"", "\"Name\": \"Kimberly Ann Jones Sm\"")] // a name longer than a profile's may be
    [InlineData("\"Sector\": null", "\"Sector\": \"Alpha Beta Gamma Delta Eps\"")] // a sector longer than any
    public void AProfileFileOfTheWrongShapeTakesTheDamagedFilePath(string from, string to)
    {
        string good = ProfileText("Kim", 900);
        // Replace does nothing when it finds no match. Without this check a change in the
        // profile's format would leave the file sound and the case would no longer damage
        // anything.
        Assert.Contains(from, good);
        string damaged = good.Replace(from, to, StringComparison.Ordinal);

        // The same damage is put in two folders, one with a backup and one without, so each case
        // covers both the recovery and the fresh start.
        string recovered = Folder("kim");
        string main = Write(recovered, "profile.json", damaged);
        Write(recovered, "profile.json.bak", ProfileText("Kim", 700));
        string lost = Folder("lou");
        Write(lost, "profile.json", damaged);

        List<ProfileStore.Entry> all = store.All();

        ProfileStore.Entry fromBackup = all.Single(e => e.Folder == recovered);
        // The damaged text says 900 and the backup 700, so the amount tells which file was read.
        Assert.Equal(700, fromBackup.Profile.Money);
        Assert.Equal("This profile's file was damaged: it was read from its backup, so your latest progress may be lost (the damaged file is kept as profile.damaged.json).",
            fromBackup.Problem);
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(recovered, "profile.damaged.json")));
        Assert.Equal(700, PlayerProfile.FromJson(File.ReadAllText(main)).Money);
        Assert.Contains("[Profile] " + main + " was missing or damaged; recovered it from profile.json.bak.", host.Warnings);

        ProfileStore.Entry fresh = all.Single(e => e.Folder == lost);
        // With no copy to fall back on the profile starts from nothing, and the message names the
        // file in which the old text can still be found.
        Assert.Equal("This profile's file was damaged: it starts again from nothing (the old file is kept as profile.damaged.json).", fresh.Problem);
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(lost, "profile.damaged.json")));
    }

    [Fact]
    public void AProfileFileWithAKeyTheGameDoesNotKnowIsReadAsBefore()
    {
        string folder = Folder("kim");
        // One unknown key is let through, while the same kind of key given twice counts as damage
        // in the cases above.
        Write(folder, "profile.json", ProfileText("Kim", 900).Replace("\"Money\": 900", "\"Money\": 900, \"Hats\": 3", StringComparison.Ordinal));

        var entry = Assert.Single(store.All());

        Assert.Equal(900, entry.Profile.Money);
        Assert.Null(entry.Problem);
        Assert.False(File.Exists(Path.Combine(folder, "profile.damaged.json")));
    }

    [Fact]
    public void AFolderWithOnlyABackupIsListedAndOneWithoutProfileFilesIsNot()
    {
        Write(Folder("kept"), "profile.json.bak", ProfileText("Kept"));
        Write(Folder("empty"), "notes.txt", "nothing");

        var entry = Assert.Single(store.All());
        Assert.Equal("Kept", entry.Name);
        // Listing the profile also restored the main file from the backup. The other folder is
        // left out because notes.txt is no profile file.
        Assert.True(File.Exists(Path.Combine(entry.Folder, "profile.json")));
    }

    [Fact]
    public void AllThreeFilesDamagedStartsAFreshProfileAndKeepsTheFirstAside()
    {
        string folder = Folder("lee");
        // No profile.json is written here, so only the temporary copy and the backup can be tried,
        // and both are damaged.
        Write(folder, "profile.json.tmp", "tmp " + Damaged);
        Write(folder, "profile.json.bak", "bak " + Damaged);

        var entry = Assert.Single(store.All());

        Assert.Equal("lee", entry.Name);
        Assert.False(entry.ReadOnly);
        Assert.Equal("This profile's file was damaged: it starts again from nothing (the old file is kept as profile.damaged.json).", entry.Problem);
        // The text kept aside is the backup's, not the temporary copy's; the two prefixes are
        // there to tell them apart.
        Assert.Equal("bak " + Damaged, File.ReadAllText(Path.Combine(folder, "profile.damaged.json")));
        Assert.Equal("lee", PlayerProfile.FromJson(File.ReadAllText(Path.Combine(folder, "profile.json"))).Name);
    }

    [Fact]
    public void AProfileWhoseDamagedFileCannotBeCopiedIsReadOnlyButItsMissionIsStillSaved()
    {
        string folder = Folder("max");
        string main = Write(folder, "profile.json", Damaged);
        ProfileStore.Entry entry;
        // FileShare.None stops the store from opening the file while it lists the profiles, so it
        // can neither read the file nor copy it aside. The call to All has to stay inside this
        // block.
        using (new FileStream(main, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            entry = Assert.Single(store.All());
        }

        Assert.True(entry.ReadOnly);
        Assert.Equal("This profile's file is damaged and can't be read; nothing will be saved to it.", entry.Problem);
        Assert.Contains("[Profile] couldn't read " + main + "; left it as it is (read-only).", host.Warnings);

        // The lock is gone by now, so only the entry's ReadOnly mark keeps the damaged file from
        // being written over.
        entry.TrySave(out _);
        // The background save carries profile and mission together and is refused as a whole. The
        // mission alone can still be saved, as the next call does.
        Assert.False(entry.SaveInBackground(MissionSave.FromJson(Mission("Rho"))));
        entry.TrySaveMission(MissionSave.FromJson(Mission("Rho")), out _);

        Assert.Equal(Damaged, File.ReadAllText(main));
        Assert.Equal("Rho", entry.LoadMission().PlanetName);
        Assert.False(store.IsWriting);
    }

    [Fact]
    public void AWriteKeepsThePreviousTextAsBackupAndLeavesNoTemporaryFile()
    {
        var entry = store.Create("Ann", out _)!;
        string main = Path.Combine(entry.Folder, "profile.json");
        // Read before the second save, as this is the text that must turn up in the backup.
        string first = File.ReadAllText(main);

        entry.Profile.Money = 1234;
        entry.TrySave(out _);

        Assert.Equal(1234, PlayerProfile.FromJson(File.ReadAllText(main)).Money);
        Assert.Equal(first, File.ReadAllText(main + ".bak"));
        Assert.False(File.Exists(main + ".tmp"));
    }

    [Fact]
    public void TheBackgroundSaveWritesTheProfileAsItWasWhenStartedAndRefusesASecondSave()
    {
        var entry = store.Create("Bea", out _)!;
        entry.Profile.Money = 100;
        var mission = MissionSave.FromJson(Mission("Tau"));

        Assert.True(entry.SaveInBackground(mission));
        // Changed after the save was started, so the file must show 100. Writing 999 would mean
        // that the profile was read only when the task ran.
        entry.Profile.Money = 999;
        Assert.True(store.IsWriting);
        Assert.False(entry.SaveInBackground(mission));
        // The planet is known while the write is still pending, before any mission file is on
        // disk.
        Assert.Equal("Tau", entry.MissionPlanet);

        // The count of one shows that the refused second save didn't queue a task of its own.
        Assert.Equal(1, host.Host.RunHeldBackgroundTasks());
        Assert.False(store.IsWriting);
        Assert.Equal(100, PlayerProfile.FromJson(File.ReadAllText(Path.Combine(entry.Folder, "profile.json"))).Money);
        Assert.Equal("Tau", entry.LoadMission().PlanetName);
    }

    [Fact]
    public void AnImmediateSaveWaitsForThePendingBackgroundSave()
    {
        var entry = store.Create("Cy", out _)!;
        entry.Profile.Money = 5;
        entry.SaveInBackground(MissionSave.FromJson(Mission("Tau")));
        entry.Profile.Money = 6;

        // The pending save still holds money 5. If this call didn't finish it first, the older
        // text could land later, over the 6 written here.
        entry.TrySave(out _);

        Assert.False(store.IsWriting);
        Assert.Equal(6, PlayerProfile.FromJson(File.ReadAllText(Path.Combine(entry.Folder, "profile.json"))).Money);
        // The pending save was carried out and not dropped, since it alone had the mission to
        // write.
        Assert.True(File.Exists(Path.Combine(entry.Folder, "mission.json")));
    }

    [Fact]
    public void ALoneMissionBackupIsNoSavedMissionYetLoadMissionReadsIt()
    {
        var entry = store.Create("Dee", out _)!;
        Write(entry.Folder, "mission.json.bak", Mission("Old"));

        // HasMission and MissionPlanet don't count a backup as a saved mission, whereas
        // LoadMission also tries the copies beside the main file.
        Assert.False(entry.HasMission);
        Assert.Null(entry.MissionPlanet);
        Assert.Equal("Old", entry.LoadMission().PlanetName);
        Assert.Contains("[Profile] Dee's mission was missing or damaged; loaded mission.json.bak instead.", host.Warnings);
    }

    [Fact]
    public void ADamagedMissionLoadsFromItsTemporaryCopyAndAllDamagedRaisesTheMainFilesFailure()
    {
        var entry = store.Create("Eve", out _)!;
        Write(entry.Folder, "mission.json", Damaged);
        Write(entry.Folder, "mission.json.tmp", Mission("Tmp"));
        // An empty file counts as damaged too, so once the temporary copy is spoiled below, no
        // readable copy is left.
        Write(entry.Folder, "mission.json.bak", "");

        Assert.Equal("Tmp", entry.LoadMission().PlanetName);

        // Valid JSON, but an array and not a mission, so it is as unusable as torn text.
        Write(entry.Folder, "mission.json.tmp", "[]");
        var failure = Assert.Throws<SnapshotException>(entry.LoadMission);
        Assert.StartsWith(SnapshotException.Prefix + SnapshotJson.DamagedReason, failure.Message);
        Assert.EndsWith(" It is kept as mission.damaged.json.", failure.Message);

        // Every damaged copy is moved aside whole, so a new mission's saves can't write over them, and the
        // profile no longer offers the mission.
        Assert.False(entry.HasMission);
        Assert.Null(entry.MissionPlanet);
        // The copies are moved in the order main, temporary, backup, and each takes the next free
        // name: no number, then _2, then _3.
        Assert.Equal(Damaged, File.ReadAllText(Path.Combine(entry.Folder, "mission.damaged.json")));
        Assert.Equal("[]", File.ReadAllText(Path.Combine(entry.Folder, "mission.damaged_2.json")));
        Assert.Equal("", File.ReadAllText(Path.Combine(entry.Folder, "mission.damaged_3.json")));
        Assert.Equal("Can't load the mission: there is no saved mission.", Assert.Throws<SnapshotException>(entry.LoadMission).Message);

        // A second damaged mission later is kept beside the first, never over it.
        Write(entry.Folder, "mission.json", Damaged + "again");
        Assert.Throws<SnapshotException>(entry.LoadMission);
        Assert.Equal(Damaged, File.ReadAllText(Path.Combine(entry.Folder, "mission.damaged.json")));
        // The first three names are taken, so this one gets _4.
        Assert.Equal(Damaged + "again", File.ReadAllText(Path.Combine(entry.Folder, "mission.damaged_4.json")));
    }

    // Half of a surrogate pair escaped in a mission file is damage like any other: the home screen, reading the file
    // as the loader does, names no planet, the mission loads from a sibling, and with none the file is moved aside
    // instead of throwing, so a purchase then goes through with no mission to carry it.
    [Theory]
    [InlineData("{\"PlanetName\":\"\\ud800\",\"Sim\":{}}", null)] // in a value
    [InlineData("{\"\\udc00\":1,\"PlanetName\":\"Bad\",\"Sim\":{}}", null)] // in a key before the name
    public void AMissionWithHalfACharacterFallsBackLikeAnyDamagedMission(string damaged, string? planet)
    {
        var entry = store.Create("Gus", out _)!;
        entry.Profile.Money = 100000;
        Write(entry.Folder, "mission.json", damaged);
        Write(entry.Folder, "mission.json.bak", Mission("Bak"));

        Assert.Equal(planet, entry.MissionPlanet);
        // The load falls back to the backup and leaves the damaged main file where it is; it is
        // moved aside only when no copy can be read.
        Assert.Equal("Bak", entry.LoadMission().PlanetName);

        File.Delete(Path.Combine(entry.Folder, "mission.json.bak"));
        var failure = Assert.Throws<SnapshotException>(entry.LoadMission);
        Assert.StartsWith(SnapshotException.Prefix + SnapshotJson.DamagedReason, failure.Message);
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(entry.Folder, "mission.damaged.json")));
        ResearchDef topic = new CoreData().Get()!.Research.All.First(t => !t.ResearchedAtStart);
        // The failed load took the mission away, so there is none to charge. Had the damaged file
        // stayed in place, the purchase would have had to read it.
        Assert.True(entry.BuyTech(topic, out string? reason), reason);
    }

    [Fact]
    public void TheMissionPlanetIsReadFromTheFirstRootMemberWithoutReadingIntoTheSnapshot()
    {
        var entry = store.Create("Fay", out _)!;
        string filler = new string('x', 20000);
        // The wanted name comes after more than 20,000 characters, so reading only the head of the
        // file wouldn't find it. The names inside Sim, one of them a number, have to be passed
        // over, and of the two at the root the first counts.
        Write(entry.Folder, "mission.json",
            "{\"Sim\":{\"PlanetName\":\"inner\",\"Pad\":[\"" + filler + "\",{\"PlanetName\":1}]},\"PlanetName\":\"Outer\",\"PlanetName\":\"Second\"}");

        Assert.Equal("Outer", entry.MissionPlanet);
    }

    [Fact]
    public void HeadquartersAndMemoryBankPurchasesAreChargedToASavedMission()
    {
        var entry = store.Create("Gil", out _)!;
        // The mission must be saved before the purchases, as they are added to the mission file
        // that is there at the time.
        entry.TrySaveMission(MissionSave.FromJson(Mission("Held")), out _);
        entry.Profile.Money = 10_000_000;
        HqUpgrade upgrade = HqUpgrades.All[0];
        long firstPrice = upgrade.Prices[0];

        Assert.True(entry.BuyHq(upgrade, out _));
        Assert.Equal(firstPrice, entry.LoadMission().SpentOnTech);

        // Set straight to the top level so that the next purchase is refused for that reason. The
        // check after it shows that a refusal adds nothing to the mission's total.
        entry.Profile.Hq![upgrade.Id] = upgrade.MaxLevel;
        Assert.False(entry.BuyHq(upgrade, out string? reason));
        Assert.Equal(upgrade.Name + " is at its top level already.", reason);
        Assert.Equal(firstPrice, entry.LoadMission().SpentOnTech);

        GameData data = new CoreData().Get()!;
        ResearchDef? kept = null;
        foreach (ResearchDef topic in data.Research.All)
        {
            // KeepTech is tried only when BuyTech went through. A topic that was bought but
            // couldn't be kept would stay in the mission's list and fail the check for a single id
            // below.
            if (!topic.ResearchedAtStart && entry.BuyTech(topic, out _) && entry.KeepTech(topic, out _))
            {
                kept = topic;
                break;
            }
        }

        Assert.NotNull(kept);
        MissionSave mission = entry.LoadMission();
        Assert.Equal([kept!.Id], mission.TechBought);
        // Three charges add up here: the first headquarters level, the blueprint and its place in
        // the memory bank. The refused headquarters purchase adds nothing.
        Assert.Equal(firstPrice + PlayerProfile.Price(kept) + PlayerProfile.KeepPrice(kept), mission.SpentOnTech);
        Assert.Contains(kept.Id, PlayerProfile.FromJson(File.ReadAllText(Path.Combine(entry.Folder, "profile.json"))).Permanent!);
    }

    [Fact]
    public void DeletingTheLastUsedProfileForgetsItAndDeletingAnotherDoesNot()
    {
        var gus = store.Create("Gus", out _)!;
        var hal = store.Create("Hal", out _)!;
        // The last used profile is remembered by name, so removing Hal must not touch it.
        store.LastUsed = "Gus";

        store.TryDelete(hal, out _);
        Assert.Equal("Gus", store.LastUsed);
        Assert.False(Directory.Exists(hal.Folder));

        store.TryDelete(gus, out _);
        Assert.Null(store.LastUsed);
        Assert.Empty(store.All());
    }

    [Fact]
    public void DeleteRefusesAFolderOutsideTheProfilesFolder()
    {
        string outside = Path.Combine(host.DataFolder, "precious");
        Directory.CreateDirectory(outside);
        // Built by hand, because the store itself makes entries only for folders under its root;
        // this one lies beside it in the data folder.
        var stray = new ProfileStore.Entry(store, outside, new PlayerProfile { Name = "Stray" }, scratch: false);

        store.TryDelete(stray, out _);

        Assert.True(Directory.Exists(outside));
        // Only the start of the warning is fixed, as the reason after the name isn't part of this
        // check.
        Assert.Contains(host.Warnings, w => w.StartsWith("[Profile] couldn't remove Stray: ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheScratchProfileCopiesTheLastUsedOrFirstProfileAndNeverWritesIntoIt()
    {
        // With no profiles at all, the scratch profile gets the name "Player".
        Assert.Equal("Player", store.Scratch().Name);

        var ivy = store.Create("Ivy", out _)!;
        var jon = store.Create("Jon", out _)!;
        // Creating a profile doesn't mark it as last used, so the first in the list is copied and
        // not Jon, the latest made.
        Assert.Equal("Ivy", store.Scratch().Name);

        store.LastUsed = "Jon";
        var scratch = store.Scratch();
        Assert.True(scratch.IsScratch);
        Assert.Equal("Jon", scratch.Name);
        Assert.Equal(ProfileStore.ScratchFolder, scratch.Folder);

        scratch.Profile.Money = 31337;
        scratch.TrySave(out _);
        // Jon's own file still has the money he was created with, which shows that the scratch
        // entry works on a copy in its own folder.
        Assert.Equal(0, PlayerProfile.FromJson(File.ReadAllText(Path.Combine(jon.Folder, "profile.json"))).Money);
        Assert.Equal(31337, PlayerProfile.FromJson(File.ReadAllText(Path.Combine(scratch.Folder, "profile.json"))).Money);
        // The scratch folder isn't listed as a profile, even after it has been saved to.
        Assert.Equal(["Ivy", "Jon"], store.All().Select(e => e.Name));
    }

    [Fact]
    public void TheOldSingleProfileMovesIntoAFolderCalledCommander()
    {
        File.WriteAllText(ProfileStore.LegacyPath, ProfileText("Whoever", 250));

        var entry = Assert.Single(store.All());

        // The name inside the old file, "Whoever", is dropped, and the folder name follows from
        // the new one.
        Assert.Equal("Commander", entry.Name);
        Assert.Equal(250, entry.Profile.Money);
        Assert.Equal(Path.Combine(ProfileStore.Root, "commander"), entry.Folder);
        Assert.False(File.Exists(ProfileStore.LegacyPath));
        Assert.Contains("[Profile] the old profile is now called Commander.", host.Lines(LogLevel.Info));
    }

    [Fact]
    public void AnUnreadableOldProfileStaysWhereItIs()
    {
        File.WriteAllText(ProfileStore.LegacyPath, Damaged);

        // The damaged old file gives no profile, not even a fresh one with a problem shown, as a
        // damaged file in a profile folder would.
        Assert.Empty(store.All());
        Assert.True(File.Exists(ProfileStore.LegacyPath));
        Assert.Contains("[Profile] the old profile (" + ProfileStore.LegacyPath + ") can't be read; left where it is.", host.Warnings);
    }
}
