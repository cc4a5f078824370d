/*
 * Builds the new-mission screen and keeps its choices consistent until the mission starts. One
 * nested planner object holds the sector level, planet and difficulty, while the sector's name
 * lives in the text field itself. A change of name or sector level rebuilds the planet buttons,
 * which picks a planet, which sets a difficulty, and each path ends in one refresh that repaints
 * the buttons and rewrites the description. The refresh also requests the objective line, which is
 * made later by the menu's preview object. The launch and challenge buttons read the field again
 * and check the choice before they hand it on.
 */
using System.Globalization;
using System.Numerics;
using MobileKit.UI;
using Platform.Core;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.AI;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.World;

namespace Rts.Presentation.UI;

public sealed partial class MainMenu
{
    /// <summary>
    /// Refresh paints the challenge button with this pair once the planet's challenge is open, and
    /// with the disabled colours until then.
    /// </summary>
    private static readonly Color ChallengeOpenBack = new(0.55f, 0.42f, 0.1f, 1f);
    private static readonly Color ChallengeOpenText = new(1f, 0.86f, 0.4f, 1f);
    private static readonly Color PlanetIdle = new(0f, 0f, 0f, 0.25f);

    /// <summary>The new-mission planner: sector, sector level, planet and difficulty, what the planet holds, and the start.</summary>
    public void ShowNewMission(ProfileStore.Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Clear();
        // Clear puts the usual width back, so the wider panel has to be set after it and before
        // Header, which fits the title to the panel's current width.
        SetPanelWidth(MissionPanelWidth);
        // Set before Build runs, because Build hands this action to the Back button.
        back = () => ShowHome(entry);
        Header("New mission");
        // No field keeps the planner: the button actions and the text listener made in Build hold
        // it for as long as the screen's controls live.
        new Planner(this, entry).Build();
    }

    /// <summary>A gold amount written short: the integer below 1000, else thousands with at most one decimal ("12.5k").</summary>
    public static string Amount(long amount) => amount < 1000
        ? amount.ToString(CultureInfo.InvariantCulture)
        : string.Format(CultureInfo.InvariantCulture, "{0:0.#}k", (float)(amount / 1000f));

    /// <summary>The rivals the mission will hold on the planet at the difficulty: one by name and manner, or several by name.</summary>
    public static string RivalText(string planet, DifficultyLevel level, int players)
    {
        // The seed comes from the planet and difficulty alone, and PoiHint derives its seed the
        // same way, so both texts describe the same map.
        ulong seed = PlanetNames.MapSeed(planet, (int)level);
        var rivals = new List<AiPersonality>();
        // Player 0 is left out because the rivals are numbered from 1: two players give one rival,
        // three give two.
        for (int player = 1; player < players; player++)
            rivals.Add(AiPersonalities.For(seed, level, player));
        if (rivals.Count == 1)
            return "<color=#ff9f7a><b>Rival: " + AiPersonalities.Name(rivals[0]) + "</b></color>, " + AiPersonalities.Description(rivals[0]) + ".";
        return "<color=#ff9f7a><b>Rivals:</b></color> " + string.Join(", ", rivals.Select(AiPersonalities.Name)) + ".";
    }

    /// <summary>How many points of interest the mission will hold, or nothing when it holds none.</summary>
    public static string PoiHint(string planet, DifficultyLevel level)
    {
        // The points are rolled from the map seed only to be counted; the rolled list is then
        // dropped.
        int count = PointsOfInterestSystem.Roll(PlanetNames.MapSeed(planet, (int)level), level).Count;
        // The text starts with two spaces because Refresh appends it straight after the hazards.
        return count == 0 ? string.Empty
            : string.Format(CultureInfo.InvariantCulture, "  <color=#ffd75a><b>{0} points of interest</b> to find and claim.</color>", count);
    }

    /// <summary>Asks for the objective line of the planner's choice; it is made once the choice has stood still.</summary>
    public void RequestObjectivePreview(string? planet, DifficultyLevel level, int sectorLevel, Biome biome, PlanetTrait trait) =>
        objectivePreviews.Request(planet, level, sectorLevel, biome, trait, Time.RealElapsed);

    /// <summary>Makes the wanted objective line now.</summary>
    public void ShowObjectivePreview() => objectivePreviews.Show();

    /// <summary>The state of one planner screen; a new planner starts from scratch.</summary>
    private sealed class Planner
    {
        private readonly MainMenu menu;
        private readonly ProfileStore.Entry entry;
        private readonly PlayerProfile profile;
        /// <summary>
        /// Read once when the planner is made; the offered sector levels and the "you have" figure
        /// both use this value.
        /// </summary>
        private readonly int unlocks;
        private readonly List<(Button Button, int Level)> levelButtons = new();
        /// <summary>
        /// Refilled by ShowPlanets together with the row, so it lists just the buttons now on
        /// screen.
        /// </summary>
        private readonly List<(Button Button, string Name)> planetButtons = new();
        /// <summary>
        /// The difficulty buttons in the order of Difficulty.All; Refresh treats a button's
        /// position here as its difficulty level.
        /// </summary>
        private readonly List<Button> buttons = new();
        private InputField sector = null!;
        private RectTransform planetsRow = null!;

        private UiFactory Ui => menu.Ui;
        private Label about = null!;
        private int sectorLevel;
        /// <summary>
        /// Null while the sector field holds no usable name; otherwise the spelling used on the
        /// planet's button, which Refresh compares exactly.
        /// </summary>
        private string? planet;
        /// <summary>
        /// Used both as an index into Difficulty.All and as the number behind DifficultyLevel, so
        /// the two orders must agree.
        /// </summary>
        private int level;

        /// <summary>
        /// Sets only the data; Build must follow before any handler runs, since it creates the
        /// controls that the handlers use. The sector level starts at the one that matches the
        /// profile's unlocks.
        /// </summary>
        public Planner(MainMenu menu, ProfileStore.Entry entry)
        {
            this.menu = menu;
            this.entry = entry;
            profile = entry.Profile;
            unlocks = profile.Unlocks;
            sectorLevel = Sectors.LevelFor(unlocks);
        }

        /// <summary>
        /// Creates the rows from top to bottom, and only then attaches the sector listener and
        /// fills the planets, because that first fill ends in Refresh, which needs the labels and
        /// buttons to exist.
        /// </summary>
        public void Build()
        {
            RectTransform panel = menu.Panel!;
            RectTransform sectorRow = Row(panel, 72f);
            sectorRow.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
            sector = menu.TextInput("Sector", sectorRow, "Sector name", Sectors.MaxLength);
            Width(sector, 396f);
            // A stored sector name that doesn't survive cleaning is replaced by a random one, so
            // the screen opens with a name filled in. No listener is attached yet, so this doesn't
            // reach ShowPlanets before its row exists.
            sector.Text = Sectors.Clean(profile.Sector) ?? Sectors.RandomName(menu.names);
            // The dice only write the field; the listener added below turns the new name into new
            // planets.
            var dice = Ui.IconButton("Dice", sectorRow, string.Empty, HudIcons.Get(IconNames.Dice), () => sector.Text = Sectors.RandomName(menu.names), 26);
            Width(dice, 72f);
            UiFont? letterFont = UiFont.Load(TitleFontPath);
            foreach (int choice in Sectors.Choices(unlocks))
            {
                int chosen = choice;
                var button = Ui.TextButton("Sector Level", sectorRow,
                    string.Format(CultureInfo.InvariantCulture, "{0} tech", Sectors.OpponentUnlocks(choice)), () => ChangeSectorLevel(chosen), 20);
                // The button shows two texts side by side: its own caption moves to the right
                // edge, and the sector's letter is laid over it from the left.
                if (Caption(button) is { } caption)
                {
                    caption.Alignment = TextAnchor.MiddleRight;
                    UiFactory.Stretch(caption.RectTransform, 12f);
                }

                var letter = Ui.Label("Letter", RectOf(button), Sectors.Letter(choice).ToString(), 34, TextAnchor.MiddleLeft, Caption(button)?.Color);
                UiFactory.Stretch(letter.RectTransform, 12f);
                // Without the title font the letter keeps the label's own font.
                if (letterFont != null)
                    letter.Font = letterFont;
                Flexible(button);
                levelButtons.Add((button, choice));
            }

            // Can be tapped only when the profile's history has an entry; the history screen
            // reports the chosen planet through Pick.
            var old = Ui.IconButton("Old Planets", sectorRow, string.Empty, HudIcons.Get(IconNames.Restart),
                () => menu.ShowPlanetHistory(entry, Pick), 26, profile.History().Count > 0);
            Width(old, 72f);

            planetsRow = Row(panel, 160f);
            planetsRow.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
            planet = null;

            RectTransform difficultyRow = Row(panel, 76f);
            level = 0;
            foreach (Difficulty difficulty in Difficulty.All)
            {
                int chosen = (int)difficulty.Level;
                var button = Ui.TextButton(difficulty.Name, difficultyRow, difficulty.Name, () => Choose(chosen), 24);
                Flexible(button);
                buttons.Add(button);
            }

            // Kept on the menu rather than in the planner, which is why Refresh checks that it
            // still exists before painting it.
            menu.challengeButton = Ui.TextButton("Challenge", difficultyRow, "Challenge", OpenChallenge, 24);
            Flexible(menu.challengeButton);

            about = Ui.Label("About", panel, string.Empty, 20, TextAnchor.MiddleCenter, Ui.TextDim);
            Height(about, 136f);
            var objectives = Ui.Label("Objectives", panel, string.Empty, 21, TextAnchor.MiddleCenter);
            Height(objectives, 56f);
            // The preview needs its label and profile before ShowPlanets below, whose Refresh
            // makes the first request.
            menu.objectivePreviews.Label = objectives;
            menu.objectivePreviews.Profile = entry;

            sector.OnValueChanged.AddListener(_ => ShowPlanets());
            // The field got its text before the listener was attached, so the first set of planets
            // has to be asked for here.
            ShowPlanets();
            menu.MenuButton("Start", "Start mission", IconNames.Play, Launch);
            menu.MenuButton("Back", "Back", IconNames.Back, menu.back);
        }

        /// <summary>
        /// ShowPlanets picks the planet again and so moves the difficulty to the highest unlocked;
        /// the old choice is put back afterwards. With difficulty 1 chosen and 2 unlocked, the
        /// level goes to 2 and then back to 1.
        /// </summary>
        private void ChangeSectorLevel(int chosen)
        {
            int kept = level;
            sectorLevel = chosen;
            ShowPlanets();
            Choose(kept);
        }

        /// <summary>
        /// Runs on each change of the sector text or level. It replaces the planet buttons and
        /// keeps the picked planet if the new list still has it.
        /// </summary>
        private void ShowPlanets()
        {
            // The row and the list are emptied together, or Refresh would go on painting buttons
            // that have been removed.
            UiFactory.Clear(planetsRow.Transform);
            planetButtons.Clear();
            string? name = Sectors.Clean(sector.Text);
            if (name == null)
            {
                // An unusable name leaves no planet to choose, and Refresh then blanks the texts.
                planet = null;
                Refresh();
                return;
            }

            string[] planets = Sectors.Planets(name);
            foreach (string candidate in planets)
            {
                string chosen = candidate;
                Biome biome = Biomes.Of(name, candidate);
                PlanetTrait trait = PlanetTraits.Of(name, candidate);
                // Hazards depend on the sector level as well as the names, so a change of level
                // has to rebuild these buttons.
                List<PlanetHazard> hazards = PlanetHazards.Of(name, candidate, sectorLevel);
                string hazardLine = hazards.Count == 0 ? "<color=#9fb3c8>calm</color>"
                    : "<color=#ff9f7a>" + string.Join(", ", hazards.Select(PlanetHazards.Name)) + "</color>";
                string text = candidate + "\n<size=17><color=#9fb3c8>" + Biomes.Name(biome) + "</color>\n<color=#e6c65a>"
                    + PlanetTraits.Name(trait) + "</color>\n" + hazardLine + "</size>";
                var button = Ui.TextButton("Planet", planetsRow, text, () => PickPlanet(chosen), 20);
                Width(button, 233f);
                Label? caption = Caption(button);
                if (caption != null)
                {
                    // The caption is pinned to the button's bottom edge, from 4 to 84 units above
                    // it and 2 units in from either side, which leaves the top for the globe.
                    RectTransform rect = caption.RectTransform;
                    rect.AnchorMin = Vector2.Zero;
                    rect.AnchorMax = new Vector2(1f, 0f);
                    rect.OffsetMin = new Vector2(2f, 4f);
                    rect.OffsetMax = new Vector2(-2f, 84f);
                }

                var globeRect = UiFactory.Rect("Globe", RectOf(button));
                UiFactory.Place(globeRect, new Vector2(0.5f, 1f), new Vector2(0f, -3f), new Vector2(80f, 80f));
                var globe = globeRect.SceneObject.AddComponent<Image>();
                globe.Sprite = PlanetDisc.For(candidate, biome, menu.Launcher.Data.Get());
                globe.PreserveAspect = true;
                // The globe lies over the button, so it must not catch the taps meant for it.
                globe.RaycastTarget = false;
                // Taking the caption's place among the children puts the globe before it, so the
                // text is drawn on top where they meet.
                if (caption != null)
                    globeRect.Transform.SetSiblingIndex(caption.Transform.GetSiblingIndex());
                planetButtons.Add((button, candidate));
            }

            // The old pick is matched without regard to case, and the list's spelling is the one
            // taken over. With no match the first planet is picked, so the list must not be empty.
            string? kept = planets.FirstOrDefault(p => string.Equals(p, planet, StringComparison.OrdinalIgnoreCase));
            PickPlanet(kept ?? planets[0]);
        }

        /// <summary>
        /// Picking a planet also moves the difficulty to the highest one the profile has unlocked
        /// there, since unlocks are kept per planet.
        /// </summary>
        private void PickPlanet(string name)
        {
            planet = name;
            level = profile.HighestUnlocked(name);
            Refresh();
        }

        /// <summary>
        /// Takes the level unchecked: Refresh disables the buttons above the highest unlocked
        /// level, and Launch tests the level again.
        /// </summary>
        private void Choose(int chosen)
        {
            level = chosen;
            Refresh();
        }

        /// <summary>
        /// Takes a planet from the history. The planet is stored first, so that when the sector's
        /// text changes, ShowPlanets finds it as the old pick and keeps it. If the field already
        /// names that sector there is no change to react to, so the planet is picked directly.
        /// </summary>
        private void Pick(string sectorName, string planetName)
        {
            planet = planetName;
            if (string.Equals(Sectors.Clean(sector.Text), sectorName, StringComparison.Ordinal))
                PickPlanet(planetName);
            else
                sector.Text = sectorName;
        }

        /// <summary>
        /// Brings the screen in line with the current choice without changing that choice; the
        /// methods that change it call this last.
        /// </summary>
        private void Refresh()
        {
            foreach ((Button button, int buttonLevel) in levelButtons)
                Paint(button, buttonLevel == sectorLevel ? Ui.Accent : Ui.Button);
            foreach ((Button button, string name) in planetButtons)
                Paint(button, string.Equals(name, planet, StringComparison.Ordinal) ? Ui.Accent : PlanetIdle);
            if (planet == null)
            {
                about.Text = string.Empty;
                if (menu.objectivePreviews.Label is { } line)
                    line.Text = string.Empty;
                return;
            }

            int highest = profile.HighestUnlocked(planet);
            bool challengeOpen = profile.ChallengeOpen(planet);
            if (menu.challengeButton is { IsDestroyed: false } challenge)
            {
                challenge.Interactable = challengeOpen;
                Paint(challenge, challengeOpen ? ChallengeOpenBack : Ui.ButtonDisabled, challengeOpen ? ChallengeOpenText : Ui.TextDim);
            }

            // The chosen level is tested before the lock. With level 1 chosen and 1 the highest
            // unlocked, button 0 is plain, button 1 is accented and those from 2 on are disabled.
            for (int i = 0; i < buttons.Count; i++)
            {
                Button button = buttons[i];
                button.Interactable = i <= highest;
                Color back = i == level ? Ui.Accent : i > highest ? Ui.ButtonDisabled : Ui.Button;
                Paint(button, back, i > highest ? Ui.TextDim : Ui.TextColor);
                string caption = Difficulty.All[i].Name;
                MapRecord? record = profile.Map(planet, i);
                // A difficulty with a map record gets a second line with the gold mined there out
                // of the gold generated.
                if (record != null)
                    caption += "\n<size=19><color=#e6c65a>" + Amount(record.GoldRemoved) + "/" + Amount(record.GoldGenerated) + " mined</color></size>";
                if (Caption(button) is { } label)
                    label.Text = caption;
            }

            // Three cases: a harder difficulty is still locked, so its condition is named; all are
            // unlocked and the challenge is open; or all are unlocked and the challenge is still
            // to be won. With 0 the highest, the line asks for a win at 0 to unlock 1.
            string unlockLine = highest + 1 < Difficulty.All.Count
                ? "Win " + Difficulty.For(highest).Name + " on " + planet + " to unlock " + Difficulty.All[highest + 1].Name + "."
                : challengeOpen
                    ? "Veteran won on " + planet + ": its <color=#ffd966>Challenge</color> is open (pick modifiers, win special items)."
                    : "Every difficulty is open on " + planet + ". Win Veteran to open its Challenge.";
            MapRecord? chosenRecord = profile.Map(planet, level);
            // Remaining gold is mentioned only once some has been taken from this planet at this
            // difficulty.
            string goldLine = chosenRecord is { GoldRemoved: > 0 }
                ? string.Format(CultureInfo.InvariantCulture, "  It has {0} of its {1} gold left.", chosenRecord.GoldLeft, chosenRecord.GoldGenerated)
                : string.Empty;
            string sectorLine = string.Format(CultureInfo.InvariantCulture, "Sector {0}: opponents start with {1} tech unlocks (you have {2}), ",
                    Sectors.Letter(sectorLevel), Sectors.OpponentUnlocks(sectorLevel), unlocks)
                + string.Format(CultureInfo.InvariantCulture, "slimes {0}% strong, rewards {1}%, gold {2}%.",
                    Sectors.SlimeStrengthPercent(sectorLevel), Sectors.RewardPercent(sectorLevel), Sectors.GoldPercent(sectorLevel));

            Biome biome = Biomes.Of(sector.Text, planet);
            PlanetTrait trait = PlanetTraits.Of(sector.Text, planet);
            List<PlanetHazard> hazards = PlanetHazards.Of(sector.Text, planet, sectorLevel);
            string hazardText = hazards.Count == 0 ? "<color=#9fb3c8>No hazards: a calm world.</color>"
                : string.Join("  ", hazards.Select(h => "<color=#ff9f7a><b>" + PlanetHazards.Name(h) + ":</b></color> " + PlanetHazards.Description(h)));
            var difficultyLevel = (DifficultyLevel)level;
            about.Text = "<b>" + Biomes.Name(biome) + ":</b> " + Biomes.Description(biome) + "  <b>" + PlanetTraits.Name(trait) + ":</b> "
                + PlanetTraits.Description(trait) + "\n" + hazardText + PoiHint(planet, difficultyLevel) + "\n"
                + RivalText(planet, difficultyLevel, PlanetTraits.PlayerCount(trait, 2)) + "  " + Difficulty.For(level).Description
                + "  <color=#e6c65a>" + sectorLine + "</color>\n<color=#9fb3c8>" + unlockLine + goldLine + "</color>";
            // Refresh runs for each typed letter and each tap, so the objective line is only
            // requested here and not worked out on the spot.
            menu.RequestObjectivePreview(planet, difficultyLevel, sectorLevel, biome, trait);
        }

        /// <summary>
        /// The chosen difficulty plays no part here: the challenge depends on the planet alone. The
        /// planet is tested for null first because the later checks need its name.
        /// </summary>
        private void OpenChallenge()
        {
            string? name = Sectors.Clean(sector.Text);
            if (name == null || planet == null)
                menu.Say("Pick a sector and a planet.", ShortMessage);
            else if (!profile.ChallengeOpen(planet))
                menu.Say("Win Veteran on " + planet + " to open its challenge.", ShortMessage);
            else
                menu.ShowChallenge(entry, name, planet, sectorLevel);
        }

        /// <summary>
        /// The checks run in order and the first that fails shows its message, so StartNew is
        /// reached only with a clean sector name, a planet and an unlocked difficulty. StartNew
        /// itself can still refuse, and the screen then stays as it is.
        /// </summary>
        private void Launch()
        {
            string? name = Sectors.Clean(sector.Text);
            if (name == null)
                menu.Say(string.Format(CultureInfo.InvariantCulture, "Name the sector (up to {0} letters), or roll the dice.", Sectors.MaxLength), ShortMessage);
            else if (planet == null)
                menu.Say("Pick a planet.", ShortMessage);
            else if (!profile.IsUnlocked(planet, level))
                menu.Say("Win " + Difficulty.For(profile.HighestUnlocked(planet)).Name + " on " + planet + " first.", ShortMessage);
            else if (!menu.Launcher.StartNew(entry, planet, (DifficultyLevel)level, name, sectorLevel))
                menu.Say("Finish your mission in progress first, or leave it on the rocket.", ShortMessage);
        }
    }
}
