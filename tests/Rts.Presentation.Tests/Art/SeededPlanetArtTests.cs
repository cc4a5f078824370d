/*
 * Starts a short match on twenty named planets and reads its warnings for art that was not found
 * or was replaced by a placeholder. Planets picks names whose biomes together cover the whole
 * list, and the test then wires the map, fog and entity views into a fresh match for each name,
 * since those views are what ask for art.
 */
using System.Globalization;
using Platform.Core;
using Rts.Presentation.MapLook;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Map;

namespace Rts.Presentation.Tests.Art;

/// <summary>New matches on many seeded planets, every biome among them, show only found art.</summary>
public class SeededPlanetArtTests
{
    private static List<string> Planets(int count)
    {
        var chosen = new List<string>();
        var biomes = new HashSet<Biome>();
        // Ends only when enough names are chosen. Repeated biomes are refused until all have been
        // seen, so a biome that no name leads to would keep this running, and a count below the
        // number of biomes would leave some out.
        for (var i = 0; chosen.Count < count; i++)
        {
            var name = "Artworld " + i.ToString(CultureInfo.InvariantCulture);
            var biome = Biomes.Of(null, name);
            // Take each biome's first planet, then fill up with whatever comes.
            if (biomes.Add(biome) || (biomes.Count == Biomes.All.Count && chosen.Count < count))
                chosen.Add(name);
        }

        return chosen;
    }

    [Fact]
    public void Twenty_planets_covering_every_biome_start_without_a_missing_or_placeholder_art_line()
    {
        var planets = Planets(20);
        Assert.Equal(Biomes.All.Count, planets.Select(p => Biomes.Of(null, p)).Distinct().Count());
        foreach (var planet in planets)
        {
            using var match = new RunnerTestMatch(configure: r =>
            {
                r.Launcher.Set(r.Launcher.Profiles.Scratch(), false, planet);
                var map = new SceneObject("Map").AddComponent<MapView>();
                var fog = new SceneObject("Fog").AddComponent<FogView>();
                fog.MapView = map;
                r.MapView = map;
                r.FogView = fog;
                r.EntityViews = new SceneObject("Entity Views").AddComponent<EntityViewManager>();
            });
            match.Host.Step(3);

            // && binds tighter than ||, so the [Sound] exception applies to "not found" lines
            // only; a sound line that mentions a placeholder still counts as a miss.
            var misses = match.Test.Warnings.Where(w =>
                w.Contains("not found", StringComparison.OrdinalIgnoreCase) && !w.StartsWith("[Sound]", StringComparison.Ordinal)
                || w.Contains("placeholder", StringComparison.OrdinalIgnoreCase)).ToList();
            Assert.True(misses.Count == 0, planet + ": " + string.Join(" | ", misses));
            // Proves that the match really ran on the planet asked for; otherwise the clean log
            // would say nothing about this biome.
            Assert.Equal(planet, match.Runner.PlanetName);
        }
    }
}
