/*
 * Checks which events make the runner save and what a mission's end or a purchase does to the
 * player's profile. Most tests set the simulation's state by hand, raise the matching SimEvent,
 * and step the host once so that the runner handles it. They then compare the runner, the
 * launcher, the profile in memory and the files. Some delete a file first, so that its return or
 * absence tells whether a save took place. Background writes are held by the host, so a file that
 * appears without RunHeldBackgroundTasks was written directly.
 */
using Platform.Core;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Presentation.Tests;

public class SimulationRunnerSavesTests
{
    [Fact]
    public void ARivalsResearchIsLoggedWithoutSavingAndTheLocalPlayersSavesOnce()
    {
        using var match = new RunnerTestMatch();
        GameSimulation sim = match.Runner.Simulation!;
        ResearchDef topic = sim.Data.Research.All.First();
        string mission = MissionPath(match);
        // File.Delete accepts a file that isn't there, so this gives a known start whether or not
        // a save was made.
        File.Delete(mission);

        sim.RaiseEvent(Event(SimEventType.ResearchCompleted, 1, topic.Id, entityId: 42, value: 1234, tick: 4321));
        sim.RaiseEvent(Event(SimEventType.ResearchCompleted, 1, "unknown_topic", entityId: 0));
        match.Host.Step();

        // The step may queue the start's save, but that is held, so only a direct save for the
        // rival's research could have made the file.
        Assert.False(File.Exists(mission));
        var rival = sim.Ai.Players.Single(a => a.Player == 1);
        var lines = match.Test.Lines(LogLevel.Info).Where(l => l.StartsWith("[AI] ", StringComparison.Ordinal)).ToList();
        // Ten ticks make a second: 1234 ticks are 123.4 s or 2:03, and tick 4321 is 432.1 s or
        // 7:12. Entity 0 means that no lab did the work, and a topic not found in the data is
        // named by its raw id.
        Assert.Equal(
        [
            "[AI] Rival 1 (" + Rts.Simulation.AI.AiPersonalities.Name(rival.Personality) + ") researched " + topic.Name + " in 2:03 (lab #42), at 7:12.",
            "[AI] Rival 1 (" + Rts.Simulation.AI.AiPersonalities.Name(rival.Personality) + ") researched unknown_topic from a point of interest, at 0:00.",
        ], lines);

        // The same kind of event for player 0 writes the file within the frame, with no held task
        // run.
        sim.RaiseEvent(Event(SimEventType.ResearchCompleted, 0, topic.Id, entityId: 7));
        match.Host.Step();
        Assert.True(File.Exists(mission));
    }

    [Fact]
    public void LeavingByRocketSavesTheEndSetsTheNoticeAndStopsLaterSaves()
    {
        using var match = new RunnerTestMatch();
        SimulationRunner runner = match.Runner;
        GameSimulation sim = runner.Simulation!;
        ProfileStore.Entry profile = match.Launcher.Profile!;
        int leftBefore = profile.Profile.Stats!.MissionsLeft;
        match.Host.Step(50);

        // Flag and event are both set by hand, so no rocket has to be built and flown.
        sim.Players[0].HasLeft = true;
        sim.RaiseEvent(Event(SimEventType.PlayerLeft, 0));
        match.Host.Step();

        Assert.Equal("You left " + runner.PlanetName + " on the rocket. Going back there means starting a new base, with only the gold that's left.", match.Launcher.Notice);
        Assert.False(profile.HasMission);
        Assert.False(runner.MatchOpen);
        Assert.Equal(leftBefore + 1, profile.Profile.Stats.MissionsLeft);
        // The 50 frames of 0.1 s make 5 s, and the one after them isn't enough to reach a sixth.
        Assert.Equal(5, profile.Profile.Stats.PlaySeconds);

        string profileFile = Path.Combine(profile.Folder, ProfileStore.ProfileFile);
        File.Delete(profileFile);
        // 400 frames are 40 s, past the 30 s of an autosave. Neither that, the held tasks nor a
        // direct SaveProfile may bring the deleted file back.
        match.Host.Step(400);
        match.Host.RunHeldBackgroundTasks();
        runner.SaveProfile(false);
        Assert.False(File.Exists(profileFile));
        Assert.False(profile.HasMission);
    }

    /// <summary>
    /// The rows cover a clean win, a win with debug help, and a clean win on the highest level,
    /// which unlocks nothing further but awards an item.
    /// </summary>
    [Theory]
    [InlineData(false, DifficultyLevel.Regular, false)]
    [InlineData(true, DifficultyLevel.Regular, true)]
    [InlineData(false, DifficultyLevel.Veteran, false)]
    public void AWonMissionRecordsItsEndOnceAndOnlyACleanWinCounts(bool usedDebug, DifficultyLevel level, bool notCounted)
    {
        using var match = new RunnerTestMatch(configure: r => r.StartDifficulty = level);
        SimulationRunner runner = match.Runner;
        GameSimulation sim = runner.Simulation!;
        ProfileStore.Entry profile = match.Launcher.Profile!;
        match.Host.Step(10);

        sim.Players[0].UsedDebug = usedDebug;
        sim.Match.IsOver = true;
        sim.Match.Winner = 0;
        sim.RaiseEvent(Event(SimEventType.GameOver, 0));
        match.Host.Step();

        Assert.True(runner.MissionOver);
        Assert.True(runner.MissionWon);
        Assert.False(profile.HasMission);
        Assert.False(runner.MatchOpen);
        Assert.Equal(notCounted, runner.WinNotCounted);
        Assert.NotNull(runner.ItemsBanked);
        // A win with debug help still adds to the missions won. It is only kept out of the levels
        // won and the unlocks.
        Assert.Equal(1, profile.Profile.Stats!.MissionsWon);
        // One clean win raises the planet's figure from 0 to the level's enum value plus one,
        // though no lower level was won before.
        Assert.Equal(notCounted ? 0 : (int)level + 1, profile.Profile.LevelsWon(runner.PlanetName));
        Assert.Equal(notCounted || level == DifficultyLevel.Veteran ? null : level + 1, runner.UnlockedByWin);
        if (level == DifficultyLevel.Veteran)
        {
            Assert.NotNull(runner.VeteranItem);
            // The vault already holds one starter item. If the award happens to be that same item
            // the count is 2, and taking off 1 leaves the single award the test expects.
            Assert.Equal(1, profile.Profile.VaultCount(runner.VeteranItem!.Id) - (runner.VeteranItem.Id == PlayerProfile.StarterItem ? 1 : 0));
        }
        else
        {
            Assert.Null(runner.VeteranItem);
        }

        // Saving again after the end must not record the win a second time.
        runner.SaveProfile(false);
        Assert.Equal(1, profile.Profile.Stats.MissionsWon);
        Assert.Same(profile.Profile, runner.SavedProfile);
    }

    [Fact]
    public void AWonChallengeAwardsOneSpecialItemMoreThanItHasModifiers()
    {
        using var test = new PresentationTestHost(holdBackgroundTasks: true);
        var launcher = new Launcher();
        // The challenge goes through the launcher and the real match scene, so the game scene has
        // to be registered before StartChallenge asks for it.
        Scenes.Register(MissionLaunch.GameScene, () => MatchScene.Build(launcher, new GameSettings(), new MobileKit.UI.UiFactory()));
        var profile = launcher.Profiles.Create("Rex", out _)!;
        launcher.StartChallenge(profile, "Kepler", null, 1, ChallengeModifier.NoTowers | ChallengeModifier.ThickFog);
        // The scene loads and the runner starts its match within these two frames. Before that
        // there is no runner to find.
        test.Host.Step(2);
        var runner = SceneObject.Find(MatchScene.RunnerObject)!.GetComponent<SimulationRunner>()!;
        GameSimulation sim = runner.Simulation!;
        Assert.True(sim.Match.IsChallenge);
        Assert.All(sim.Ai.Players, ai => Assert.True(ai.Adapts && ai.Flanks && ai.RetreatsDamaged && ai.Patrols && ai.Harasses));

        sim.Match.IsOver = true;
        sim.Match.Winner = 0;
        sim.RaiseEvent(Event(SimEventType.GameOver, 0));
        test.Host.Step();

        int specials = sim.Data.Items.All.Count(i => i.Rarity == ItemRarity.Special);
        // Two modifiers, no towers and thick fog, give 2 + 1 = 3 items. If the data has no special
        // items there is nothing to award, so 0 is expected.
        Assert.Equal(specials > 0 ? 3 : 0, runner.ChallengeItems.Count);
        Assert.Null(runner.VeteranItem);
        Assert.Contains(test.Lines(LogLevel.Info), l => l.StartsWith("[Mission] Challenge won: ", StringComparison.Ordinal));
    }

    [Fact]
    public void TechBoughtWhileTheMissionWasSavedReachesThePlayerAndStaysOutOfTheLiveMoney()
    {
        using var match = new RunnerTestMatch(configure: r => r.OpponentsAreAi = false);
        ProfileStore.Entry profile = match.Launcher.Profile!;
        // A mission file has to exist before the purchases, because BuyTech notes them in it.
        match.Runner.SaveProfile(false);
        GameData data = match.Launcher.Data.Get()!;
        profile.Profile.Money = 1_000_000;
        var bought = new List<ResearchDef>();
        foreach (ResearchDef topic in data.Research.All)
        {
            // BuyTech refuses topics that can't be bought yet, so the loop goes through the data
            // until two have been accepted.
            if (bought.Count < 2 && profile.BuyTech(topic, out _))
                bought.Add(topic);
        }

        Assert.Equal(2, bought.Count);
        long spent = bought.Sum(PlayerProfile.Price);
        MissionSave saved = profile.LoadMission();
        Assert.Equal(bought.Select(t => t.Id), saved.TechBought);
        Assert.Equal(spent, saved.SpentOnTech);
        // The price comes off the profile at once, while the saved mission notes it separately in
        // SpentOnTech.
        Assert.Equal(1_000_000 - spent, profile.Profile.Money);

        match.Launcher.Set(profile, true, null);
        SimulationRunner runner = match.Add();
        GameSimulation sim = runner.Simulation!;
        // The continued match hands over the purchases as one queued command, which is still
        // waiting because no frame has run since the load.
        Assert.Equal(1, sim.Commands.Count);
        match.Host.Step();

        Assert.All(bought, t => Assert.Contains(t.Id, runner.SavedProfile.Research!));
        // The live match keeps its full money. The amount spent is taken off only in the profile
        // that is saved, so the player pays once.
        Assert.Equal(sim.Players[0].Money - spent, runner.SavedProfile.Money);
        runner.SaveProfile(false);
        MissionSave again = profile.LoadMission();
        // The purchases stay listed in the next save. If they were dropped, a later load would no
        // longer know what to take off the money.
        Assert.Equal(bought.Select(t => t.Id), again.TechBought);
        Assert.Equal(spent, again.SpentOnTech);
    }

    [Fact]
    public void APurchaseFailsWithTheLoadErrorWhenTheSavedMissionIsDamaged()
    {
        using var match = new RunnerTestMatch(configure: r => r.SpawnDemoForces = false);
        ProfileStore.Entry profile = match.Launcher.Profile!;
        File.WriteAllText(MissionPath(match), "{ broken");
        profile.Profile.Money = 1_000_000;
        // A topic that isn't known from the start is chosen, so that the refusal can only come
        // from the damaged file.
        ResearchDef topic = match.Launcher.Data.Get()!.Research.All.First(t => !t.ResearchedAtStart);

        Assert.False(profile.BuyTech(topic, out string? reason));
        Assert.StartsWith(SnapshotException.Prefix, reason);
        // The mission is read before anything is paid, so a failed purchase leaves the money as it
        // was.
        Assert.Equal(1_000_000, profile.Profile.Money);
    }

    [Fact]
    public void SendingTheAppToTheBackgroundSavesAtOnce()
    {
        using var match = new RunnerTestMatch();
        match.Host.Step(20);
        File.Delete(MissionPath(match));

        match.Host.SendAppPause(true);

        // The file is read straight after the pause, with no frame and no held task between,
        // because a paused app may not get another chance to write. Tick 20 shows that the present
        // state was saved.
        Assert.Equal(20, MissionSave.FromJson(File.ReadAllText(MissionPath(match))).Sim!.Tick);
    }

    [Fact]
    public void TheBaseOfAPlayerIsItsCommandPostElseItsFirstEntityElseTheMapCentre()
    {
        using var match = new RunnerTestMatch(configure: r => r.OpponentsAreAi = false);
        SimulationRunner runner = match.Runner;
        GameSimulation sim = runner.Simulation!;
        Structure post = sim.Entities.All.OfType<Structure>().First(s => s.Owner == 1 && s.Def.Kind == StructureKind.Headquarters);

        Assert.Equal(post.Position, runner.HomeOf(1));
        // Player 5 has no entities in this match, so the search ends at the map's centre, half the
        // world's width and height.
        Assert.Equal(new WorldPos(sim.Map.WorldWidth / 2, sim.Map.WorldHeight / 2), runner.HomeOf(5));
    }

    private static string MissionPath(RunnerTestMatch match) => Path.Combine(match.Launcher.Profile!.Folder, ProfileStore.MissionFile);

    /// <summary>
    /// SimEvent takes the tick and entity before the player. This helper puts the player second and
    /// gives the rest defaults, so a test names only the values it depends on.
    /// </summary>
    private static SimEvent Event(SimEventType type, int player, string? message = null, int entityId = 0, int value = 0, int tick = 0) =>
        new(type, tick, entityId, EntityKind.Unit, player, message, WorldPos.Zero, value);
}
