/*
 * Checks the main menu's challenge screen and the planner's list of old planets. Each test gets
 * its own scene with one profile, Ann, opens a screen through the menu, taps objects by name and
 * reads texts, colours or the launcher's current mission. Profile records are changed before the
 * screen is shown, because its rows are built from them. The accent colour marks what is selected.
 */
using Platform.Core;
using Platform.UI;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Map;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests.UI;

/// <summary>
/// xUnit makes a new instance for each test, so the constructor and Dispose run around every case
/// and no profile changes carry over in these fields.
/// </summary>
public sealed class MainMenuChallengeTests : IDisposable
{
    private readonly MenuTestScene scene = new();
    private readonly ProfileStore.Entry ann;

    public MainMenuChallengeTests()
    {
        // The profile is created and given its sector before the menu opens.
        ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        ann.Profile.Sector = "Dust Reach";
        scene.Open();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Looks a difficulty up by its index, which is also the number of levels that must be won to
    /// open it.
    /// </summary>
    private static string Name(int level) => Difficulty.All[level].Name;

    /// <summary>
    /// The reward is one item plus one for each flag set, so three flags give 4.
    /// </summary>
    [Theory]
    [InlineData(ChallengeModifier.None, "Reward: <color=#ffd966><b>1 special item</b></color>")]
    [InlineData(ChallengeModifier.NoTowers, "Reward: <color=#ffd966><b>2 special items</b></color>")]
    [InlineData(ChallengeModifier.NoTowers | ChallengeModifier.ThickFog | ChallengeModifier.LastStand, "Reward: <color=#ffd966><b>4 special items</b></color>")]
    public void The_reward_counts_one_item_and_one_more_per_modifier(ChallengeModifier mods, string expected) =>
        Assert.Equal(expected, MainMenu.RewardText(mods));

    [Fact]
    public void Modifiers_toggle_on_and_off_and_start_launches_a_veteran_challenge_with_them()
    {
        scene.Menu.ShowChallenge(ann, "Dust Reach", "Kepler", 3);
        string noTowers = Challenges.Name(ChallengeModifier.NoTowers);
        string fog = Challenges.Name(ChallengeModifier.ThickFog);
        Assert.Equal(MainMenu.RewardText(ChallengeModifier.None), scene.Text("Reward"));

        // Each tap flips one flag. No towers goes on and off, fog goes on, off and on again, so
        // fog alone remains.
        scene.Tap(noTowers);
        scene.Tap(fog);
        scene.Tap(noTowers);
        scene.Tap(fog);
        scene.Tap(fog);
        Assert.Equal(MainMenu.RewardText(ChallengeModifier.ThickFog), scene.Text("Reward"));
        Assert.Equal("<b>" + fog + "</b>  <size=20>" + Challenges.Description(ChallengeModifier.ThickFog) + "</size>", scene.Text(fog));

        scene.Tap("Start");
        Assert.True(scene.Launcher.Current.IsChallenge);
        Assert.Equal(ChallengeModifier.ThickFog, scene.Launcher.Current.ChallengeModifiers);
        // ShowChallenge was given no difficulty, so Veteran comes from the challenge itself;
        // planet and level are the ones passed in.
        Assert.Equal(DifficultyLevel.Veteran, scene.Launcher.Current.Difficulty);
        Assert.Equal("Kepler", scene.Launcher.Current.PlanetName);
        Assert.Equal(3, scene.Launcher.Current.SectorLevel);
    }

    [Fact]
    public void A_refused_challenge_says_why_and_escape_opens_a_fresh_planner()
    {
        // A mission already saved in the profile is what makes Start refuse, so it has to be
        // stored before the tap.
        ann.TrySaveMission(MissionSave.FromJson(ProfileTestFiles.Mission("Held")), out _);
        scene.Menu.ShowChallenge(ann, "Dust Reach", "Kepler", 1);
        scene.Tap("Start");
        Assert.Equal("Finish your mission in progress first, or leave it on the rocket.", scene.Status);

        scene.PressEscape();
        Assert.Equal("New mission", scene.Header);
    }

    [Fact]
    public void Old_planets_list_sectors_wins_and_gold_and_a_planet_without_sector_cannot_be_picked()
    {
        PlanetRecord old = ann.Profile.Planet("Oldrock", true)!;
        old.Name = "Oldrock";
        old.Sector = null;
        // The last visits are 1 and 2, and the list puts the latest first, so Vesta is row 0
        // although it was added second.
        old.LastVisit = 1;
        PlanetRecord done = ann.Profile.Planet("Vesta", true)!;
        done.Name = "Vesta";
        done.Sector = "Far Reach";
        done.LevelsWon = 5;
        done.LastVisit = 2;
        done.Maps = [new MapRecord { Difficulty = DifficultyLevel.Noob, GoldGenerated = 12500 }];
        scene.Menu.ShowNewMission(ann);
        scene.Tap("Old Planets");

        // Objects named "Planet" also exist in the planner behind the list. Rows of the
        // old-planets list are told apart by the container three levels up.
        List<SceneObject> rows = scene.All("Planet").Where(p => p.Transform.Parent!.Parent!.Parent!.SceneObject.Name == "Planets").ToList();
        Assert.Equal(2, rows.Count);
        string vesta = MenuTestScene.Text(rows[0]);
        // Five wins cover all difficulties, so every name is listed and the open one stops at
        // index 4. Gold of 12500 is written as 12.5k.
        Assert.Equal("<b>Vesta</b>   <color=#9fb3c8>in Far Reach · won: " + string.Join(", ", Difficulty.All.Select(d => d.Name))
            + " · open up to " + Name(4) + "</color>\n<size=21><color=#e6c65a>Gold mined: " + Name(0) + " 12.5k/12.5k</color></size>", vesta);
        Assert.Contains("in no sector (visited before sectors) · nothing won yet · open up to " + Name(0), MenuTestScene.Text(rows[1]));
        Assert.True(MenuTestScene.Usable(rows[0]));
        Assert.False(MenuTestScene.Usable(rows[1]));
    }

    [Fact]
    public void Picking_an_old_planet_of_another_sector_fills_the_sector_and_selects_it_at_its_highest_difficulty()
    {
        string[] far = Sectors.Planets("Far Reach");
        PlanetRecord record = ann.Profile.Planet(far[3], true)!;
        record.Sector = "Far Reach";
        // Two wins open the difficulty at index 2, which is the button expected in the accent
        // colour below.
        record.LevelsWon = 2;
        scene.Menu.ShowNewMission(ann);
        scene.Tap("Old Planets");
        // Rows of the list come after the planner's own planets, so the last one is the single
        // recorded planet.
        MenuTestScene.Tap(scene.All("Planet").Last());

        Assert.Null(scene.Menu.Question);
        Assert.Equal("Far Reach", scene.One("Sector").GetComponent<InputField>()!.Text);
        SceneObject chosen = scene.All("Planet").Single(p => p.GetComponent<Image>()!.Color == scene.Ui.Accent);
        Assert.StartsWith(far[3] + "\n", MenuTestScene.Text(chosen));
        Assert.Equal(scene.Ui.Accent, scene.One(Name(2)).GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Escape_closes_the_old_planets_and_leaves_the_planner_as_it_was()
    {
        ann.Profile.Planet("Vesta", true)!.Sector = "Far Reach";
        scene.Menu.ShowNewMission(ann);
        // Picks the third planet first, so that a planner rebuilt from scratch by Escape would
        // show up as a lost selection.
        scene.Tap("Planet", 2);
        scene.Tap("Old Planets");
        scene.PressEscape();

        Assert.Null(scene.Menu.Question);
        Assert.Equal("New mission", scene.Header);
        Assert.Equal(scene.Ui.Accent, scene.All("Planet")[2].GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// The count is held between 0 and the number of difficulties: -3 reads as no wins, and 9 as
    /// five. The open difficulty is the next one after the wins, but at most index 4.
    /// </summary>
    [Theory]
    [InlineData(-3, "nothing won yet · open up to ", 0)]
    [InlineData(2, "won: {0}, {1} · open up to ", 2)]
    [InlineData(9, "won: {0}, {1}, {2}, {3}, {4} · open up to ", 4)]
    public void A_damaged_win_count_is_read_within_the_difficulties(int levelsWon, string won, int open)
    {
        var record = new PlanetRecord { Sector = "Far Reach", LevelsWon = levelsWon };
        // Format gets all the names and ignores those without a placeholder, so one call serves
        // every case.
        string expected = string.Format(won, Difficulty.All.Select(d => (object)d.Name).ToArray()) + Name(open) + "</color>";

        Assert.Contains(expected, MainMenu.HistoryText("Vesta", record));
    }

    /// <summary>
    /// A profile with no planet records leaves the button on screen but disabled.
    /// </summary>
    [Fact]
    public void Old_planets_cannot_be_opened_without_a_history()
    {
        scene.Menu.ShowNewMission(ann);
        Assert.False(MenuTestScene.Usable(scene.One("Old Planets")));
    }
}
