/*
 * Tests the planner screen for a new mission by driving a real menu in a test scene and reading
 * back the texts, colours and usable state of its buttons. The constructor makes a profile with a
 * known sector and opens the menu; a test then edits that profile, calls ShowNewMission and taps.
 * Profile edits come before ShowNewMission, because the panel is built from what the profile holds
 * at that moment. The small helpers find the chosen button by its accent colour, so a selection is
 * judged by what the player sees. The last two tests check static text helpers and need no panel.
 */
using MobileKit.UI;
using Platform.Core;
using Platform.UI;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Map;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests.UI;

/// <summary>
/// xUnit builds a new instance for each test case, so the scene, the profile and any wins recorded
/// in it are not shared between cases.
/// </summary>
public sealed class MainMenuPlannerTests : IDisposable
{
    private const string Sector = "Dust Reach";
    private readonly MenuTestScene scene = new();
    private readonly ProfileStore.Entry ann;
    /// <summary>
    /// An index into this array is also the index of the matching Planet button; the spacing test
    /// checks that both run in the same order.
    /// </summary>
    private readonly string[] planets = Sectors.Planets(Sector);

    /// <summary>
    /// The sector is set before any planner is shown, so the sector field starts with it and the
    /// planets on screen are those in the planets array.
    /// </summary>
    public MainMenuPlannerTests()
    {
        ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        ann.Profile.Sector = Sector;
        scene.Open();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Selection has no flag to read here; a button counts as chosen when its image has exactly the
    /// accent colour of the toolkit.
    /// </summary>
    private bool Lit(SceneObject button) => button.GetComponent<Image>()!.Color == scene.Ui.Accent;

    /// <summary>
    /// Looked up again on each use, so a test does not hold on to a field from a panel that has
    /// since been rebuilt.
    /// </summary>
    private InputField Field => scene.One("Sector").GetComponent<InputField>()!;

    /// <summary>
    /// The type needs its full name because this method, also called Difficulty, hides it inside
    /// the class.
    /// </summary>
    private SceneObject Difficulty(int level) => scene.One(Rts.Simulation.Difficulty.All[level].Name);

    /// <summary>
    /// Single throws when no button or more than one is lit, so reading the choice also checks that
    /// exactly one difficulty is selected.
    /// </summary>
    private int ChosenDifficulty() => Enumerable.Range(0, 5).Single(i => Lit(Difficulty(i)));

    /// <summary>
    /// A planet button carries several lines of text with the name on the first, hence the cut at
    /// the first line break. As with the difficulty, Single demands one lit planet.
    /// </summary>
    private string ChosenPlanet() => MenuTestScene.Text(scene.All("Planet").Single(Lit)).Split('\n')[0];

    /// <summary>
    /// The levels argument is a count, not an index: 2 means difficulties 0 and 1 are won, which
    /// leaves index 2 as the highest one open. Call it before ShowNewMission.
    /// </summary>
    private void Win(string planet, int levels, string? sector = Sector)
    {
        PlanetRecord record = ann.Profile.Planet(planet, true)!;
        record.LevelsWon = levels;
        record.Sector = sector;
    }

    /// <summary>
    /// Only the number of research entries varies. With 12 the letters of levels 1 to 3 are offered
    /// and level 2 is lit; with 130 only levels 25 and 26 are left and the top one is lit.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2 }, 1)]
    [InlineData(9, new[] { 1, 2 }, 1)]
    [InlineData(12, new[] { 1, 2, 3 }, 2)]
    [InlineData(130, new[] { 25, 26 }, 26)]
    public void The_offered_sector_levels_follow_the_profile_unlocks(int unlocks, int[] levels, int chosen)
    {
        // The ids are made up, since the offered levels depend on how many entries there are.
        ann.Profile.Research = Enumerable.Range(0, unlocks).Select(i => (string?)("res_" + i)).ToList();
        scene.Menu.ShowNewMission(ann);

        List<SceneObject> buttons = scene.All("Sector Level");
        Assert.Equal(levels.Select(l => Sectors.Letter(l).ToString()), buttons.Select(b => MenuTestScene.Text(MenuTestScene.Under(b, "Letter")[0])));
        Assert.Equal(Sectors.Letter(chosen).ToString(), MenuTestScene.Text(MenuTestScene.Under(buttons.Single(Lit), "Letter")[0]));
        Assert.Equal(MainMenu.MissionPanelWidth, scene.Menu.Panel!.SizeDelta.X);
    }

    [Fact]
    public void The_sector_name_in_any_spacing_gives_the_same_planets_and_the_level_changes_hazards_only()
    {
        scene.Menu.ShowNewMission(ann);
        List<string> first = scene.Texts("Planet");
        // Differs from the stored name in case as well as spacing, and must still give identical
        // planet texts, not only the same names.
        Field.Text = "  dust   reach ";
        Assert.Equal(first, scene.Texts("Planet"));
        Assert.Equal(planets, first.Select(t => t.Split('\n')[0]));

        scene.Tap("Sector Level", 1);
        List<string> other = scene.Texts("Planet");
        // Only the first three lines of each planet text must stay equal when the level changes;
        // anything from the fourth line on may differ.
        Assert.Equal(first.Select(t => string.Join('\n', t.Split('\n').Take(3))), other.Select(t => string.Join('\n', t.Split('\n').Take(3))));
    }

    [Fact]
    public void Tapping_a_sector_level_keeps_the_chosen_planet_and_difficulty()
    {
        // Three wins make index 3 the automatic choice for this planet. Tapping index 1 afterwards
        // is therefore a choice that a rebuild falling back to the automatic one would lose.
        Win(planets[2], 3);
        scene.Menu.ShowNewMission(ann);
        scene.Tap("Planet", 2);
        scene.Tap(Rts.Simulation.Difficulty.All[1].Name);

        scene.Tap("Sector Level", 1);

        Assert.Equal(planets[2], ChosenPlanet());
        Assert.Equal(1, ChosenDifficulty());
        Assert.True(Lit(scene.All("Sector Level")[1]));
    }

    [Fact]
    public void Picking_a_planet_selects_its_highest_unlocked_difficulty_and_greys_the_ones_above()
    {
        // Two wins open indexes 0 to 2, so the planet starts on 2 and the buttons 3 and 4 are
        // greyed. The first planet has no wins and starts on 0.
        Win(planets[1], 2);
        scene.Menu.ShowNewMission(ann);
        Assert.Equal(planets[0], ChosenPlanet());
        Assert.Equal(0, ChosenDifficulty());

        scene.Tap("Planet", 1);
        Assert.Equal(2, ChosenDifficulty());
        Assert.Equal([true, true, true, false, false], Enumerable.Range(0, 5).Select(i => MenuTestScene.Usable(Difficulty(i))));
        Assert.Equal(scene.Ui.TextDim, Difficulty(3).Transform.FindChild("Label")!.SceneObject.GetComponent<Label>()!.Color);

        // Tapping a locked difficulty must leave the choice at 2, and the description names the
        // win that opens the next one, index 3.
        scene.Tap(Rts.Simulation.Difficulty.All[4].Name);
        Assert.Equal(2, ChosenDifficulty());
        string about = scene.Text("About");
        Assert.Contains("Win " + Rts.Simulation.Difficulty.All[2].Name + " on " + planets[1] + " to unlock " + Rts.Simulation.Difficulty.All[3].Name + ".", about);
    }

    [Fact]
    public void A_planet_with_every_difficulty_won_opens_its_amber_challenge()
    {
        // Five wins cover indexes 0 to 4, which is what opens the challenge. The next planet has
        // none, so its challenge button turns to the disabled colour and cannot be used.
        Win(planets[0], 5);
        scene.Menu.ShowNewMission(ann);

        SceneObject challenge = scene.One("Challenge");
        Assert.True(MenuTestScene.Usable(challenge));
        Assert.Equal(new Platform.Mathx.Color(0.55f, 0.42f, 0.1f, 1f), challenge.GetComponent<Image>()!.Color);
        Assert.Contains("Veteran won on " + planets[0] + ": its <color=#ffd966>Challenge</color> is open", scene.Text("About"));

        scene.Tap("Planet", 1);
        Assert.False(MenuTestScene.Usable(scene.One("Challenge")));
        Assert.Equal(scene.Ui.ButtonDisabled, scene.One("Challenge").GetComponent<Image>()!.Color);

        scene.Tap("Planet", 0);
        scene.Tap("Challenge");
        Assert.Equal("Challenge: " + planets[0], scene.Header);
    }

    [Fact]
    public void A_cleared_sector_empties_the_planets_and_start_asks_for_a_name()
    {
        scene.Menu.ShowNewMission(ann);
        // Blanks alone count as no name: the planets, description and objectives are emptied, and
        // Start only sets a status message.
        Field.Text = "   ";

        Assert.Empty(scene.All("Planet"));
        Assert.Equal("", scene.Text("About"));
        Assert.Equal("", scene.Text("Objectives"));
        scene.Tap("Start");
        Assert.Equal("Name the sector (up to 24 letters), or roll the dice.", scene.Status);
        // The generation still being 0 shows that nothing was handed to the launch record.
        Assert.Equal(0, scene.Launcher.Current.Generation);
    }

    [Fact]
    public void Starting_while_a_mission_is_saved_is_refused_and_the_planner_stays()
    {
        // The save must exist before Start is tapped; the refusal is then seen in the unchanged
        // header and in the launcher still having no profile.
        ann.TrySaveMission(MissionSave.FromJson(ProfileTestFiles.Mission("Held")), out _);
        scene.Menu.ShowNewMission(ann);
        scene.Tap("Start");

        Assert.Equal("Finish your mission in progress first, or leave it on the rocket.", scene.Status);
        Assert.Equal("New mission", scene.Header);
        Assert.Null(scene.Launcher.Profile);
    }

    [Fact]
    public void Start_launches_the_chosen_planet_difficulty_and_sector()
    {
        // One win makes index 1, Beginner, the automatic difficulty, so the test never taps a
        // difficulty.
        Win(planets[3], 1);
        scene.Menu.ShowNewMission(ann);
        scene.Tap("Planet", 3);
        // Button indexes start at 0 but sector levels at 1, so this tap must launch level 2.
        scene.Tap("Sector Level", 1);
        scene.Tap("Start");
        // The active scene is read only after the host has taken a step following the tap.
        scene.Host.Step();

        Assert.Equal(planets[3], scene.Launcher.Current.PlanetName);
        Assert.Equal(DifficultyLevel.Beginner, scene.Launcher.Current.Difficulty);
        Assert.Equal(Sector, scene.Launcher.Current.SectorName);
        Assert.Equal(2, scene.Launcher.Current.SectorLevel);
        Assert.Equal(MissionLaunch.GameScene, Scenes.ActiveName);
    }

    [Fact]
    public void The_dice_roll_a_new_sector_and_rebuild_its_planets()
    {
        scene.Menu.ShowNewMission(ann);
        string before = Field.Text;
        // A roll can land on the name already shown, so up to five are allowed and the loop stops
        // at the first change.
        for (int i = 0; i < 5 && Field.Text == before; i++)
            scene.Tap("Dice");

        Assert.NotEqual(before, Field.Text);
        Assert.Equal(Sectors.Planets(Field.Text), scene.Texts("Planet").Select(t => t.Split('\n')[0]));
    }

    [Fact]
    public void The_objectives_line_waits_for_the_choice_to_stand_still()
    {
        scene.Menu.ShowNewMission(ann);
        Assert.Equal(ObjectivePreview.Surveying, scene.Text("Objectives"));
        // The line first shows the surveying text and needs host steps before it is replaced; one
        // preview has been generated by then.
        scene.Host.Step(4);

        Assert.NotEqual(ObjectivePreview.Surveying, scene.Text("Objectives"));
        Assert.Equal(1, scene.Menu.Previews.Generated);
        scene.Tap("Planet", 1);
        scene.Tap("Planet", 0);
        // No host step runs after the two taps, so coming back to the first planet must show its
        // objectives at once.
        Assert.NotEqual(ObjectivePreview.Surveying, scene.Text("Objectives"));
    }

    [Fact]
    public void A_mined_planet_shows_its_gold_on_the_difficulty_and_in_the_description()
    {
        Win(planets[0], 1);
        // The mined amount is generated minus left: 12500 - 4000 = 8500, written as 8.5k/12.5k.
        // The map belongs to Beginner, so the button at index 0 stays plain and choosing it drops
        // the gold sentence.
        ann.Profile.Planet(planets[0], true)!.Maps =
            [new MapRecord { Difficulty = DifficultyLevel.Beginner, GoldGenerated = 12500, Gold = [new GoldDeposit { Left = 4000 }] }];
        scene.Menu.ShowNewMission(ann);

        Assert.Equal(1, ChosenDifficulty());
        Assert.Equal(Rts.Simulation.Difficulty.All[1].Name + "\n<size=19><color=#e6c65a>8.5k/12.5k mined</color></size>", MenuTestScene.Text(Difficulty(1)));
        Assert.Equal(Rts.Simulation.Difficulty.All[0].Name, MenuTestScene.Text(Difficulty(0)));
        Assert.EndsWith("  It has 4000 of its 12500 gold left.</color>", scene.Text("About"));

        scene.Tap(Rts.Simulation.Difficulty.All[0].Name);
        Assert.DoesNotContain("gold left", scene.Text("About"));
    }

    /// <summary>
    /// Below 1000 the number is written whole; from there it is in thousands with at most one
    /// decimal, and a zero decimal is dropped, so 1000 gives 1k and 12340 gives 12.3k.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1k")]
    [InlineData(12500L, "12.5k")]
    [InlineData(12340L, "12.3k")]
    public void Gold_amounts_are_written_short(long amount, string expected) => Assert.Equal(expected, MainMenu.Amount(amount));

    /// <summary>
    /// The last argument counts one more than the rivals: 2 gives a single rival with a closing
    /// sentence, 3 gives two names.
    /// </summary>
    [Fact]
    public void Rival_text_names_one_rival_with_its_manner_or_several_by_name()
    {
        string one = MainMenu.RivalText("Kepler", DifficultyLevel.Regular, 2);
        string two = MainMenu.RivalText("Kepler", DifficultyLevel.Regular, 3);

        Assert.StartsWith("<color=#ff9f7a><b>Rival: ", one);
        Assert.EndsWith(".", one);
        Assert.StartsWith("<color=#ff9f7a><b>Rivals:</b></color> ", two);
        // Cuts off the heading and the final full stop, then counts the names between the commas.
        Assert.Equal(2, two["<color=#ff9f7a><b>Rivals:</b></color> ".Length..].TrimEnd('.').Split(", ").Length);
    }
}
