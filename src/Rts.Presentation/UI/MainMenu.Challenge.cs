/*
 * Builds the challenge screen and the overlay of planets visited before. ShowChallenge replaces
 * the panel's content and keeps the chosen modifiers in a local variable that its button handlers
 * share, so the choice lasts as long as that screen and reaches the launcher when Start is
 * pressed. ShowPlanetHistory lays a dimmed overlay over the menu instead, holds it in the question
 * field, and closes it before handing the picked sector and name to its callback. RewardText and
 * HistoryText are static and work from their arguments, without the menu's state.
 */
using System.Globalization;
using System.Numerics;
using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Map;
using Rts.Simulation.Save;

namespace Rts.Presentation.UI;

public sealed partial class MainMenu
{
    /// <summary>A planet's challenge: a Veteran mission made harder by the modifiers switched on, rewarded with special items.</summary>
    public void ShowChallenge(ProfileStore.Entry entry, string sectorName, string planet, int sectorLevel)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Clear();
        challengeButton = null;
        SetPanelWidth(MissionPanelWidth);
        // Set before the Back button is made at the end of the method, since that button is given
        // the delegate the field holds at that moment.
        back = () => ShowNewMission(entry);
        Header("Challenge: " + planet);
        var intro = Ui.Label("Intro", Panel!,
            string.Format(CultureInfo.InvariantCulture, "A Veteran mission on {0} (sector {1} {2}), made harder by the modifiers you pick. ",
                planet, sectorName, Sectors.Letter(sectorLevel))
            + "Win it for <color=#ffd966>special items</color>: one, and one more for every modifier. Lose it and you keep your items.",
            22, TextAnchor.MiddleCenter, Ui.TextDim);
        Height(intro, 96f);

        // One variable captured by Refresh, the toggles and the Start handler: a toggle changes
        // it, Refresh redraws from it, and Start reads whatever it holds when pressed.
        ChallengeModifier mods = ChallengeModifier.None;
        var toggles = new List<(Button Button, ChallengeModifier Flag)>();
        // Refresh captures this variable before the label exists, because the label sits below the
        // toggles. Refresh must not run until it is assigned, or setting its text would fail on
        // null.
        Label reward = null!;
        void Refresh()
        {
            foreach ((Button button, ChallengeModifier flag) in toggles)
            {
                // The bit test lights a button when its flag is in the set. The captions are
                // rewritten here too: the buttons are made with the bare name, and the first
                // Refresh adds the description.
                Paint(button, (mods & flag) != 0 ? Ui.Accent : Ui.Button);
                if (Caption(button) is { } caption)
                    caption.Text = "<b>" + Challenges.Name(flag) + "</b>  <size=20>" + Challenges.Description(flag) + "</size>";
            }

            reward.Text = RewardText(mods);
        }

        foreach (ChallengeModifier modifier in Challenges.All)
        {
            ChallengeModifier flag = modifier;
            var toggle = Ui.TextButton(Challenges.Name(flag), Panel!, Challenges.Name(flag), () =>
            {
                // XOR flips this flag's bits and leaves the others as they are, so a second press
                // takes the modifier off again.
                mods ^= flag;
                Refresh();
            }, 24);
            Height(toggle, 62f);
            toggles.Add((toggle, flag));
        }

        reward = Ui.Label("Reward", Panel!, string.Empty, 28, TextAnchor.MiddleCenter);
        Height(reward, 60f);
        Refresh();
        MenuButton("Start", "Start challenge", IconNames.Play, () =>
        {
            // A false result means no challenge was started; the screen stays open with its
            // modifiers still chosen.
            if (!Launcher.StartChallenge(entry, planet, sectorName, sectorLevel, mods))
                Say("Finish your mission in progress first, or leave it on the rocket.", ShortMessage);
        });
        MenuButton("Back", "Back", IconNames.Back, back);
    }

    /// <summary>The challenge's reward line for the modifiers switched on.</summary>
    public static string RewardText(ChallengeModifier mods)
    {
        int items = Challenges.RewardItems(mods);
        // The plural depends on the count: 1 gives "1 special item", 3 gives "3 special items".
        return string.Format(CultureInfo.InvariantCulture, "Reward: <color=#ffd966><b>{0} special item{1}</b></color>", items, items == 1 ? string.Empty : "s");
    }

    /// <summary>The overlay of every planet the profile has visited; picking one hands its sector and name to the planner.</summary>
    public void ShowPlanetHistory(ProfileStore.Entry entry, Action<string, string> pick)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(pick);
        // The field is overwritten on the next line, so an overlay still open has to be closed
        // while the field refers to it.
        CloseQuestion();
        question = Ui.DimOverlay("Old Planets", root!, 0.7f);
        RectTransform box = Ui.PopupPanel("Box", question.RectTransform, Ui.Panel).RectTransform;
        UiFactory.Place(box, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1040f, 860f));
        var title = Ui.Label("Title", box, "<b>Visit an old planet</b>", 36, TextAnchor.MiddleCenter);
        UiFactory.Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(980f, 70f));
        var area = UiFactory.PanelImage("Planets", box, new Color(0f, 0f, 0f, 0.25f));
        UiFactory.Place(area.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -440f), new Vector2(980f, 660f));
        RectTransform list = UiFactory.ScrollList(area.RectTransform, 8f);
        foreach ((string name, PlanetRecord record) in entry.Profile.History())
        {
            // Null for a planet without a usable sector. Its button is still listed but disabled
            // by the last argument, which is what makes sector! in the handler valid.
            string? sector = Sectors.Clean(record.Sector);
            string planetName = name;
            var button = Ui.TextButton("Planet", list, HistoryText(name, record), () =>
            {
                // Closed before the callback runs, so a screen or overlay that pick opens is not
                // closed right after.
                CloseQuestion();
                pick(sector!, planetName);
            }, 26, sector != null);
            AlignCaptionLeft(button, 24f);
            Height(button, 104f);
        }

        var cancel = Ui.IconButton("Cancel", box, "Cancel", HudIcons.Get(IconNames.Cancel), CloseQuestion, 30, true, UiFactory.IconLayout.Left);
        UiFactory.Place(RectOf(cancel), new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(300f, 90f));
    }

    /// <summary>One old planet's line: sector, difficulties won, the highest open one and the gold mined per difficulty.</summary>
    public static string HistoryText(string name, PlanetRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        string? sector = Sectors.Clean(record.Sector);
        int count = Difficulty.All.Count;
        // The clamp keeps a stored count outside the range from breaking the lookup below. With
        // three difficulties, 2 won lists the first two and opens the third; 3 won gives index
        // min(3, 2) = 2, so the last stays the highest open one.
        int won = Math.Clamp(record.LevelsWon, 0, count);
        string wonText = won == 0 ? "nothing won yet" : "won: " + string.Join(", ", Difficulty.All.Take(won).Select(d => d.Name));
        string open = Difficulty.All[Math.Min(won, count - 1)].Name;
        var gold = new List<string>();
        foreach (Difficulty difficulty in Difficulty.All)
        {
            // A difficulty without a stored map is left out of the gold line.
            if (record.Map((int)difficulty.Level) is { } map)
                gold.Add(difficulty.Name + " " + Amount(map.GoldRemoved) + "/" + Amount(map.GoldGenerated));
        }

        string sectorText = sector != null ? "in " + sector : "in no sector (visited before sectors)";
        return "<b>" + name + "</b>   <color=#9fb3c8>" + sectorText + " · " + wonText + " · open up to " + open
            + "</color>\n<size=21><color=#e6c65a>Gold mined: " + string.Join("  ·  ", gold) + "</color></size>";
    }
}
