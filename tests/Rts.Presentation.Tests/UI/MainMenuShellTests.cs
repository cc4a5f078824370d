/*
 * Tests what the menu does around its screens: which screen opens first, status messages and their
 * timing, the scale of the panel, Escape, question boxes and leaving. The launcher's state is
 * prepared before Open, because the menu picks its first screen and message from it while opening.
 * Time moves only when a test steps the host, and one step is a tenth of a second, so message
 * lifetimes are counted in steps.
 */
using Platform.Core;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.UI;

public sealed class MainMenuShellTests : IDisposable
{
    private readonly MenuTestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A stored last used name is not enough to skip the list, as no match has been played in this
    /// scene. The list has no back action, being the outermost screen.
    /// </summary>
    [Fact]
    public void A_fresh_start_shows_the_profile_list_even_with_a_stored_last_used_profile()
    {
        scene.Launcher.Profiles.Create("Ann", out _);
        scene.Launcher.Profiles.LastUsed = "Ann";

        scene.Open();

        Assert.Equal("Choose your profile", scene.Header);
        Assert.Null(scene.Menu.BackAction);
    }

    /// <summary>
    /// The profile just played comes first, even if another was used last. If it has been deleted
    /// the last used one is opened, and if that name is unknown too, the list is.
    /// </summary>
    [Theory]
    [InlineData(true, "Ann", "Commander Bob")]
    [InlineData(false, "Ann", "Commander Ann")]
    [InlineData(false, "Nobody", "Choose your profile")]
    public void Back_from_a_match_opens_the_home_of_the_profile_played_or_else_the_last_used(bool playedStillExists, string lastUsed, string expected)
    {
        scene.Launcher.Profiles.Create("Ann", out _);
        var bob = scene.Launcher.Profiles.Create("Bob", out _)!;
        scene.Launcher.Profiles.LastUsed = lastUsed;
        scene.Launcher.Set(bob, false, null);
        if (!playedStillExists)
            scene.Launcher.Profiles.TryDelete(bob, out _);
        // Assigned again just before opening, so the menu sees the name of this case whatever Set
        // and TryDelete did to it.
        scene.Launcher.Profiles.LastUsed = lastUsed;

        scene.Open();

        Assert.Equal(expected, scene.Header);
    }

    /// <summary>
    /// Only one message fits in the status, and the error goes first. The notice has not been
    /// shown, so it must not be cleared.
    /// </summary>
    [Fact]
    public void An_error_of_the_launch_record_shows_and_is_cleared_while_its_notice_stays()
    {
        scene.Launcher.Error = "The mission could not start.";
        scene.Launcher.Notice = "You left Kepler on the rocket.";

        scene.Open();

        Assert.Equal("The mission could not start.", scene.Status);
        Assert.Null(scene.Launcher.Error);
        Assert.Equal("You left Kepler on the rocket.", scene.Launcher.Notice);
    }

    [Fact]
    public void A_notice_alone_shows_for_eight_seconds_and_is_cleared()
    {
        scene.Launcher.Notice = "You left Kepler on the rocket.";
        scene.Open();
        Assert.Null(scene.Launcher.Notice);

        // 79 steps are 7.9 seconds, just inside the eight; two more make 8.1 and the message is
        // gone.
        scene.Host.Step(79);
        Assert.Equal("You left Kepler on the rocket.", scene.Status);
        scene.Host.Step(2);
        Assert.Null(scene.Status);
    }

    [Fact]
    public void A_second_message_replaces_the_first_and_restarts_its_time()
    {
        scene.Open();
        scene.Menu.Say("first", 4f);
        scene.Host.Step(30);
        scene.Menu.Say("second", 4f);
        // By now 60 steps have passed since the first message, which alone would have ended at 40.
        // The second started at 30 and runs to 70, so 11 more steps end it.
        scene.Host.Step(30);

        Assert.Equal("second", scene.Status);
        scene.Host.Step(11);
        Assert.Null(scene.Status);
    }

    /// <summary>
    /// From about 1080 units up the panel keeps its full size, and 900 shrinks it to 0.782. A
    /// height as small as 200 gives 1 again instead of a tiny panel.
    /// </summary>
    [Theory]
    [InlineData(900f, 0.782f)]
    [InlineData(1081f, 1f)]
    [InlineData(1200f, 1f)]
    [InlineData(200f, 1f)]
    public void The_panel_shrinks_only_when_the_safe_area_is_too_low(float safeHeight, float expected)
    {
        Assert.Equal(expected, MainMenu.PanelScale(safeHeight), 1e-3f);
    }

    [Fact]
    public void A_low_window_scales_the_panel_about_its_top()
    {
        // 1920 x 800 pixels: the canvas scale is sqrt(800 / 1080), so the safe area is about 929 units high.
        using var low = new MenuTestScene(1920, 800);
        // The window size is given when a scene is built, so this test uses its own scene and not
        // the shared one.
        MainMenu menu = low.Open();
        low.Host.Step();

        float expected = MainMenu.PanelScale(800f / MathF.Sqrt(800f / 1080f));
        Assert.Equal(expected, menu.Panel!.Transform.LocalScale.X, 1e-3f);
        Assert.Equal(expected, menu.Panel.Transform.LocalScale.Y, 1e-3f);
        // Makes sure that the expected scale is really below 1; otherwise a panel that was never
        // scaled could pass.
        Assert.InRange(expected, 0.8f, 0.83f);
    }

    [Fact]
    public void Escape_closes_only_the_question_box_then_runs_back()
    {
        var ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        scene.Open();
        scene.Menu.ShowHome(ann);
        // The action throws if it runs, which proves that Escape closes the box without taking the
        // Yes path.
        scene.Menu.Ask("Sure?", "detail", "Yes", () => throw new InvalidOperationException("never asked for"));

        scene.PressEscape();
        Assert.Null(scene.Menu.Question);
        Assert.Equal("Commander Ann", scene.Header);

        scene.PressEscape();
        Assert.Equal("Choose your profile", scene.Header);
        // On the list there is nothing to go back to, so a further Escape changes nothing.
        scene.PressEscape();
        Assert.Equal("Choose your profile", scene.Header);
    }

    [Fact]
    public void A_second_question_replaces_the_first_whose_yes_never_runs()
    {
        scene.Open();
        var ran = new List<string>();
        scene.Menu.Ask("First?", "", "Yes", () => ran.Add("first"));
        // Kept from before the second question, so that the test can still tap the old button once
        // its box has been replaced.
        SceneObject firstYes = scene.One("Yes");
        scene.Menu.Ask("Second?", "", "Yes", () => ran.Add("second"));

        // No host step comes between the replacement and this tap: the old button has to be dead
        // at once, not only after the next frame.
        MenuTestScene.Tap(firstYes);
        Assert.Empty(ran);
        Assert.Single(scene.All("Box"));
        scene.Tap("Yes");

        Assert.Equal(["second"], ran);
        Assert.Null(scene.Menu.Question);
    }

    [Fact]
    public void Exit_on_the_profile_list_quits_the_app()
    {
        scene.Open();
        scene.Tap("Exit");
        // Only a request is recorded on the host, which the test can read without ending its own
        // process.
        Assert.True(scene.Host.QuitRequested);
    }

    [Fact]
    public void Leaving_the_menu_puts_the_toolkit_fonts_back()
    {
        scene.Open();
        // Set after opening so that there is a changed font to undo; destroying the menu must
        // bring the value back to null.
        scene.Ui.SmallFont = Platform.UI.UiFont.BuiltIn;
        scene.Menu.SceneObject.Destroy();
        scene.Host.Step();
        Assert.Null(scene.Ui.SmallFont);
    }
}
