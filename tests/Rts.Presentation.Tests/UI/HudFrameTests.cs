/*
 * Checks the fixed parts of the HUD in a running match: the top bar, the mirrored layout, menu and
 * pause, speed, settings labels, toasts and the command card. Tests act through GameHud's methods
 * and read the result from named scene objects. Values refreshed over time, such as the clock,
 * need the host to step first, while labels and layout are read right after the call.
 */
using System.Numerics;
using Platform.UI;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.UI;

public class HudFrameTests
{
    [Fact]
    public void The_top_bar_shows_resources_population_and_the_clock()
    {
        using var hud = new HudTestMatch();
        Assert.StartsWith("<b>Mineral ", hud.Text("Power"));
        Assert.StartsWith("Units ", hud.Text("Population"));
        Assert.Equal("00:00", hud.Text("Clock"));
        hud.Host.Step(20);
        Assert.Equal(HudTexts.Clock(hud.Runner.Simulation!.CurrentTick), hud.Text("Clock"));
        Assert.StartsWith("Threat ", hud.Text("Threat"));
    }

    [Fact]
    public void Without_a_simulation_the_hud_builds_nothing()
    {
        using var match = new RunnerTestMatch();
        // The simulation is removed before the HUD is added, so the component finds none when it
        // starts. It must then disable itself and create no canvas.
        match.Runner.Simulation = null;
        var hud = new Platform.Core.SceneObject("HUD").AddComponent<GameHud>();
        hud.Runner = match.Runner;
        match.Host.Step(2);
        Assert.False(hud.Enabled);
        Assert.Null(hud.SceneObject.FindInChildren("HUD Canvas"));
    }

    /// <summary>
    /// The title fills the gap between the two sides. Quick Select takes 12 + 180 + 12 = 204 and
    /// the command card 12 + 734 + 12 = 758; the two insets swap with the minimap's side.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 12f, 1f, -12f, 204f, 758f)]
    [InlineData(true, 1f, -12f, 0f, 12f, 758f, 204f)]
    public void The_minimap_setting_mirrors_the_sides(bool right, float mapAnchor, float mapX, float cardAnchor, float cardX,
        float titleLeft, float titleRight)
    {
        using var hud = new HudTestMatch();
        hud.Hud.Settings.MinimapOnRight = right;
        try
        {
            hud.Hud.ApplySettings();
            RectTransform map = hud.Rect("Minimap Frame");
            Assert.Equal(new Vector2(mapAnchor, 1), map.AnchorMin);
            Assert.Equal(new Vector2(mapX, -76), map.AnchoredPosition);
            Assert.Equal(new Vector2(mapX, -356), hud.Rect("Objectives").AnchoredPosition);
            Assert.Equal(new Vector2(mapAnchor, 0), hud.Rect("Quick Select").AnchorMin);
            Assert.Equal(new Vector2(180, 480), hud.Rect("Quick Select").SizeDelta);

            RectTransform card = hud.Rect("Command Card");
            Assert.Equal(new Vector2(cardAnchor, 0), card.AnchorMin);
            Assert.Equal(new Vector2(cardX, 12), card.AnchoredPosition);
            Assert.Equal(new Vector2(734, 374), card.SizeDelta);
            Assert.Equal(new Vector2(cardX, 396), hud.Rect("Queue").AnchoredPosition);

            RectTransform title = hud.Rect("Title");
            Assert.Equal(new Vector2(titleLeft, 12), title.OffsetMin);
            // OffsetMax is measured from the right edge, so the right inset goes in as a negative
            // number.
            Assert.Equal(new Vector2(-titleRight, 72), title.OffsetMax);
        }
        finally
        {
            // Put back even when an assertion fails, so that the changed side doesn't outlive the
            // test.
            hud.Hud.Settings.MinimapOnRight = false;
        }
    }

    [Fact]
    public void The_menu_pauses_and_resume_goes_on()
    {
        using var hud = new HudTestMatch();
        hud.Hud.ToggleMenu();
        Assert.True(hud.Runner.Paused);
        Assert.True(hud.Hud.MenuShown);
        int tick = hud.Runner.Simulation!.CurrentTick;
        // Ten steps go by without the tick moving, which shows that the simulation stands still
        // and not just that a flag is set.
        hud.Host.Step(10);
        Assert.Equal(tick, hud.Runner.Simulation.CurrentTick);

        hud.Hud.ShowSettings(true);
        Assert.True(hud.Hud.SettingsShown);
        Assert.False(hud.Hud.MenuShown);
        // From the settings, ToggleMenu closes everything and resumes; it doesn't lead back to the
        // menu.
        hud.Hud.ToggleMenu();
        Assert.False(hud.Runner.Paused);
        Assert.False(hud.Hud.SettingsShown);
    }

    [Fact]
    public void The_speed_button_steps_the_runner_and_its_label()
    {
        using var hud = new HudTestMatch();
        Assert.Equal("Speed: 1x", hud.Text("Speed"));
        hud.Hud.CycleSpeed();
        Assert.Equal(1.5f, hud.Runner.GameSpeed);
        Assert.Equal("Speed: 1.5x", hud.Text("Speed"));
    }

    [Fact]
    public void A_settings_change_rewrites_the_settings_labels()
    {
        using var hud = new HudTestMatch();
        int before = hud.Hud.Settings.SoundEffectsVolumePercent;
        try
        {
            // Setting the property is enough to rewrite the label. Cycling on from 0 wraps to 100.
            hud.Hud.Settings.SoundEffectsVolumePercent = 0;
            Assert.Equal("Sound effects: Off", hud.Hud.SettingsLabel("Sound Effects")!.Text);
            hud.Hud.Settings.CycleSoundEffectsVolume();
            Assert.Equal("Sound effects: 100%", hud.Hud.SettingsLabel("Sound Effects")!.Text);
            Assert.Equal("Minimap: Left", hud.Hud.SettingsLabel("Minimap")!.Text);
        }
        finally
        {
            hud.Hud.Settings.SoundEffectsVolumePercent = before;
        }
    }

    [Fact]
    public void Toasts_show_capitalised_and_leave_after_four_seconds_of_real_time()
    {
        using var hud = new HudTestMatch();
        // Five seconds outlast a toast's four, so one left from the start can't interfere.
        hud.Host.StepSeconds(5f);
        hud.Hud.Toast("hello there");
        Assert.True(hud.Find("Toast").ActiveSelf);
        Assert.Equal("Hello there", hud.Text("Toast"));
        hud.Hud.ToggleMenu();
        // The game is paused by the menu, yet the toast still runs out, because its time is real
        // time and 4.5 seconds exceed its four.
        hud.Host.StepSeconds(4.5f);
        Assert.False(hud.Find("Toast").ActiveSelf);
    }

    [Fact]
    public void Selecting_a_finished_tower_fills_the_card_with_its_choices_and_deselect()
    {
        using var hud = new HudTestMatch();
        // The structure used is the local headquarters, which the match already has, so nothing
        // needs to be built first.
        var tower = hud.LocalHeadquarters();
        hud.Driver.SelectStructure(tower);
        // Gives the HUD time to refresh the title and card after the selection.
        hud.Host.StepSeconds(0.3f);
        Assert.StartsWith("<b>" + tower.Def.Name + "</b>", hud.Text("Title"));
        Assert.NotNull(hud.Find("Command Card").FindInChildren("Deselect"));
    }
}
