/*
 * Tests the objectives line of the mission planner, where Request notes the wanted map and a due
 * time, and Update generates the map once that time has come. Finished texts are cached by key, so
 * a repeated request is answered at once. The tests pass the clock in as a number, so no real
 * waiting is involved. Expected texts come from the static Plan and Text methods, using the same
 * profile object that the preview holds.
 */
using Platform.Core;
using Platform.UI;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests.UI;

public sealed class ObjectivePreviewTests : IDisposable
{
    /// <summary>
    /// Initializers run in declaration order, so the host exists before the label's scene object is
    /// made.
    /// </summary>
    private readonly PresentationTestHost test = new();
    private readonly Label label = new SceneObject("Objectives").AddComponent<Label>();
    private readonly PlayerProfile profile = new() { Name = "Ann" };
    private readonly ObjectivePreview preview = new(() => UiTextsData.Core);

    public ObjectivePreviewTests()
    {
        preview.Label = label;
        preview.Profile = new ProfileStore.Entry(new ProfileStore(), Path.GetTempPath(), profile, true);
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Must use the same fixed values as Ask, or the keys would not match.
    /// </summary>
    private static PreviewKey Key(string planet, DifficultyLevel level = DifficultyLevel.Regular) =>
        new(planet, level, 1, Biome.Temperate, PlanetTrait.OilRich);

    private void Ask(string? planet, DifficultyLevel level, double now) => preview.Request(planet, level, 1, Biome.Temperate, PlanetTrait.OilRich, now);

    [Fact]
    public void Tapping_through_the_difficulties_generates_only_the_last_one_after_the_delay()
    {
        // Requests come at 0.0 to 0.4 and each restarts the delay of 0.35, so the last is due at
        // 0.75 and the earlier ones are never generated.
        for (int level = 0; level < 5; level++)
        {
            Ask("Kepler", (DifficultyLevel)level, level * 0.1);
            preview.Update(level * 0.1);
            Assert.Equal(ObjectivePreview.Surveying, label.Text);
        }

        preview.Update(0.74);
        Assert.Equal(0, preview.Generated);
        preview.Update(0.75);
        Assert.Equal(1, preview.Generated);
        // -1 means that nothing is pending.
        Assert.Equal(-1, preview.At);
        string veteran = ObjectivePreview.Text(UiTextsData.Core, Key("Kepler", DifficultyLevel.Veteran), profile);
        Assert.StartsWith("<b>Objectives:</b> ", veteran);
        Assert.Equal(veteran, label.Text);

        Ask("Kepler", DifficultyLevel.Noob, 1.0);
        Assert.Equal(ObjectivePreview.Surveying, label.Text);
        // The name is trimmed before the lookup, so this hits the cached text. It also drops the
        // pending Noob request, which is why the late update generates nothing.
        Ask(" Kepler ", DifficultyLevel.Veteran, 1.1);
        Assert.Equal(veteran, label.Text);
        Assert.Equal(-1, preview.At);
        preview.Update(5);
        Assert.Equal(1, preview.Generated);
    }

    [Fact]
    public void A_request_without_a_planet_empties_the_line_and_keeps_the_wanted_key()
    {
        Ask("Kepler", DifficultyLevel.Regular, 0);
        Ask("  ", DifficultyLevel.Regular, 0.1);
        Assert.Equal("", label.Text);
        Assert.Equal(-1, preview.At);
        Assert.Equal(Key("Kepler"), preview.Wanted);
    }

    [Fact]
    public void Objectives_done_on_an_earlier_visit_show_as_done_earlier()
    {
        PreviewKey key = Key("Kepler");
        List<MissionObjective> fresh = ObjectivePreview.Plan(UiTextsData.Core, key, profile);
        Assert.NotEmpty(fresh);
        // The returned record belongs to the profile, so writing the finished keys into it changes
        // what Plan finds next.
        MapRecord record = Record(key);
        record.ObjectivesDone = fresh.Select(o => (string?)o.Key).ToList();

        List<MissionObjective> again = ObjectivePreview.Plan(UiTextsData.Core, key, profile);
        Assert.All(again, o => Assert.True(o.DoneBefore));
        Assert.Equal("<b>Objectives:</b> " + ObjectiveText.List(again), ObjectivePreview.Text(UiTextsData.Core, key, profile));
        Assert.Contains("(done earlier)", ObjectivePreview.Text(UiTextsData.Core, key, profile));
    }

    [Fact]
    public void A_rival_beaten_on_an_earlier_visit_is_no_target()
    {
        // Whether a planet gets a rival objective depends on its generated map, so up to 60 names
        // are tried; First throws if none fits. The null profile leaves earlier visits out of the
        // search.
        PreviewKey key = Enumerable.Range(0, 60).Select(i => Key("Rivalry " + i))
            .First(k => ObjectivePreview.Plan(UiTextsData.Core, k, null).Any(o => o.Kind == ObjectiveKind.EliminateRival));
        Record(key).RivalsDefeated = [1];

        List<MissionObjective> again = ObjectivePreview.Plan(UiTextsData.Core, key, profile);
        // Item collecting goes too, since its items come from rivals' carriers.
        Assert.DoesNotContain(again, o => o.Kind is ObjectiveKind.EliminateRival or ObjectiveKind.CollectItems);
    }

    [Fact]
    public void Without_game_data_the_line_is_empty_and_cached()
    {
        var none = new ObjectivePreview(() => null) { Label = label, Profile = preview.Profile };
        none.Request("Kepler", DifficultyLevel.Regular, 1, Biome.Temperate, PlanetTrait.OilRich, 0);
        none.Update(1);
        Assert.Equal("", label.Text);
        // The stray text shows that the second request writes the cached empty line itself,
        // without waiting for an update.
        label.Text = "x";
        none.Request("Kepler", DifficultyLevel.Regular, 1, Biome.Temperate, PlanetTrait.OilRich, 2);
        Assert.Equal("", label.Text);
        Assert.Equal(-1, none.At);
    }

    [Fact]
    public void Leaving_the_planner_while_a_preview_is_pending_makes_nothing()
    {
        Ask("Kepler", DifficultyLevel.Regular, 0);
        label.SceneObject.Destroy();
        // A step of zero seconds lets the destruction take effect without moving time on.
        test.Host.StepSeconds(0f);
        Assert.Null(preview.Label);

        preview.Update(1);
        Assert.Equal(0, preview.Generated);
        // With the label gone, even a new request schedules nothing.
        Ask("Kepler", DifficultyLevel.Regular, 2);
        Assert.Equal(-1, preview.At);
    }

    private MapRecord Record(PreviewKey key)
    {
        // Uses the preview's own settings for the key, so the stored record describes the same map
        // that Plan will generate.
        MapGenSettings settings = ObjectivePreview.Settings(key);
        GeneratedMap map = MapGenerator.Generate(UiTextsData.Core, settings);
        return profile.PrepareMap(key.Planet, (int)key.Level, map, null, settings.GoldAmountPercent)!;
    }
}
