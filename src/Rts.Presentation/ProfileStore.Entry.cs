using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using Platform.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Save;

namespace Rts.Presentation;

public sealed partial class ProfileStore
{
    /// <summary>One profile on disk: its folder, the profile in memory and its saved mission.</summary>
    public sealed class Entry
    {
        private string? missionPlanet;
        private bool missionPlanetRead;

        /// <summary>Makes the entry of a profile in a folder of the store; the profile gets its starter items.</summary>
        public Entry(ProfileStore store, string folder, PlayerProfile profile, bool scratch)
        {
            ArgumentNullException.ThrowIfNull(store);
            ArgumentNullException.ThrowIfNull(folder);
            ArgumentNullException.ThrowIfNull(profile);
            Store = store;
            Folder = folder;
            Profile = profile;
            IsScratch = scratch;
            profile.GiveStarterItems();
        }

        /// <summary>The store the profile's saves go through, one at a time.</summary>
        public ProfileStore Store { get; }

        /// <summary>The profile's folder.</summary>
        public string Folder { get; }

        /// <summary>The profile in memory.</summary>
        public PlayerProfile Profile { get; }

        /// <summary>A throw-away profile in the scratch folder.</summary>
        public bool IsScratch { get; }

        /// <summary>A message for the home screen about this profile's file; null when all is well.</summary>
        public string? Problem { get; internal set; }

        /// <summary>The profile file is never written: a damaged file could not be copied aside.</summary>
        public bool ReadOnly { get; internal set; }

        /// <summary>The profile's name.</summary>
        public string Name => Profile.Name ?? "";

        /// <summary>A saved mission (or its ".tmp" sibling) exists; a lone ".bak" does not count.</summary>
        public bool HasMission => File.Exists(MissionPath) || File.Exists(MissionPath + TempSuffix);

        /// <summary>The saved mission's planet name, null when there is none.</summary>
        public string? MissionPlanet
        {
            get
            {
                if (missionPlanetRead)
                    return missionPlanet;
                Store.WaitForWrites();
                string? planet = null;
                if (HasMission)
                {
                    planet = PlanetFrom(MissionPath) ?? PlanetFrom(MissionPath + TempSuffix);
                }

                missionPlanet = planet;
                missionPlanetRead = true;
                return planet;
            }
        }

        private string ProfilePath => Path.Combine(Folder, ProfileFile);

        /// <summary>The path of the saved mission's file.</summary>
        internal string MissionPath => Path.Combine(Folder, MissionFile);

        /// <summary>
        /// Writes "profile.json" now; false with the reason for the player when it didn't reach the disk, as for a
        /// read-only profile, whose file is never written.
        /// </summary>
        public bool TrySave([NotNullWhen(false)] out string? failure) => TrySave(null, out failure);

        /// <summary>
        /// Writes "mission.json" now (also for a read-only profile: only its profile file is guarded); false with the
        /// reason for the player when it didn't reach the disk.
        /// </summary>
        public bool TrySaveMission(MissionSave mission, [NotNullWhen(false)] out string? failure)
        {
            ArgumentNullException.ThrowIfNull(mission);
            Store.WaitForWrites();
            SetPlanet(mission.PlanetName);
            return TryWriteFiles(null, mission, out failure);
        }

        /// <summary>
        /// Writes the profile and, when one is given, the mission now, as one save: when either file can't be
        /// written, neither changes. False with the reason for the player; a read-only profile still has its mission
        /// written, and fails for its profile file.
        /// </summary>
        public bool TrySave(MissionSave? mission, [NotNullWhen(false)] out string? failure)
        {
            Store.WaitForWrites();
            if (mission != null)
                SetPlanet(mission.PlanetName);
            if (ReadOnly)
            {
                if (mission != null && !TryWriteFiles(null, mission, out failure))
                    return false;
                failure = ReadOnlyReason;
                return false;
            }

            return TryProfileText(Profile, out string? text, out failure) && TryWriteFiles(text, mission, out failure);
        }

        /// <summary>
        /// Writes a changed copy of the profile as this profile's file, for changes that must reach the disk before
        /// they are made in memory: once this succeeds, the caller makes the same changes to <see cref="Profile"/>.
        /// False with the reason for the player, nothing written, as for a read-only profile.
        /// </summary>
        public bool TrySaveAs(PlayerProfile changed, [NotNullWhen(false)] out string? failure)
        {
            ArgumentNullException.ThrowIfNull(changed);
            Store.WaitForWrites();
            if (ReadOnly)
            {
                failure = ReadOnlyReason;
                return false;
            }

            return TryProfileText(changed, out string? text, out failure) && TryWriteFiles(text, null, out failure);
        }

        /// <summary>
        /// Starts the background save of the profile as it is now and of the mission; false, with nothing done,
        /// while another save runs or the profile is read-only. Whether it reached the disk is told by
        /// <see cref="TakeWriteFailure"/> once it has finished.
        /// </summary>
        public bool SaveInBackground(MissionSave mission)
        {
            ArgumentNullException.ThrowIfNull(mission);
            if (Store.IsWriting || ReadOnly)
                return false;
            Store.WaitForWrites();
            if (!TryProfileText(Profile, out string? profileText, out _))
                return false;
            string profilePath = ProfilePath;
            string missionPath = MissionPath;
            string name = Name;
            ProfileFiles files = Store.Files;
            SetPlanet(mission.PlanetName);
            Store.StartWrite(() => TryWriteFiles(files, profilePath, profileText, missionPath, mission, name, out string? failure) ? null : failure);
            return true;
        }

        /// <summary>
        /// The saved mission, read from "mission.json" or, when that is missing or damaged, from its ".tmp" or ".bak"
        /// sibling. Raises <see cref="SnapshotException"/> when none can be read; when every one of them is damaged,
        /// they are first moved aside as "mission.damaged.json" (or the first free "mission.damaged_N.json"), so the
        /// next mission's saves can't write over them and the profile no longer offers a mission it can't continue.
        /// </summary>
        public MissionSave LoadMission()
        {
            Store.WaitForWrites();
            SnapshotException? failure = null;
            bool unreadable = false;
            foreach (string candidate in ProfileFiles.Candidates(MissionPath))
            {
                if (!File.Exists(candidate))
                    continue;
                try
                {
                    if (new FileInfo(candidate).Length > MissionSave.MaxFileBytes)
                        throw new SnapshotException(SnapshotJson.DamagedReason + "the file is far larger than any mission the game saves.");
                    MissionSave mission = MissionSave.FromFile(File.ReadAllBytes(candidate));
                    if (candidate != MissionPath)
                    {
                        Log.Warning("[Profile] " + Name + "'s mission was missing or damaged; loaded " +
                                    Path.GetFileName(candidate) + " instead.");
                    }

                    return mission;
                }
                catch (SnapshotException e)
                {
                    failure ??= e;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    unreadable = true;
                    failure ??= new SnapshotException(e.Message, e);
                }
            }

            if (failure == null)
                throw new SnapshotException("there is no saved mission.");
            // A file that couldn't be opened may be whole: only text that was read and found damaged is moved.
            throw unreadable ? failure : MoveDamagedMissionAside(failure);
        }

        // Moves every damaged copy of the mission aside; the failure to raise, naming where the main one is kept. A
        // copy that can't be made leaves every file where it is.
        private SnapshotException MoveDamagedMissionAside(SnapshotException failure)
        {
            var existing = ProfileFiles.Candidates(MissionPath).Where(File.Exists).ToList();
            var kept = new List<string>();
            foreach (string candidate in existing)
            {
                string? copy = ProfileFiles.KeepDamagedCopy(candidate);
                if (copy == null)
                    return failure;
                kept.Add(copy);
            }

            try
            {
                foreach (string candidate in existing)
                    File.Delete(candidate);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[Profile] couldn't move " + Name + "'s damaged mission aside: " + e.Message);
                return failure;
            }

            missionPlanet = null;
            missionPlanetRead = true;
            Log.Warning("[Profile] " + Name + "'s saved mission is damaged; kept it as " + string.Join(", ", kept.Select(Path.GetFileName)) + ".");
            return new SnapshotException(failure.Reason.TrimEnd() + " It is kept as " + Path.GetFileName(kept[0]) + ".", failure);
        }

        /// <summary>
        /// Removes the saved mission and its siblings, "mission.json" last, so a mission that can't be removed is
        /// still there to continue; false with the reason for the player when it stays.
        /// </summary>
        public bool TryDeleteMission([NotNullWhen(false)] out string? failure)
        {
            Store.WaitForWrites();
            string[] candidates = ProfileFiles.Candidates(MissionPath);
            foreach (string candidate in candidates.Skip(1).Append(candidates[0]))
            {
                if (File.Exists(candidate) && !Store.Files.TryStep(candidate, () => File.Delete(candidate), out failure))
                {
                    Log.Warning("[Profile] couldn't remove " + Name + "'s mission: " + failure);
                    missionPlanetRead = false;
                    return false;
                }
            }

            missionPlanet = null;
            missionPlanetRead = true;
            failure = null;
            return true;
        }

        /// <summary>Buys a blueprint with profile money in the tech shop, also into a saved mission.</summary>
        public bool BuyTech(ResearchDef topic, [NotNullWhen(false)] out string? reason)
        {
            ArgumentNullException.ThrowIfNull(topic);
            return Purchase(() => PlayerProfile.Price(topic),
                (PlayerProfile p, out string? r) => p.TryBuy(topic, out r), topic.Id, out reason);
        }

        /// <summary>Buys the next level of a headquarters upgrade, keeping a saved mission's spending in step.</summary>
        public bool BuyHq(HqUpgrade upgrade, [NotNullWhen(false)] out string? reason)
        {
            ArgumentNullException.ThrowIfNull(upgrade);
            return Purchase(() =>
                {
                    int level = Profile.HqLevel(upgrade.Id);
                    return level >= upgrade.MaxLevel ? 0 : upgrade.Prices[level];
                },
                (PlayerProfile p, out string? r) => p.TryBuyHq(upgrade, out r), null, out reason);
        }

        /// <summary>Makes a blueprint permanent in a memory bank, keeping a saved mission's spending in step.</summary>
        public bool KeepTech(ResearchDef topic, [NotNullWhen(false)] out string? reason)
        {
            ArgumentNullException.ThrowIfNull(topic);
            return Purchase(() => PlayerProfile.KeepPrice(topic),
                (PlayerProfile p, out string? r) => p.MakePermanent(topic, out r), null, out reason);
        }

        // Makes a purchase on a copy of the profile and saves it with the saved mission's spending; only once both
        // are on the disk is the same purchase made on the profile in memory, so a save that fails changes nothing.
        private bool Purchase(Func<long> price, Buy buy, string? boughtTopic, [NotNullWhen(false)] out string? reason)
        {
            MissionSave? mission = null;
            if (HasMission)
            {
                try
                {
                    mission = LoadMission();
                }
                catch (SnapshotException e)
                {
                    reason = e.Message;
                    return false;
                }
            }

            long cost = price();
            PlayerProfile bought = Profile.Copy();
            if (!buy(bought, out string? refused))
            {
                reason = refused ?? "";
                return false;
            }

            if (mission != null)
            {
                if (boughtTopic != null)
                {
                    mission.TechBought ??= new List<string>();
                    mission.TechBought.Add(boughtTopic);
                }

                mission.SpentOnTech += cost;
            }

            if (ReadOnly)
            {
                reason = CouldntSave + ReadOnlyReason;
                return false;
            }

            if (!TryProfileText(bought, out string? text, out string? failure) || !TryWriteFiles(text, mission, out failure))
            {
                reason = CouldntSave + failure;
                return false;
            }

            if (mission != null)
                SetPlanet(mission.PlanetName);
            buy(Profile, out _);
            reason = null;
            return true;
        }

        // The profile's file text; false with the reason when it can't be made (never for a profile the store read).
        private static bool TryProfileText(PlayerProfile profile, [NotNullWhen(true)] out string? text, [NotNullWhen(false)] out string? failure)
        {
            try
            {
                text = profile.ToJson();
                failure = null;
                return true;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or JsonException)
            {
                Log.Warning("[Profile] couldn't write the profile's text: " + e.Message);
                text = null;
                failure = "the profile couldn't be written as text.";
                return false;
            }
        }

        // Writes the profile's text (none: its file is left alone) and the mission (none: its file is left alone).
        private bool TryWriteFiles(string? profileText, MissionSave? mission, [NotNullWhen(false)] out string? failure) =>
            TryWriteFiles(Store.Files, ProfilePath, profileText, MissionPath, mission, Name, out failure);

        // One save of the two files, on any thread: both texts are written beside their files first, the step that
        // needs room on the disk, and only then put in place, the mission first; when the profile's file can't
        // follow, the mission's write is taken back, so neither file has changed. Each failure is logged.
        private static bool TryWriteFiles(ProfileFiles files, string profilePath, string? profileText, string missionPath, MissionSave? mission, string name,
            [NotNullWhen(false)] out string? failure)
        {
            if (mission != null && !TryStageMission(files, missionPath, mission, name, out failure))
                return false;
            if (profileText != null && !files.TryStage(profilePath, profileText, out failure))
            {
                Log.Warning("[Profile] couldn't save " + name + ".");
                if (mission != null)
                    ProfileFiles.Unstage(missionPath);
                return false;
            }

            bool missionReplaced = false;
            if (mission != null && !files.TryCommit(missionPath, out missionReplaced, out failure))
            {
                Log.Warning("[Profile] couldn't save " + name + "'s mission.");
                if (profileText != null)
                    ProfileFiles.Unstage(profilePath);
                return false;
            }

            if (profileText != null && !files.TryCommit(profilePath, out _, out failure))
            {
                Log.Warning("[Profile] couldn't save " + name + ".");
                if (mission != null)
                    files.Undo(missionPath, missionReplaced);
                return false;
            }

            failure = null;
            return true;
        }

        private static bool TryStageMission(ProfileFiles files, string missionPath, MissionSave mission, string name, [NotNullWhen(false)] out string? failure)
        {
            ReadOnlySpan<byte> text;
            try
            {
                text = MissionText(mission);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or JsonException)
            {
                Log.Warning("[Profile] couldn't save " + name + "'s mission: " + e.Message);
                failure = "the mission couldn't be written as text.";
                return false;
            }

            if (files.TryStage(missionPath, text, out failure))
                return true;
            Log.Warning("[Profile] couldn't save " + name + "'s mission.");
            return false;
        }

        private void SetPlanet(string? planet)
        {
            missionPlanet = planet;
            missionPlanetRead = true;
        }

        // The planet of a mission file, read as the mission's loader reads the file; null for a file larger than
        // any mission.
        private static string? PlanetFrom(string path)
        {
            if (!File.Exists(path))
                return null;
            try
            {
                if (new FileInfo(path).Length > MissionSave.MaxFileBytes)
                    throw new IOException("the file is far larger than any mission.");
                return MissionSave.PlanetNameOf(File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or SnapshotException)
            {
                Log.Warning("[Profile] couldn't read the planet from " + path + ": " + e.Message);
                return null;
            }
        }

        private delegate bool Buy(PlayerProfile profile, out string? reason);
    }
}
