/*
 * Tests the settings and statistics screens together with the static helpers that format their
 * numbers, durations and captions. The settings tests tap a row and compare three things that must
 * move together: the stored setting, the caption or icon of the row, and the live state of the
 * toolkit. The statistics tests fill a profile, open its page and read it as pairs of label and
 * value. Settings and statistics are put in place before their screen is shown, since captions are
 * made from them at that point.
 */
using MobileKit.UI;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests.UI;

public sealed class MainMenuSettingsTests : IDisposable
{
    private readonly MenuTestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The grouping applies to the digits only, so a negative number keeps its sign in front: -1500
    /// gives -1,500.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(-1500L, "-1,500")]
    public void Numbers_group_their_digits_with_commas(long value, string expected) => Assert.Equal(expected, MainMenu.N(value));

    /// <summary>
    /// The form changes at 3600 seconds. 3725 is 1 hour, 2 minutes and 5 seconds, and the seconds
    /// are dropped; 125 is below the limit and gives 2:05. The second part has two digits in both
    /// forms.
    /// </summary>
    [Theory]
    [InlineData(3725L, "1h 02m")]
    [InlineData(3600L, "1h 00m")]
    [InlineData(125L, "2:05")]
    [InlineData(0L, "0:00")]
    public void Durations_read_as_hours_and_minutes_or_minutes_and_seconds(long seconds, string expected) =>
        Assert.Equal(expected, MainMenu.Clock(seconds));

    /// <summary>
    /// Reads the open statistics page into a map from label to value. Each Value object is paired
    /// with the Label under the same parent, so the tests do not depend on the order of rows; if
    /// two rows had the same label, the later one would win.
    /// </summary>
    private Dictionary<string, string> Lines()
    {
        var lines = new Dictionary<string, string>();
        foreach (Platform.Core.SceneObject value in scene.All("Value"))
        {
            string label = MenuTestScene.Text(value.Transform.Parent!.FindChild("Label")!.SceneObject);
            lines[label] = MenuTestScene.Text(value);
        }

        return lines;
    }

    [Fact]
    public void A_profile_without_statistics_shows_zeros_and_dashes()
    {
        var ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        // A profile may have no statistics at all, and the page must still open with its full set
        // of rows.
        ann.Profile.Stats = null;
        scene.Open();
        scene.Menu.ShowStats(ann);

        Dictionary<string, string> lines = Lines();
        Assert.Equal("Ann's stats", scene.Header);
        // With no mission won or lost there is nothing to divide by, so the rate is a dash and not
        // 0%.
        Assert.Equal("-", lines["Win rate"]);
        Assert.Equal("0 · 0 · 0", lines["Won · lost · left on the rocket"]);
        Assert.Equal("0:00", lines["Time played in missions"]);
        Assert.All(Rts.Simulation.Difficulty.All, d => Assert.Equal("-", lines[d.Name]));
    }

    [Fact]
    public void Statistics_show_the_win_rate_and_the_wins_per_difficulty()
    {
        var ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        ann.Profile.Money = 12345;
        // The two arrays are indexed by difficulty and deliberately shorter than the five
        // difficulties.
        ann.Profile.Stats = new ProfileStats
        {
            MissionsWon = 2,
            MissionsLost = 1,
            PlaySeconds = 3725,
            MineralMined = 1234567,
            RocketsLaunched = 1,
            GoldToOrbit = 2500,
            WinsByDifficulty = [1, 2],
            FastestWinSeconds = [125, 600],
        };
        scene.Open();
        scene.Menu.ShowStats(ann);

        Dictionary<string, string> lines = Lines();
        // 2 wins of 3 finished missions are 66.67 percent, and the fraction is cut off, not
        // rounded up to 67.
        Assert.Equal("66%", lines["Win rate"]);
        Assert.Equal("1h 02m", lines["Time played in missions"]);
        Assert.Equal("1,234,567", lines["Mineral mined"]);
        Assert.Equal("$12,345", lines["Money banked now"]);
        Assert.Equal("1  <color=#9fb3c8>(2,500 gold to orbit)</color>", lines["Rockets launched"]);
        var all = Rts.Simulation.Difficulty.All;
        // The wins and the fastest time come from the same index: 1 win at 125 seconds, then 2
        // wins at 600 seconds. The word changes between win and wins.
        Assert.Equal("1 win  <color=#9fb3c8>(fastest 2:05)</color>", lines[all[0].Name]);
        Assert.Equal("2 wins  <color=#9fb3c8>(fastest 10:00)</color>", lines[all[1].Name]);
        // Index 4 lies beyond both arrays and must read as no wins instead of failing.
        Assert.Equal("-", lines[all[4].Name]);
    }

    /// <summary>
    /// The volume goes down by 25 and wraps from 0 to 100. A value that is not one of the steps,
    /// such as 60, goes to 100 instead of to the nearest step.
    /// </summary>
    [Theory]
    [InlineData(100, 75)]
    [InlineData(25, 0)]
    [InlineData(0, 100)]
    [InlineData(60, 100)]
    public void Volumes_step_down_and_wrap(int percent, int next)
    {
        scene.Settings.UiSoundVolumePercent = percent;
        scene.Settings.CycleUiSoundVolume();
        Assert.Equal(next, scene.Settings.UiSoundVolumePercent);
    }

    [Fact]
    public void The_grid_lines_row_shows_its_own_grid_icon()
    {
        var ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        scene.Open();
        scene.Menu.ShowSettings(ann);
        // Gives null when the row has no icon or the icon no image.
        Platform.UI.Sprite? Icon(string row) => scene.One(row).Transform.FindChild("Icon")?.SceneObject.GetComponent<Platform.UI.Image>()?.Sprite;

        // Checked first so that the comparison below cannot pass by both sides being null.
        Assert.NotNull(Icon("Grid Lines"));
        // Compares instances, which relies on HudIcons.Get giving the same sprite for the same
        // name.
        Assert.Same(HudIcons.Get(IconNames.GridLines), Icon("Grid Lines"));
        Assert.NotSame(HudIcons.Get(IconNames.FrameRate), Icon("Grid Lines"));
    }

    [Fact]
    public void Sound_effects_at_25_step_to_off_with_the_silent_icon_then_back_to_100()
    {
        var ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        // Set before ShowSettings, so the caption starts at 25% and one tap reaches the silent
        // end.
        scene.Settings.SoundEffectsVolumePercent = 25;
        scene.Open();
        scene.Menu.ShowSettings(ann);
        Assert.Equal("Sound effects: 25%", scene.Text("Sound Effects"));

        scene.Tap("Sound Effects");
        Assert.Equal(0, scene.Settings.SoundEffectsVolumePercent);
        // Zero is written as Off rather than 0%, and the icon changes with it.
        Assert.Equal("Sound effects: Off", scene.Text("Sound Effects"));
        Assert.Same(HudIcons.Get("sound_off"), scene.One("Sound Effects").Transform.FindChild("Icon")?.SceneObject.GetComponent<Platform.UI.Image>()?.Sprite);

        scene.Tap("Sound Effects");
        Assert.Equal(100, scene.Settings.SoundEffectsVolumePercent);
    }

    [Fact]
    public void Ui_sounds_change_the_toolkit_volume_at_once()
    {
        var ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        scene.Open();
        scene.Menu.ShowSettings(ann);
        scene.Tap("UI Sounds");

        Assert.Equal(50, scene.Settings.UiSoundVolumePercent);
        // The toolkit keeps its volume as a fraction, so 50 percent must arrive as 0.5 straight
        // after the tap, without a host step.
        Assert.Equal(0.5f, scene.Ui.Sounds.Volume);
        Assert.Equal("UI sounds: 50%", scene.Text("UI Sounds"));
    }

    /// <summary>
    /// A percent of zero or below means that none was chosen, and the default scale is shown as a
    /// percentage: 0.85 gives 85%. A positive percent is shown as it is and the default is ignored.
    /// </summary>
    [Theory]
    [InlineData(0, 0.85f, "3D resolution: default (85%)")]
    [InlineData(-5, 1f, "3D resolution: default (100%)")]
    [InlineData(80, 0.85f, "3D resolution: 80%")]
    public void The_resolution_caption_names_the_default_or_the_percent(int percent, float defaultScale, string expected) =>
        Assert.Equal(expected, HudMenuTexts.Resolution(percent, defaultScale));

    [Fact]
    public void Switches_and_the_style_change_on_every_tap_and_their_captions_follow()
    {
        var ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        scene.Open();
        scene.Menu.ShowSettings(ann);
        // Each of these rows is tapped once from fresh settings, so the checks below also fix the
        // starting values: the frame rate begins switched off and the plants switched on.
        scene.Tap("Frame Rate");
        scene.Tap("Minimap");
        scene.Tap("Plants");
        scene.Tap("Resolution");

        Assert.True(scene.Settings.ShowFrameRate);
        Assert.Equal("Show frame rate: On", scene.Text("Frame Rate"));
        Assert.Equal("Minimap: Right", scene.Text("Minimap"));
        Assert.Equal("Plants: Off", scene.Text("Plants"));
        // One tap moves the resolution to the second entry of the list of choices.
        Assert.Equal(scene.Settings.RenderScaleChoices[1], scene.Settings.RenderScalePercent);

        scene.Settings.UiStyle = GameSettings.UiStyles.FlatMetalPanels;
        // The style was changed behind the back of the open screen, so the screen is shown again
        // before the tap.
        scene.Menu.ShowSettings(ann);
        scene.Tap("UI Style");
        Assert.Equal("UI style: Metal", scene.Text("UI Style"));
        // The skin must follow the style at once: enabled for Metal, disabled for Flat, which
        // comes next in the cycle.
        Assert.True(scene.Ui.Skin.Enabled);
        scene.Tap("UI Style");
        Assert.Equal("UI style: Flat", scene.Text("UI Style"));
        Assert.False(scene.Ui.Skin.Enabled);
    }
}
