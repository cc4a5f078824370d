using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using Platform.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Save;

namespace Rts.Presentation;

public static partial class ProfileStore
{
    /// <summary>One profile on disk: its folder, the profile in memory and its saved mission.</summary>
    public sealed class Entry
    {
        private string? missionPlanet;
        private bool missionPlanetRead;

        /// <summary>Makes the entry of a profile in a folder; the profile gets its starter items.</summary>
        public Entry(string folder, PlayerProfile profile, bool scratch)
        {
            ArgumentNullException.ThrowIfNull(folder);
            ArgumentNullException.ThrowIfNull(profile);
            Folder = folder;
            Profile = profile;
            IsScratch = scratch;
            profile.GiveStarterItems();
        }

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
                WaitForWrites();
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

        /// <summary>Writes "profile.json" now.</summary>
        public void Save()
        {
            WaitForWrites();
            if (ReadOnly)
                return;
            WriteProfile();
        }

        /// <summary>Writes "mission.json" now (also for a read-only profile: only its profile file is guarded).</summary>
        public void SaveMission(MissionSave mission)
        {
            ArgumentNullException.ThrowIfNull(mission);
            WaitForWrites();
            SetPlanet(mission.PlanetName);
            if (!ProfileFiles.WriteAtomically(MissionPath, MissionText(mission)))
                Log.Warning("[Profile] couldn't save " + Name + "'s mission.");
        }

        /// <summary>
        /// Starts the background save of the profile as it is now and of the mission; false, with nothing done,
        /// while another save runs or the profile is read-only.
        /// </summary>
        public bool SaveInBackground(MissionSave mission)
        {
            ArgumentNullException.ThrowIfNull(mission);
            if (IsWriting || ReadOnly)
                return false;
            WaitForWrites();
            string profileText = Profile.ToJson();
            string profilePath = ProfilePath;
            string missionPath = MissionPath;
            string name = Name;
            SetPlanet(mission.PlanetName);
            StartWrite(() =>
            {
                if (!ProfileFiles.WriteAtomically(profilePath, profileText))
                    Log.Warning("[Profile] couldn't save " + name + ".");
                ReadOnlySpan<byte> missionText;
                try
                {
                    missionText = MissionText(mission);
                }
                catch (Exception e)
                {
                    Log.Warning("[Profile] couldn't save " + name + "'s mission: " + e.Message);
                    return;
                }

                if (!ProfileFiles.WriteAtomically(missionPath, missionText))
                    Log.Warning("[Profile] couldn't save " + name + "'s mission.");
            });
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
            WaitForWrites();
            SnapshotException? failure = null;
            bool unreadable = false;
            foreach (string candidate in ProfileFiles.Candidates(MissionPath))
            {
                if (!File.Exists(candidate))
                    continue;
                try
                {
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

        /// <summary>Removes the saved mission and its siblings.</summary>
        public void DeleteMission()
        {
            WaitForWrites();
            missionPlanet = null;
            missionPlanetRead = true;
            try
            {
                foreach (string candidate in ProfileFiles.Candidates(MissionPath))
                {
                    if (File.Exists(candidate))
                        File.Delete(candidate);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[Profile] couldn't remove " + Name + "'s mission: " + e.Message);
            }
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

        /// <summary>Writes the profile file; false when the write failed (logged).</summary>
        internal bool WriteProfile()
        {
            if (ProfileFiles.WriteAtomically(ProfilePath, Profile.ToJson()))
                return true;
            Log.Warning("[Profile] couldn't save " + Name + ".");
            return false;
        }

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
            if (!buy(Profile, out string? refused))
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
                SaveMission(mission);
            }

            Save();
            reason = null;
            return true;
        }

        private void SetPlanet(string? planet)
        {
            missionPlanet = planet;
            missionPlanetRead = true;
        }

        private static string? PlanetFrom(string path)
        {
            if (!File.Exists(path))
                return null;
            try
            {
                return ProfileFiles.ReadPlanetName(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                Log.Warning("[Profile] couldn't read the planet from " + path + ": " + e.Message);
                return null;
            }
        }

        private delegate bool Buy(PlayerProfile profile, out string? reason);
    }
}
