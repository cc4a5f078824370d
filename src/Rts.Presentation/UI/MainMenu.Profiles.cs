/*
 * Shows the list of player profiles and the home screen of the chosen one, from which the other
 * menu screens open. Each screen clears the panel, sets the action for going back and builds its
 * controls anew, so a change is shown by calling the screen's method again. Removing a profile and
 * abandoning a mission both go through a confirmation, and the store's failure text is shown when
 * either doesn't succeed.
 */
using System.Globalization;
using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;

namespace Rts.Presentation.UI;

public sealed partial class MainMenu
{
    /// <summary>The list of profiles, with the row to create one and the exit button.</summary>
    public void ShowProfiles()
    {
        Clear();
        // This is the topmost screen, so there is nothing to go back to; Quit on a home screen
        // leads here.
        back = null;
        Header("Choose your profile");
        RectTransform list = ScrollPanel("Profiles", 430f, 10f);
        List<ProfileStore.Entry> all = Launcher.Profiles.All();
        if (all.Count == 0)
        {
            var empty = Ui.Label("Empty", list, "No profiles yet: name one below to start.", 28, TextAnchor.MiddleCenter, Ui.TextDim);
            Height(empty, 90f);
        }

        foreach (ProfileStore.Entry entry in all)
        {
            ProfileStore.Entry shown = entry;
            RectTransform row = Row(list, 90f);
            // Read once per row; the caption and the removal warning both use this value.
            bool mission = entry.HasMission;
            string text = string.Format(CultureInfo.InvariantCulture, "<b>{0}</b>   <color=#8fe38f>${1}</color><color=#9fb3c8>{2}</color>",
                entry.Name, entry.Profile.Money, mission ? "  ·  mission in progress" : string.Empty);
            var profileButton = Ui.TextButton("Profile", row, text, () => ShowHome(shown), 30);
            AlignCaptionLeft(profileButton, 24f);
            Flexible(profileButton);
            var remove = Ui.IconButton("Remove", row, "Remove", HudIcons.Get(IconNames.Trash), () => AskRemove(shown, mission), 26, true, UiFactory.IconLayout.Left);
            Width(remove, 220f);
        }

        RectTransform create = Row(Panel!, 96f);
        InputField name = TextInput("Name", create, "New profile name", 20);
        Flexible(name);
        var createButton = Ui.IconButton("Create", create, "Create", HudIcons.Get(IconNames.Plus), () => CreateProfile(name.Text), 28, true, UiFactory.IconLayout.Left);
        Width(createButton, 240f);
        // Submitting the field and tapping Create lead to the same method, so both handle a
        // refused name alike.
        name.OnSubmit.AddListener(CreateProfile);
        Spacer(10f);
        MenuButton("Exit", "Exit game", IconNames.Exit, Quit);
    }

    private void AskRemove(ProfileStore.Entry entry, bool mission)
    {
        // The name is taken before the deletion because the messages afterwards still need it.
        string name = entry.Name;
        string detail = string.Format(CultureInfo.InvariantCulture, "Its ${0}, its tech{1} are deleted for good.",
            entry.Profile.Money, mission ? " and its mission in progress" : string.Empty);
        Ask("Are you sure you want to remove <b>" + name + "</b>?", detail, "Remove", () =>
        {
            if (Launcher.Profiles.TryDelete(entry, out string? failure))
                Say(name + " removed.", ShortMessage);
            else
                Say("Couldn't remove " + name + ": " + failure, ShortMessage);
            // The list is rebuilt after a failure too, so it shows what the store holds now.
            ShowProfiles();
        });
    }

    /// <summary>Creates a profile from a typed name and opens its home; the store's error shows when it refuses.</summary>
    public void CreateProfile(string? name)
    {
        // A null entry means that the store refused the name; the current screen then stays and
        // only the message appears.
        ProfileStore.Entry? entry = Launcher.Profiles.Create(name, out string? error);
        if (entry != null)
            ShowHome(entry);
        else
            Say(error ?? string.Empty, ShortMessage);
    }

    /// <summary>The home screen of a profile: the hub of every other screen, and the way back into a saved mission.</summary>
    public void ShowHome(ProfileStore.Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // Opening a home screen is what marks the profile as the last used one, whether it was
        // just created or picked from the list.
        Launcher.Profiles.LastUsed = entry.Name;
        if (entry.Problem != null)
            Say(entry.Problem, LongMessage);
        Clear();
        back = ShowProfiles;
        Header("Commander " + entry.Name);

        RectTransform summaryRow = Row(Panel!, 64f);
        // A profile without a research list counts as owning 0 tech.
        string summary = string.Format(CultureInfo.InvariantCulture, "<color=#8fe38f>${0} banked</color>   <color=#9fb3c8>·   {1} tech owned</color>",
            entry.Profile.Money, entry.Profile.Research?.Count ?? 0);
        var summaryLabel = Ui.Label("Summary", summaryRow, summary, 30, TextAnchor.MiddleCenter);
        Flexible(summaryLabel);
        var stats = Ui.IconButton("Stats", summaryRow, "Stats", HudIcons.Get(IconNames.Army), () => ShowStats(entry), 26, true, UiFactory.IconLayout.Left);
        Width(stats, 190f);
        Spacer(4f);

        // A saved mission adds the Continue button and gives it the play icon; the new-mission
        // button then shows a plus instead.
        bool mission = entry.HasMission;
        string? planet = mission ? entry.MissionPlanet : null;
        if (mission)
            MenuButton("Continue", planet == null ? "Continue mission" : "Continue mission on " + planet, IconNames.Play, () => Launcher.ContinueMission(entry));
        MenuButton("New Mission", "Start new mission", mission ? IconNames.Plus : IconNames.Play, () =>
        {
            // The mission is looked up again at the moment of the tap, not taken from the value
            // read when the screen was built.
            if (!entry.HasMission)
            {
                ShowNewMission(entry);
                return;
            }

            Ask("Do you want to abandon the mission?",
                "Your mission on " + (planet ?? "your planet") + " ends for good. Money earned is kept; the gold mined there stays gone.",
                "Abandon", () =>
                {
                    // The planner opens only when the old mission is really gone; after a failure
                    // the player stays here with the reason.
                    if (entry.TryDeleteMission(out string? failure))
                        ShowNewMission(entry);
                    else
                        Say("Couldn't abandon the mission: " + failure, ShortMessage);
                });
        });
        MenuButton("Tech Shop", "Tech shop", IconNames.Shop, () => ShowShop(entry));
        MenuButton("HQ", "HQ", IconNames.CommandCenter, () => ShowHq(entry));
        MenuButton("Settings", "Settings", IconNames.Settings, () => ShowSettings(entry));
        MenuButton("Quit", "Quit", IconNames.Exit, ShowProfiles);
    }

    /// <summary>Aligns a text button's caption to the left with a margin.</summary>
    internal static void AlignCaptionLeft(Button button, float margin)
    {
        // A button without a caption is left as it is.
        if (Caption(button) is not { } caption)
            return;
        caption.Alignment = TextAnchor.MiddleLeft;
        // Only the left edge moves; the bottom offset is written back unchanged.
        caption.RectTransform.OffsetMin = new System.Numerics.Vector2(margin, caption.RectTransform.OffsetMin.Y);
    }
}
