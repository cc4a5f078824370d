/*
 * Tests the profile list and the home screen of a profile: creating, refusing, removing, and
 * continuing or abandoning a saved mission. Tests put profiles straight into the launcher's store,
 * open the menu, tap buttons by name and then check both the screen and the store, so that a
 * message is not taken as proof that the data changed. What a row or home screen shows is set up
 * before that screen is built. Some tests go through ShowHome to skip the list.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests.UI;

public sealed class MainMenuProfilesTests : IDisposable
{
    /// <summary>
    /// No profile exists yet and the menu is still closed; each test fills the store first and then
    /// calls Open itself.
    /// </summary>
    private readonly MenuTestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Needs the profile list on screen, since that is where the name field and the Create button
    /// are. The outcome is left to the caller, as the name may be accepted or refused.
    /// </summary>
    private void Type(string name)
    {
        scene.One("Name").GetComponent<Platform.UI.InputField>()!.Text = name;
        scene.Tap("Create");
    }

    [Fact]
    public void Without_profiles_the_list_says_so_above_the_name_row()
    {
        scene.Open();
        Assert.Equal("No profiles yet: name one below to start.", scene.Text("Empty"));
        Assert.Single(scene.All("Create"));
    }

    [Fact]
    public void Each_profile_row_shows_its_money_and_a_mission_in_progress()
    {
        var ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        ann.Profile.Money = 1234;
        // The money is saved to the store before the menu opens, and Bob's mission is stored the
        // same way.
        ann.TrySave(out _);
        var bob = scene.Launcher.Profiles.Create("Bob", out _)!;
        bob.TrySaveMission(MissionSave.FromJson(ProfileTestFiles.Mission("Kepler")), out _);
        scene.Open();

        // The texts are compared whole and in order. Without a mission the second colour span is
        // still written but stays empty, and a profile with no money shows $0.
        Assert.Equal(
            ["<b>Ann</b>   <color=#8fe38f>$1234</color><color=#9fb3c8></color>",
             "<b>Bob</b>   <color=#8fe38f>$0</color><color=#9fb3c8>  ·  mission in progress</color>"],
            scene.Texts("Profile"));
    }

    [Fact]
    public void A_typed_name_is_cleaned_and_the_new_profile_home_opens()
    {
        scene.Open();
        // Outer blanks are trimmed and inner runs shrink to one, so this becomes "Ann Lee" in the
        // header, in the store and as the last used name.
        Type("  Ann   Lee ");

        Assert.Equal("Commander Ann Lee", scene.Header);
        Assert.Equal("Ann Lee", scene.Launcher.Profiles.LastUsed);
        Assert.Equal(["Ann Lee"], scene.Launcher.Profiles.All().Select(e => e.Name));
    }

    /// <summary>
    /// Names clash without regard to case, and the message repeats the spelling that was typed. An
    /// empty name and one of blanks only get the same error.
    /// </summary>
    [Theory]
    [InlineData("ann lee", "There is already a profile called ann lee.")]
    [InlineData("   ", "Give the profile a name (up to 20 letters).")]
    [InlineData("", "Give the profile a name (up to 20 letters).")]
    public void A_refused_name_shows_the_store_error_and_keeps_the_list(string typed, string error)
    {
        scene.Launcher.Profiles.Create("Ann Lee", out _);
        scene.Open();
        Type(typed);

        Assert.Equal(error, scene.Status);
        Assert.Equal("Choose your profile", scene.Header);
        // The one profile left is the one made at the start, so the refused name has created
        // nothing.
        Assert.Single(scene.Launcher.Profiles.All());
    }

    [Fact]
    public void Removing_asks_first_and_clears_the_last_used_name()
    {
        var ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        ann.Profile.Money = 50;
        ann.TrySave(out _);
        // Set by hand so that there is a name to clear; the removal must reset it to null along
        // with deleting the profile.
        scene.Launcher.Profiles.LastUsed = "Ann";
        scene.Open();
        scene.Tap("Remove");

        Assert.Equal("Are you sure you want to remove <b>Ann</b>?", scene.Text("Question", 1));
        Assert.Equal("Its $50, its tech are deleted for good.", scene.Text("Detail"));
        // Until Yes is tapped the profile must still be in the store.
        Assert.Single(scene.Launcher.Profiles.All());

        scene.Tap("Yes");
        Assert.Empty(scene.Launcher.Profiles.All());
        Assert.Null(scene.Launcher.Profiles.LastUsed);
        Assert.Equal("Ann removed.", scene.Status);
        Assert.Equal("No profiles yet: name one below to start.", scene.Text("Empty"));
    }

    [Fact]
    public void A_profile_that_cant_be_removed_whole_says_why_and_stays_listed()
    {
        scene.Launcher.Profiles.Create("Ann", out _);
        scene.Open();
        scene.Tap("Remove");
        // Makes file operations on the profile file fail with this exception, while a null result
        // lets other paths through. It is set only after the profile exists and the question is
        // open, so just the removal meets it.
        scene.Launcher.Profiles.Files.Fault = path => path.EndsWith(ProfileStore.ProfileFile, StringComparison.Ordinal) ? new UnauthorizedAccessException("Access to the path is denied.") : null;
        try
        {
            scene.Tap("Yes");
        }
        finally
        {
            // Cleared even if the tap throws, because the checks below and the clean-up of the
            // scene use the store again.
            scene.Launcher.Profiles.Files.Fault = null;
        }

        // The message joins the profile name and the reason of the exception, whose first letter
        // is put in lower case to fit the sentence.
        Assert.Equal("Couldn't remove Ann: access to the path is denied.", scene.Status);
        Assert.Equal("Ann", Assert.Single(scene.Launcher.Profiles.All()).Name);
        Assert.Single(scene.All("Remove"));
    }

    [Fact]
    public void The_home_screen_counts_owned_tech_and_zero_without_a_research_list()
    {
        var ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        ann.Profile.Money = 700;
        // A missing list must count as zero tech instead of failing. As no mission is saved
        // either, there is no Continue button and the other button speaks of starting.
        ann.Profile.Research = null;
        scene.Open();
        scene.Menu.ShowHome(ann);

        Assert.Equal("<color=#8fe38f>$700 banked</color>   <color=#9fb3c8>·   0 tech owned</color>", scene.Text("Summary"));
        Assert.Empty(scene.All("Continue"));
        Assert.Equal("Start new mission", scene.Text("New Mission"));
    }

    [Fact]
    public void A_load_problem_shows_each_time_the_home_opens()
    {
        var ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        // The problem stays on the entry after it has been shown, which is why it can appear
        // again.
        ann.Problem = "Ann's profile file was damaged.";
        scene.Open();
        scene.Menu.ShowHome(ann);
        Assert.Equal("Ann's profile file was damaged.", scene.Status);

        // Replaces the status, so that the final check can pass only if returning from the
        // settings shows the problem anew.
        scene.Menu.Say("other", 4f);
        scene.Tap("Settings");
        scene.Tap("Back");
        Assert.Equal("Ann's profile file was damaged.", scene.Status);
    }

    /// <summary>
    /// The second case is a save without a planet name: the button then leaves the name out and the
    /// warning says "your planet".
    /// </summary>
    [Theory]
    [InlineData("Kepler", "Continue mission on Kepler", "Your mission on Kepler ends for good. Money earned is kept; the gold mined there stays gone.")]
    [InlineData(null, "Continue mission", "Your mission on your planet ends for good. Money earned is kept; the gold mined there stays gone.")]
    public void A_saved_mission_is_continued_or_abandoned_only_after_confirmation(string? planet, string continueText, string detail)
    {
        var ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        string mission = planet == null ? "{\"Sim\":{}}" : ProfileTestFiles.Mission(planet);
        // Written directly as a file, so the nameless save reaches the menu just as it stands.
        ProfileTestFiles.Write(ann.Folder, ProfileStore.MissionFile, mission);
        scene.Open();
        scene.Menu.ShowHome(ann);

        Assert.Equal(continueText, scene.Text("Continue"));
        scene.Tap("New Mission");
        Assert.Equal(detail, scene.Text("Detail"));
        // Escape answers no: the question closes, the save is kept and the home screen stays.
        scene.PressEscape();
        Assert.True(ann.HasMission);
        Assert.Equal("Commander Ann", scene.Header);

        scene.Tap("New Mission");
        // Yes deletes the save first and goes on to the planner, which would refuse to start while
        // a mission is saved.
        scene.Tap("Yes");
        Assert.False(ann.HasMission);
        Assert.Equal("New mission", scene.Header);
    }

    [Fact]
    public void Continue_hands_the_profile_to_the_launch_record_and_loads_the_match()
    {
        var ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        ann.TrySaveMission(MissionSave.FromJson(ProfileTestFiles.Mission("Kepler")), out _);
        scene.Open();
        scene.Menu.ShowHome(ann);
        scene.Tap("Continue");
        // The tap fills the launch record; the match scene is checked as active after one host
        // step.
        scene.Host.Step();

        Assert.True(scene.Launcher.Current.Continue);
        // It must be the very same entry, not another one loaded for the same name.
        Assert.Same(ann, scene.Launcher.Profile);
        Assert.Equal(MissionLaunch.GameScene, Platform.Core.Scenes.ActiveName);
    }

    [Fact]
    public void Quit_on_the_home_screen_leaves_the_profile_not_the_app()
    {
        var ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        scene.Open();
        scene.Menu.ShowHome(ann);
        // Quit here means going back to the list. Leaving the app is a separate Exit button on the
        // list itself, so no quit request may reach the host.
        scene.Tap("Quit");

        Assert.Equal("Choose your profile", scene.Header);
        Assert.False(scene.Host.QuitRequested);
    }
}
