using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Platform.Core;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Save;

namespace Rts.Presentation;

public sealed partial class SimulationRunner
{
    /// <summary>Real seconds between background saves.</summary>
    public const double ProfileSaveSeconds = 30;

    /// <summary>Real seconds before a background save put off by a running write is tried again.</summary>
    public const double ProfileRetrySeconds = 1;

    /// <summary>Real seconds before a save that didn't reach the disk is tried again.</summary>
    public const double FailedSaveRetrySeconds = 5;

    // Golden-ratio step between the seeds of a challenge's reward draws.
    private const ulong RewardSeedStep = 0x9E3779B97F4A7C15UL;

    // The records every save of this match captures into.
    private readonly SnapshotBuffers snapshotBuffers = new();

    private bool statsEnded;
    private bool itemsBanked;
    private bool winRecorded;

    // The match stops saving into its profile once a save has reached the disk (the local player left it).
    private bool closeWhenSaved;

    // When the player was last told of the save problem: told again while it lasts, once per autosave's time.
    private double problemTold;

    /// <summary>Raised with the message for the player when a save of the match didn't reach the disk.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>
    /// The message for the player about the last save of the match that didn't reach the disk, "Couldn't save: "
    /// and the reason; null once a save has reached it again.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>The items banked into the vault at the end of the mission, once.</summary>
    public List<(string ItemId, int Change)>? ItemsBanked { get; private set; }

    /// <summary>Special items a won challenge put into the vault.</summary>
    public List<ItemDef> ChallengeItems { get; } = new();

    /// <summary>The special item a won Veteran mission put into the vault.</summary>
    public ItemDef? VeteranItem { get; private set; }

    /// <summary>The mission was won, but the local player used debug commands, so it does not count.</summary>
    public bool WinNotCounted { get; private set; }

    /// <summary>The difficulty level a counted win opened, if any.</summary>
    public DifficultyLevel? UnlockedByWin { get; private set; }

    /// <summary>The bonus blueprint of a sector the win conquered, if any.</summary>
    public ResearchDef? SectorBonus { get; private set; }

    /// <summary>The match is over, or the local player is no longer in it.</summary>
    public bool MissionOver => Simulation != null &&
                               (Simulation.Match.IsOver || !Simulation.Players[LocalPlayer].IsInGame);

    /// <summary>The match is over and the local player won it.</summary>
    public bool MissionWon => Simulation != null && Simulation.Match.IsOver && Simulation.Match.Winner == LocalPlayer;

    // The store the match's profile saves through (the launcher's while it has none), whose background save it waits for.
    private ProfileStore Profiles => profile?.Store ?? Launcher.Profiles;

    /// <summary>The match still saves into its profile.</summary>
    public bool MatchOpen => Simulation != null && saving && profile != null && !profileClosed;

    /// <summary>The running mission's difficulty level.</summary>
    public DifficultyLevel MissionDifficulty => difficulty;

    /// <summary>The profile as the end screen shows it: live while the match is open, else as stored.</summary>
    public PlayerProfile SavedProfile => MatchOpen ? LiveProfile() : profile?.Profile ?? new PlayerProfile();

    /// <summary>
    /// Saves the match's progress into the profile and the mission beside it (in the background, or now); once the
    /// mission is over, records its end and removes the saved mission. Sets the next autosave time first.
    /// </summary>
    public void SaveProfile(bool background) => Save(background, false, out _);

    /// <summary>
    /// Saves the match at once and goes back to the menu; false, staying in the match, with the message for the
    /// player when the save didn't reach the disk (see <see cref="LeaveWithoutSaving"/>).
    /// </summary>
    public bool TryExitToMenu([NotNullWhen(false)] out string? failure)
    {
        if (!Save(false, false, out failure))
            return false;
        ExitToMenu();
        return true;
    }

    /// <summary>Goes back to the menu without saving the match again: the player's choice after a save failed.</summary>
    public void LeaveWithoutSaving()
    {
        saving = false;
        ExitToMenu();
    }

    /// <summary>
    /// The save of the match's start: as <see cref="SaveProfile"/> now, but the files are written on the thread pool,
    /// so the first frame does not wait for the disk. Every later save, a continue, the menu's profile list and the
    /// runner's end wait for that write first, and its failure is reported as any save's. Where no background write
    /// can start (the profile is read-only) the files are written now. The runner makes it on the frame after its
    /// first, before that frame's ticks, unless another save came first: a continued mission's file holds the mission
    /// as it stands meanwhile, and the runner's end saves a new one that closes before then.
    /// </summary>
    public void SaveStart() => Save(false, true, out _);

    // Saves the match; false with the message for the player when the save didn't reach the disk (told to the
    // player, and tried again shortly). A save started in the background counts as made until it tells otherwise.
    private bool Save(bool background, bool startOnItsWay, [NotNullWhen(false)] out string? failure)
    {
        startSaveFrame = 0; // any save is the start's too
        nextProfileSave = Time.RealElapsed + ProfileSaveSeconds;
        failure = null;
        if (Simulation == null || !saving || profile == null || profileClosed)
            return true;
        if (Launcher.Current.Generation != launch)
            return true;
        if (background && Profiles.IsWriting)
        {
            nextProfileSave = Time.RealElapsed + ProfileRetrySeconds;
            return true;
        }

        GameSimulation sim = Simulation;
        PlayerProfile stored = profile.Profile;
        stored.TakeProgressFrom(LiveProfile());
        stats?.AddPlayTime(sim.CurrentTick);
        mapRecord?.Update(sim);
        stored.RecordPlanetProgress(PlanetName, sim, LocalPlayer);

        if (!MissionOver)
        {
            MissionSave mission = CaptureMission();
            // A background save that can't start (a read-only profile) is made at once, and tells its failure.
            if ((background || startOnItsWay) && profile.SaveInBackground(mission))
                return true;
            return Saved(profile.TrySave(mission, out string? missionFailure), missionFailure, out failure);
        }

        return SaveMissionEnd(sim, stored, out failure);
    }

    // The mission's end is recorded on a copy of the profile first, and only once that copy is on the disk on the
    // profile itself, so a save that fails banks no reward in memory either: the next try records it afresh.
    private bool SaveMissionEnd(GameSimulation sim, PlayerProfile stored, [NotNullWhen(false)] out string? failure)
    {
        bool banked = itemsBanked, ended = statsEnded, recorded = winRecorded;
        PlayerProfile ending = stored.Copy();
        RecordMissionEnd(sim, ending, tell: false);
        itemsBanked = banked;
        statsEnded = ended;
        winRecorded = recorded;
        if (!banked)
        {
            ItemsBanked = null;
            ChallengeItems.Clear();
            VeteranItem = null;
        }

        if (!recorded)
        {
            UnlockedByWin = null;
            SectorBonus = null;
        }

        if (!profile!.TrySaveAs(ending, out string? endFailure))
            return Saved(false, endFailure, out failure);
        RecordMissionEnd(sim, stored, tell: true);
        return Saved(profile.TryDeleteMission(out string? deleteFailure), deleteFailure, out failure);
    }

    // Takes the outcome of a save made at once, or of a background save once it has finished: a failure is told to
    // the player (again while it lasts, once per autosave's time) and tried again shortly; a success clears it.
    private bool Saved(bool ok, string? reason, [NotNullWhen(false)] out string? failure)
    {
        if (ok)
        {
            failure = null;
            SaveProblem = null;
            if (closeWhenSaved)
                profileClosed = true;
            return true;
        }

        failure = ProfileStore.CouldntSave + reason;
        nextProfileSave = Time.RealElapsed + (profile is { ReadOnly: true } ? ProfileSaveSeconds : FailedSaveRetrySeconds);
        if (failure != SaveProblem || Time.RealElapsed >= problemTold + ProfileSaveSeconds)
        {
            SaveProblem = failure;
            problemTold = Time.RealElapsed;
            SaveFailed?.Invoke(failure);
        }

        return false;
    }

    // The outcome of the background save, once it has finished.
    private void TakeBackgroundOutcome()
    {
        if (Profiles.TakeWriteOutcome(out string? reason))
            Saved(reason == null, reason, out _);
    }

    // Closes the match's saving once the save just made has reached the disk, else once a later one does.
    private void CloseProfileWhenSaved(bool saved)
    {
        if (saved)
            profileClosed = true;
        else
            closeWhenSaved = true;
    }

    /// <summary>
    /// The mission as it stands now, its simulation deep-copied on this thread into the records of the previous
    /// capture, once the save that was writing them has finished.
    /// </summary>
    internal MissionSave CaptureMission()
    {
        Profiles.WaitForWrites();
        return new MissionSave
        {
            PlanetName = PlanetName,
            Seed = mapSeed,
            LocalPlayer = LocalPlayer,
            WaterLevel = waterLevel,
            Difficulty = difficulty,
            PaletteSeed = palette,
            MoneyAtStart = MoneyAtStart,
            TechBought = new List<string>(techBought),
            SpentOnTech = spentOnTech,
            Sim = Snapshots.Capture(Simulation!, snapshotBuffers),
        };
    }

    // The local player's money and blueprints from the simulation, less what the menu's shop took while the mission
    // was saved, with the topics bought there.
    private PlayerProfile LiveProfile()
    {
        PlayerProfile live = PlayerProfile.Capture(Simulation!, LocalPlayer);
        live.Money -= spentOnTech;
        live.Research ??= new List<string?>();
        foreach (string id in techBought)
        {
            if (!live.Research.Contains(id))
                live.Research.Add(id);
        }

        return live;
    }

    private void RecordMissionEnd(GameSimulation sim, PlayerProfile stored, bool tell)
    {
        bool won = MissionWon;
        PlayerState local = sim.Players[LocalPlayer];
        bool counts = won && !local.UsedDebug;
        if (!itemsBanked)
        {
            itemsBanked = true;
            ItemsBanked = stored.BankItems(sim, LocalPlayer);
            foreach ((string itemId, int change) in tell ? ItemsBanked : [])
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[Mission] Vault: {0} {1}{2}.", itemId,
                    change > 0 ? "+" : "", change));
            }

            if (counts)
                AwardSpecialItems(sim, stored, tell);
        }

        if (!statsEnded && stats != null)
        {
            statsEnded = true;
            MissionOutcome outcome = won ? MissionOutcome.Won : local.HasLeft ? MissionOutcome.Left : MissionOutcome.Lost;
            (stored.Stats ??= new ProfileStats()).RecordMissionEnd(outcome, (int)difficulty, sim.CurrentTick / 10);
        }

        WinNotCounted = won && local.UsedDebug;
        if (counts && !winRecorded)
        {
            winRecorded = true;
            if (stored.RecordWin(PlanetName, (int)difficulty))
                UnlockedByWin = difficulty + 1;
            string? sector = stored.Planet(PlanetName, false)?.Sector;
            if (stored.TryClaimSectorBonus(sim.Data, sector, out ResearchDef? topic))
            {
                SectorBonus = topic;
                if (tell)
                    Log.Info("[Mission] Sector " + sector + " conquered: bonus blueprint " + topic.Id + ".");
            }
        }
    }

    private void AwardSpecialItems(GameSimulation sim, PlayerProfile stored, bool tell)
    {
        if (sim.Match.IsChallenge)
        {
            int count = Challenges.RewardItems(sim.Match.Challenge);
            for (int i = 0; i < count; i++)
            {
                ulong seed = unchecked(mapSeed + (ulong)(i + 1) * RewardSeedStep);
                ItemDef? item = stored.AwardSpecial(sim.Data, seed);
                if (item != null)
                    ChallengeItems.Add(item);
            }

            if (tell)
                Log.Info("[Mission] Challenge won: " + string.Join(", ", ChallengeItems.Select(i => i.Id)) + " to the vault.");
        }
        else if (difficulty == DifficultyLevel.Veteran)
        {
            VeteranItem = stored.AwardSpecial(sim.Data, mapSeed);
            if (VeteranItem != null && tell)
                Log.Info("[Mission] Veteran win: " + VeteranItem.Id + " to the vault.");
        }
    }
}
