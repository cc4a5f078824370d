using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Platform.Core;
using Platform.Storage;
using Rts.Simulation.Save;

namespace Rts.Presentation;

/// <summary>
/// Every player profile on disk, each in a folder of its own under "profiles": listing, creating, deleting, the last
/// used profile, the scratch profile of a match opened without the menu, and the one background save. The game owns
/// one and hands it to the menu and the match through the launcher; the profiles it lists save through it.
/// </summary>
public sealed partial class ProfileStore
{
    /// <summary>Stored-settings key of the last used profile's name.</summary>
    public const string LastUsedKey = "profiles.lastUsed";

    /// <summary>The profile's file in its folder.</summary>
    public const string ProfileFile = "profile.json";

    /// <summary>The saved mission's file in the profile's folder.</summary>
    public const string MissionFile = "mission.json";

    /// <summary>Suffix of the sibling a write goes to first.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Suffix of the sibling that keeps the text a write replaced.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Name a profile folder gets when its name leaves no usable character.</summary>
    public const string FallbackFolder = "profile";

    /// <summary>The longest folder base name made from a profile name.</summary>
    public const int MaxFolderLength = 40;

    /// <summary>Name given to the old single profile when it moves into its folder.</summary>
    public const string LegacyName = "Commander";

    /// <summary>Name of the scratch profile when no profile exists.</summary>
    public const string ScratchName = "Player";

    /// <summary>The words a refusal for a save that didn't reach the disk begins with, before the reason.</summary>
    public const string CouldntSave = "Couldn't save: ";

    /// <summary>Why a read-only profile's save fails.</summary>
    public const string ReadOnlyReason = "this profile's file is damaged, so nothing is saved to it.";

    /// <summary>Suffix a profile's files take while the profile is being removed.</summary>
    public const string RemovingSuffix = ".removing";

    // Device names some file systems refuse as folder names, whatever follows them.
    private static readonly HashSet<string> ReservedNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "con", "prn", "aux", "nul",
        "com0", "com1", "com2", "com3", "com4", "com5", "com6", "com7", "com8", "com9",
        "lpt0", "lpt1", "lpt2", "lpt3", "lpt4", "lpt5", "lpt6", "lpt7", "lpt8", "lpt9",
    };

    // The one write in the background, and the outcome of the last one kept until told.
    private readonly Writing writing = new();

    // Mission text is written into a buffer each thread keeps, so saves never allocate a new one and two saves on
    // different threads (a background autosave, a second game in the same process) never share one.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? missionBuffer;

    /// <summary>The folder holding one subfolder per profile.</summary>
    public static string Root => Path.Combine(AppFolders.PersistentData, "profiles");

    /// <summary>The old single profile file, straight in the persistent data folder.</summary>
    public static string LegacyPath => Path.Combine(AppFolders.PersistentData, ProfileFile);

    /// <summary>The folder of the throw-away scratch profile.</summary>
    public static string ScratchFolder => Path.Combine(AppFolders.Cache, "scratch-profile");

    /// <summary>True while the background save has not finished.</summary>
    public bool IsWriting => writing.Task is { IsFinished: false };

    /// <summary>
    /// The file steps of this store's profiles, with the stand-in for a failing disk they go through.
    /// </summary>
    internal ProfileFiles Files { get; } = new();

    /// <summary>The name of the last used profile; null when none is kept. Every write is stored at once.</summary>
    public string? LastUsed
    {
        get => Prefs.HasKey(LastUsedKey) ? Prefs.GetString(LastUsedKey, "") : null;
        set
        {
            if (value == null)
                Prefs.DeleteKey(LastUsedKey);
            else
                Prefs.SetString(LastUsedKey, value);
        }
    }

    /// <summary>Every profile on disk, sorted by name ignoring case; moves the old single profile in first.</summary>
    public List<Entry> All()
    {
        WaitForWrites();
        MoveLegacyProfile();
        var entries = new List<Entry>();
        string root = Root;
        if (!Directory.Exists(root))
            return entries;
        string[] folders;
        try
        {
            folders = Directory.GetDirectories(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Profile] couldn't list " + root + ": " + e.Message);
            return entries;
        }

        foreach (string folder in folders)
        {
            Entry? entry = Load(folder);
            if (entry != null)
                entries.Add(entry);
        }

        return entries.OrderBy(e => e.Name, StringComparer.OrdinalIgnoreCase).ToList();
    }

    /// <summary>A new profile, saved at once; null with the reason for the player when it can't be made.</summary>
    public Entry? Create(string? name, out string? error)
    {
        string? cleaned = PlayerProfile.CleanName(name);
        if (cleaned == null)
        {
            error = string.Format(CultureInfo.InvariantCulture, "Give the profile a name (up to {0} letters).",
                PlayerProfile.MaxNameLength);
            return null;
        }

        foreach (Entry existing in All())
        {
            if (string.Equals(existing.Name, cleaned, StringComparison.OrdinalIgnoreCase))
            {
                error = "There is already a profile called " + cleaned + ".";
                return null;
            }
        }

        try
        {
            string folder = NewFolder(cleaned);
            var entry = new Entry(this, folder, new PlayerProfile { Name = cleaned }, scratch: false);
            Directory.CreateDirectory(folder);
            if (!entry.TrySave(out string? failure))
            {
                error = "Couldn't create the profile: " + failure;
                TryRemoveFolder(folder, out _);
                return null;
            }

            error = null;
            return entry;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "Couldn't create the profile: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// Removes the profile's folder with everything in it, and forgets it as the last used one. A profile that
    /// can't be removed whole stays as it was, listed and usable: false with the reason for the player.
    /// </summary>
    public bool TryDelete(Entry entry, [NotNullWhen(false)] out string? failure)
    {
        ArgumentNullException.ThrowIfNull(entry);
        WaitForWrites();
        if (!IsOwnFolder(entry.Folder))
            failure = "the folder " + entry.Folder + " is not a profile folder.";
        else
            TryRemoveFolder(entry.Folder, out failure);
        if (failure != null)
        {
            Log.Warning("[Profile] couldn't remove " + entry.Name + ": " + failure);
            return false;
        }

        if (string.Equals(LastUsed, entry.Name, StringComparison.Ordinal))
            LastUsed = null;
        return true;
    }

    /// <summary>
    /// A throw-away copy of the last used (else the first) profile, or a new "Player", living in the scratch folder:
    /// its saves never touch a real profile.
    /// </summary>
    public Entry Scratch()
    {
        List<Entry> all = All();
        string? lastUsed = LastUsed;
        Entry? source = all.FirstOrDefault(e => string.Equals(e.Name, lastUsed, StringComparison.Ordinal)) ??
                        all.FirstOrDefault();
        PlayerProfile profile = source != null
            ? PlayerProfile.FromJson(source.Profile.ToJson())
            : new PlayerProfile { Name = ScratchName };
        string folder = ScratchFolder;
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Profile] couldn't clear the scratch profile: " + e.Message);
        }

        return new Entry(this, folder, profile, scratch: true);
    }

    /// <summary>
    /// Writes and reads a blank profile on the thread pool, so that the file reader and writer are set up (their first
    /// use takes a good tenth of a second) while the window opens; touches no file and no game state.
    /// </summary>
    public static Task PrepareFilesAhead() =>
        Task.Run(() => PlayerProfile.FromJson(new PlayerProfile { Name = ScratchName }.ToJson()));

    /// <summary>
    /// Blocks until the background save has finished; logs its failure, if any, keeps its outcome for
    /// <see cref="TakeWriteOutcome"/>, and forgets the save.
    /// </summary>
    public void WaitForWrites()
    {
        BackgroundTask? task = writing.Task;
        if (task == null)
            return;
        task.Wait();
        if (task.Error != null)
            Log.Warning("[Profile] the background save failed: " + task.Error.Message);
        writing.Outcome = task.Error != null ? "the background save failed: " + task.Error.Message : writing.Failure;
        writing.HasOutcome = true;
        writing.Failure = null;
        writing.Task = null;
    }

    /// <summary>
    /// Whether a background save has finished since last asked, with why it didn't reach the disk (null when it did).
    /// Never waits: false while it runs.
    /// </summary>
    public bool TakeWriteOutcome(out string? failure)
    {
        if (writing.Task is { IsFinished: true })
            WaitForWrites();
        bool finished = writing.HasOutcome;
        failure = writing.Outcome;
        writing.HasOutcome = false;
        writing.Outcome = null;
        return finished;
    }

    /// <summary>
    /// The folder for a new profile: the name's ASCII letters and digits in lower case, every other character "_",
    /// so no name can reach outside <see cref="Root"/>; device names get a "_" added; then "_2", "_3", ... while a
    /// folder of that name exists.
    /// </summary>
    internal static string NewFolder(string name)
    {
        string bas = FolderName(name);
        string root = Root;
        string folder = Path.Combine(root, bas);
        for (int n = 2; Directory.Exists(folder) || File.Exists(folder); n++)
            folder = Path.Combine(root, bas + "_" + n.ToString(CultureInfo.InvariantCulture));
        return folder;
    }

    /// <summary>
    /// Where the saved mission of a profile of this name most likely is: in the folder a new profile of that name is
    /// given when no other folder holds the name already; null for a name no profile can have.
    /// </summary>
    internal static string? LikelyMissionPath(string profileName)
    {
        string? cleaned = PlayerProfile.CleanName(profileName);
        return cleaned == null ? null : Path.Combine(Root, FolderName(cleaned), MissionFile);
    }

    // The name's own folder: its ASCII letters and digits in lower case, every other character "_", a device name
    // with a "_" added.
    private static string FolderName(string name)
    {
        var folderName = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            if (folderName.Length == MaxFolderLength)
                break;
            folderName.Append(c < 128 && char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '_');
        }

        string bas = folderName.Length == 0 ? FallbackFolder : folderName.ToString();
        return ReservedNames.Contains(bas) ? bas + "_" : bas;
    }

    /// <summary>Loads one profile folder, recovering or setting aside a damaged file; null when it holds no profile.</summary>
    internal Entry? Load(string folder)
    {
        string main = Path.Combine(folder, ProfileFile);
        string[] candidates = ProfileFiles.Candidates(main);
        // A folder in the file's place is a damaged file like any other: the profile is listed with its problem.
        if (!candidates.Any(c => File.Exists(c) || Directory.Exists(c)))
            return null;

        (string? text, string? from) = ProfileFiles.ReadRecovering(main, ProfileFiles.IsProfile);
        string folderName = NameFromFolder(folder);
        if (text != null)
        {
            PlayerProfile profile = PlayerProfile.FromJson(text);
            if (string.IsNullOrEmpty(profile.Name))
                profile.Name = folderName;
            var entry = new Entry(this, folder, profile, scratch: false);
            if (from != main)
            {
                Log.Warning("[Profile] " + main + " was missing or damaged; recovered it from " +
                            Path.GetFileName(from) + ".");
                bool damaged = File.Exists(main) || Directory.Exists(main);
                string? kept = ProfileFiles.KeepDamagedCopy(main);
                // The backup is the text before the last save: what that save wrote is lost, and the player is told.
                if (from == main + BackupSuffix)
                {
                    entry.Problem = !damaged ? "This profile's file was missing: it was read from its backup, so your latest progress may be lost."
                        : kept != null ? "This profile's file was damaged: it was read from its backup, so your latest progress may be lost (the damaged file is kept as " + Path.GetFileName(kept) + ")."
                        : "This profile's file was damaged: it was read from its backup, so your latest progress may be lost.";
                }

                Files.TryWriteAtomically(main, text, out _);
            }

            return entry;
        }

        string? firstExisting = new[] { main, main + BackupSuffix, main + TempSuffix }.FirstOrDefault(File.Exists);
        string? copy = ProfileFiles.KeepDamagedCopy(firstExisting);
        var fresh = new Entry(this, folder, new PlayerProfile { Name = folderName }, scratch: false);
        if (copy != null)
        {
            Log.Warning("[Profile] couldn't read " + main + "; kept it as " + Path.GetFileName(copy) + ".");
            fresh.Problem = "This profile's file was damaged: it starts again from nothing (the old file is kept as " +
                            Path.GetFileName(copy) + ").";
            fresh.TrySave(out _);
        }
        else
        {
            Log.Warning("[Profile] couldn't read " + main + "; left it as it is (read-only).");
            fresh.Problem = "This profile's file is damaged and can't be read; nothing will be saved to it.";
            fresh.ReadOnly = true;
        }

        return fresh;
    }

    // The name a profile without one takes from its folder, cut to the longest name a profile may have.
    private static string NameFromFolder(string folder)
    {
        string name = Path.GetFileName(folder);
        return name.Length > PlayerProfile.MaxNameLength ? name[..PlayerProfile.MaxNameLength] : name;
    }

    /// <summary>Moves the old single profile file into a folder of its own, named "Commander".</summary>
    internal void MoveLegacyProfile()
    {
        try
        {
            string legacy = LegacyPath;
            if (!File.Exists(legacy))
                return;
            string text = File.ReadAllText(legacy, Encoding.UTF8);
            if (!ProfileFiles.IsProfile(text))
            {
                Log.Warning("[Profile] the old profile (" + legacy + ") can't be read; left where it is.");
                return;
            }

            PlayerProfile profile = PlayerProfile.FromJson(text);
            string folder = NewFolder(LegacyName);
            var entry = new Entry(this, folder, profile, scratch: false);
            entry.Profile.Name = LegacyName;
            Directory.CreateDirectory(folder);
            if (Files.TryWriteAtomically(Path.Combine(folder, ProfileFile), entry.Profile.ToJson(), out _))
            {
                File.Delete(legacy);
                Log.Info("[Profile] the old profile is now called Commander.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Profile] couldn't move the old profile: " + e.Message);
        }
    }

    /// <summary>
    /// The mission as the UTF-8 text of its file, in this thread's buffer; valid until this thread's next save.
    /// </summary>
    internal static ReadOnlySpan<byte> MissionText(MissionSave mission)
    {
        ArrayBufferWriter<byte> buffer = missionBuffer ??= new ArrayBufferWriter<byte>(1 << 16);
        buffer.ResetWrittenCount();
        mission.WriteTo(buffer);
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// Starts the one background save, whose work gives why it failed or null; the caller has checked that none runs.
    /// </summary>
    internal void StartWrite(Func<string?> work)
    {
        Writing writing = this.writing;
        writing.Failure = null;
        writing.HasOutcome = false;
        writing.Outcome = null;
        writing.Task = BackgroundTask.Run(() => writing.Failure = work());
    }

    // Removes a profile's folder whole or not at all: every file is first renamed aside, the profile's own file last,
    // and only when all of them could be are they removed; a rename that fails puts back those made before it.
    private bool TryRemoveFolder(string folder, [NotNullWhen(false)] out string? failure)
    {
        failure = null;
        if (!Directory.Exists(folder))
            return true;
        string profileFile = Path.Combine(folder, ProfileFile);
        List<string> files;
        try
        {
            files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .OrderBy(f => f.StartsWith(profileFile, StringComparison.Ordinal) ? 1 : 0)
                .ThenBy(f => f, StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = ProfileFiles.Reason(e);
            return false;
        }

        var renamed = new List<string>();
        foreach (string file in files)
        {
            if (!Files.TryStep(file, () => File.Move(file, file + RemovingSuffix, overwrite: true), out failure))
            {
                foreach (string back in renamed)
                    Files.TryStep(back, () => File.Move(back + RemovingSuffix, back, overwrite: true), out _);
                return false;
            }

            renamed.Add(file);
        }

        return Files.TryStep(folder, () => Directory.Delete(folder, recursive: true), out failure);
    }

    // Only a direct subfolder of the profiles folder, or the scratch folder, may be removed as a profile.
    private static bool IsOwnFolder(string folder)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (string.Equals(full, Path.TrimEndingDirectorySeparator(Path.GetFullPath(ScratchFolder)), StringComparison.Ordinal))
            return true;
        string? parent = Path.GetDirectoryName(full);
        return parent != null &&
               string.Equals(parent, Path.TrimEndingDirectorySeparator(Path.GetFullPath(Root)), StringComparison.Ordinal);
    }

    // The background write of one store: why it failed, and the outcome of the last one kept until told.
    private sealed class Writing
    {
        public BackgroundTask? Task;
        public string? Failure;
        public bool HasOutcome;
        public string? Outcome;
    }
}
