/*
 * Shows a profile's lifetime statistics and the game's settings. The statistics are first turned
 * into a plain list of label and value pairs, which the screen then lays out as titles and rows.
 * Each settings button changes one value, applies the settings and builds the whole screen again,
 * so the captions are never updated in place.
 */
using System.Globalization;
using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Save;

namespace Rts.Presentation.UI;

public sealed partial class MainMenu
{
    private static readonly Color SectionColor = new(0.56f, 0.89f, 0.56f, 1f);

    /// <summary>The profile's lifetime statistics.</summary>
    public void ShowStats(ProfileStore.Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Clear();
        back = () => ShowHome(entry);
        Header(entry.Name + "'s stats");
        PlayerProfile profile = entry.Profile;
        // A profile without statistics is shown with a fresh set, which isn't stored in the
        // profile here.
        ProfileStats stats = profile.Stats ?? new ProfileStats();
        // Must come before StatLines, which reads the two arrays of wins and fastest times without
        // a null check.
        stats.Repair();
        RectTransform list = ScrollPanel("Stats", 520f, 4f);
        foreach ((string label, string? value) in StatLines(profile, stats))
        {
            // The null test decides the layout, so a line that merely has nothing to show must
            // carry "-" and not null, or it would turn into a title.
            if (value == null)
            {
                var section = Ui.Label("Section", list, "<b>" + label + "</b>", 26, TextAnchor.LowerLeft, SectionColor);
                Height(section, 48f);
                continue;
            }

            RectTransform row = Row(list, 38f);
            var name = Ui.Label("Label", row, label, 24, TextAnchor.MiddleLeft, Ui.TextDim);
            row.SceneObject.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(24, 0, 0, 0);
            // The label takes the free width and the value a fixed 360, so the values line up in
            // one column at the right.
            Flexible(name);
            var shown = Ui.Label("Value", row, value, 24, TextAnchor.MiddleRight);
            Width(shown, 360f);
        }

        Info(PointerWords.Pick("Counted from this version of the game on; kept on this device only.",
            "Counted from this version of the game on; kept on this computer only."), 20, Ui.TextDim);
        MenuButton("Back", "Back", IconNames.Back, back);
    }

    /// <summary>The statistics screen's lines in order; a line without a value is a section title.</summary>
    internal static List<(string Label, string? Value)> StatLines(PlayerProfile profile, ProfileStats stats)
    {
        // The cast makes the whole sum 64-bit, so large counts can't overflow it. Missions left on
        // the rocket count as played: 3 won, 1 lost and 1 left give 300 / 5, a win rate of 60%.
        // The division drops fractions, so 2 of 3 shows 66%, and with none played the rate is "-"
        // instead of a division by zero.
        long played = stats.MissionsWon + (long)stats.MissionsLost + stats.MissionsLeft;
        var lines = new List<(string, string?)>
        {
            ("Missions", null),
            ("Missions started", N(profile.Visits)),
            ("Won · lost · left on the rocket", N(stats.MissionsWon) + " · " + N(stats.MissionsLost) + " · " + N(stats.MissionsLeft)),
            ("Win rate", played <= 0 ? "-" : string.Format(CultureInfo.InvariantCulture, "{0}%", stats.MissionsWon * 100L / played)),
            ("Time played in missions", Clock(stats.PlaySeconds)),
            ("Planets visited", N(profile.History().Count)),
            ("Objectives done", N(stats.ObjectivesDone)),
            ("Army", null),
            ("Units built", N(stats.UnitsBuilt)),
            ("Buildings built", N(stats.BuildingsBuilt)),
            ("Units lost", N(stats.UnitsLost)),
            ("Buildings lost", N(stats.BuildingsLost)),
            ("Battle", null),
            ("Rival units destroyed", N(stats.RivalUnitsDestroyed)),
            ("Rival buildings destroyed", N(stats.RivalBuildingsDestroyed)),
            ("Slimes and creatures destroyed", N(stats.SlimesDestroyed)),
            ("Ooze pools destroyed", N(stats.PoolsDestroyed)),
            ("Economy", null),
            ("Mineral mined", N(stats.MineralMined)),
            ("Gold mined", N(stats.GoldMined)),
            ("Rockets launched", N(stats.RocketsLaunched) + "  <color=#9fb3c8>(" + N(stats.GoldToOrbit) + " gold to orbit)</color>"),
            ("Money banked now", "$" + N(profile.Money)),
            ("Wins by difficulty", null),
        };
        foreach (Difficulty difficulty in Difficulty.All)
        {
            int level = (int)difficulty.Level;
            // The arrays may be shorter than the list of difficulties; a level past their end
            // counts as no wins.
            int wins = level < stats.WinsByDifficulty!.Length ? stats.WinsByDifficulty[level] : 0;
            int fastest = level < stats.FastestWinSeconds!.Length ? stats.FastestWinSeconds[level] : 0;
            // The fastest time is shown only with at least one win, since it means nothing before
            // that.
            lines.Add((difficulty.Name, wins == 0 ? "-"
                : N(wins) + " win" + (wins == 1 ? string.Empty : "s") + "  <color=#9fb3c8>(fastest " + Clock(fastest) + ")</color>"));
        }

        return lines;
    }

    /// <summary>An integer with commas between groups of three digits, whatever the device's language.</summary>
    public static string N(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>A duration: "1h 02m" from an hour on, else "2:05".</summary>
    public static string Clock(long seconds)
    {
        // From an hour on the seconds are dropped: 3725 leaves 125 after the hour, which is 2
        // whole minutes, so "1h 02m".
        if (seconds >= 3600)
            return string.Format(CultureInfo.InvariantCulture, "{0}h {1:00}m", seconds / 3600, seconds % 3600 / 60);
        // Minutes aren't padded but seconds are: 125 gives 2 and 5, so "2:05".
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60);
    }

    /// <summary>A volume caption: "Off" at 0 or less, else the percent.</summary>
    public static string Volume(string name, int percent) => HudMenuTexts.Volume(name, percent);

    /// <summary>The settings screen: every tap stores the setting and takes effect at once.</summary>
    public void ShowSettings(ProfileStore.Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Clear();
        back = () => ShowHome(entry);
        Header("Settings");
        // Wraps a change so that it runs first and Changed follows; the order matters because the
        // rebuilt captions read the new values.
        void Setting(string name, string caption, string icon, Action change) =>
            MenuButton(name, caption, icon, () =>
            {
                change();
                Changed(entry);
            });

        // The volumes are read once per build and serve both the caption and the icon, which turns
        // to the muted one below 1 percent.
        int effects = Settings.SoundEffectsVolumePercent;
        int ui = Settings.UiSoundVolumePercent;
        Setting("UI Style", "UI style: " + GameSettings.UiStyleName(Settings.UiStyle), IconNames.Design, Settings.CycleUiStyle);
        Setting("Sound Effects", Volume("Sound effects", effects), effects < 1 ? IconNames.SoundOff : IconNames.Sound,
            Settings.CycleSoundEffectsVolume);
        Setting("UI Sounds", Volume("UI sounds", ui), ui < 1 ? IconNames.SoundOff : IconNames.Sound,
            Settings.CycleUiSoundVolume);
        Setting("Resolution", HudMenuTexts.Resolution(Settings.RenderScalePercent, Settings.DefaultRenderScale), IconNames.Resolution,
            Settings.CycleRenderScale);
        Setting("Frame Rate", "Show frame rate: " + HudMenuTexts.OnOff(Settings.ShowFrameRate), IconNames.FrameRate, () => Settings.ShowFrameRate = !Settings.ShowFrameRate);
        // The arrow icon points to the side the minimap is on now, not to the side a tap would
        // move it to.
        Setting("Minimap", "Minimap: " + (Settings.MinimapOnRight ? "Right" : "Left"), Settings.MinimapOnRight ? IconNames.Next : IconNames.Prev,
            () => Settings.MinimapOnRight = !Settings.MinimapOnRight);
        Setting("Particles", "Particle effects: " + HudMenuTexts.OnOff(Settings.Particles), IconNames.Sliders, () => Settings.Particles = !Settings.Particles);
        Setting("Plants", "Plants: " + HudMenuTexts.OnOff(Settings.Plants), IconNames.Sliders, () => Settings.Plants = !Settings.Plants);
        Setting("Grid Lines", "Grid lines: " + HudMenuTexts.OnOff(Settings.GridLines), IconNames.GridLines, () => Settings.GridLines = !Settings.GridLines);
        MenuButton("Back", "Back", IconNames.Back, back);
    }

    /// <summary>After a settings tap: the skin, render scale and volumes take the new values, and the screen shows them.</summary>
    private void Changed(ProfileStore.Entry entry)
    {
        // The skin is applied before the screen is rebuilt, so the new controls are created with
        // it.
        Settings.ApplyUiSkin(Ui.Skin);
        Settings.ApplyRenderScale();
        // The setting is a percent and the sound volume a fraction: 50 becomes 0.5.
        Ui.Sounds.Volume = Settings.UiSoundVolumePercent / 100f;
        // This doesn't loop: ShowSettings only creates the buttons, and Changed runs again at the
        // next tap.
        ShowSettings(entry);
    }
}
