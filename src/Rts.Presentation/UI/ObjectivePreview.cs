using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using Rts.Simulation.Save;

namespace Rts.Presentation.UI;

/// <summary>
/// The mission planner's line of the objectives a planet and difficulty will give. Making it generates the map, so
/// it waits until the choice has stood still for <see cref="PreviewDelay"/> and keeps every finished line for the
/// menu visit.
/// </summary>
public sealed class ObjectivePreview
{
    /// <summary>Real seconds the choice must stay the same before the map is generated.</summary>
    public const double PreviewDelay = 0.35;

    /// <summary>The label's text while the planet is being surveyed.</summary>
    public const string Surveying = "<color=#9fb3c8>Objectives: surveying the planet…</color>";

    private readonly Dictionary<PreviewKey, string> previews = new();
    private readonly Func<GameData?> data;

    /// <summary>Makes the preview over the game data (null while it is missing).</summary>
    public ObjectivePreview(Func<GameData?> data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
    }

    /// <summary>The planner's "Objectives" label; none when the planner was never shown or its label is gone.</summary>
    public Label? Label
    {
        get => label is { IsDestroyed: false } ? label : null;
        set => label = value;
    }

    /// <summary>The profile whose planner made the label.</summary>
    public ProfileStore.Entry? Profile { get; set; }

    /// <summary>The key of the preview asked for last, none before the first request with a planet.</summary>
    public PreviewKey? Wanted { get; private set; }

    /// <summary>The real time at which the wanted preview is to be made, −1 when none is pending.</summary>
    public double At { get; private set; } = -1;

    /// <summary>How many maps the preview has generated (one per key and menu visit at most).</summary>
    public int Generated { get; private set; }

    private Label? label;

    /// <summary>The planner's request on every change of planet, difficulty or sector level; now is the real time in seconds.</summary>
    public void Request(string? planetName, DifficultyLevel level, int sectorLevel, Biome biome, PlanetTrait trait, double now)
    {
        string? planet = PlanetNames.Clean(planetName);
        Label? shown = Label;
        if (shown == null)
            return;
        if (planet == null)
        {
            shown.Text = string.Empty;
            At = -1;
            return;
        }

        var key = new PreviewKey(planet, level, sectorLevel, biome, trait);
        Wanted = key;
        if (previews.TryGetValue(key, out string? text))
        {
            shown.Text = text;
            At = -1;
            return;
        }

        shown.Text = Surveying;
        At = now + PreviewDelay;
    }

    /// <summary>The menu's per-frame step: makes the pending preview once its time has come.</summary>
    public void Update(double now)
    {
        if (At < 0 || now < At)
            return;
        At = -1;
        Show();
    }

    /// <summary>Makes the wanted preview, caches it and shows it while it is still the one wanted.</summary>
    public void Show()
    {
        if (Label == null || Profile == null || Wanted is not { } key)
            return;
        GameData? game = data();
        string text = game == null ? string.Empty : Text(game, key, Profile.Profile);
        if (game != null)
            Generated++;
        previews[key] = text;
        if (Wanted == key && Label is { } shown)
            shown.Text = text;
    }

    /// <summary>The map settings the mission itself would use for the key.</summary>
    public static MapGenSettings Settings(PreviewKey key) =>
        MissionStart.MapSettings(key.Planet, key.Level, key.Biome, key.Trait, key.SectorLevel, 2);

    /// <summary>
    /// The objectives the mission would plan on the generated map, without rivals beaten on an earlier visit, with
    /// those done on an earlier visit marked done before.
    /// </summary>
    public static List<MissionObjective> Plan(GameData data, PreviewKey key, PlayerProfile? profile)
    {
        ArgumentNullException.ThrowIfNull(data);
        MapGenSettings settings = Settings(key);
        GeneratedMap map = MapGenerator.Generate(data, settings);
        MapRecord? record = profile?.Map(key.Planet, (int)key.Level);
        var rivals = new List<int>();
        for (int player = 1; player < settings.PlayerCount; player++)
        {
            if (record?.RivalsDefeated == null || !record.RivalsDefeated.Contains(player))
                rivals.Add(player);
        }

        long? goldLeft = record?.GoldLeftAt(settings.GoldAmountPercent);
        List<MissionObjective> objectives = MissionObjectives.Plan(map, (int)key.Level, rivals, goldLeft, Sectors.RewardPercent(key.SectorLevel));
        string[]? done = record?.ObjectivesDone?.OfType<string>().ToArray();
        MissionObjectives.MarkDoneBefore(objectives, done);
        return objectives;
    }

    /// <summary>The preview line: "Objectives:" and the list, or empty when the plan has none.</summary>
    public static string Text(GameData data, PreviewKey key, PlayerProfile? profile)
    {
        List<MissionObjective> objectives = Plan(data, key, profile);
        return objectives.Count == 0 ? string.Empty : "<b>Objectives:</b> " + ObjectiveText.List(objectives);
    }
}
