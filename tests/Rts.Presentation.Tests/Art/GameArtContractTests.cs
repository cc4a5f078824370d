/*
 * Collects the art names that game data and view tables refer to and checks that they resolve, so
 * a new definition without art fails here. ModelNames and TexturePaths gather the names, sorted
 * sets drop repeats and fix the order, and the tests ask the kit or GameArt for them. Comparing an
 * empty list with the filtered names makes a failure print the names that are missing. A further
 * test builds chosen models and counts their vertices.
 */
using System.Globalization;
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.Art;
using Rts.Presentation.EffectViews;
using Rts.Presentation.MapLook;
using Rts.Presentation.Models;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Data;

namespace Rts.Presentation.Tests.Art;

/// <summary>Every model, surface, texture, material and effect the game data and the views' name tables ask for has art.</summary>
public class GameArtContractTests
{
    // Models the entity views assemble themselves (the pump jack from its three meshes, checked below) rather than from the catalogue.
    private static readonly HashSet<string> ViewBuilt = new(StringComparer.Ordinal) { "slime", "worm", "pumpjack" };

    /// <summary>
    /// Yields names lazily and may repeat one, since several definitions can share a model; the
    /// caller's set removes repeats. Only the single Model of a structure or creature is checked
    /// against ViewBuilt, so names from the Models lists must be in the catalogue.
    /// </summary>
    private static IEnumerable<string> ModelNames(GameData data)
    {
        foreach (var s in data.Structures.All)
        {
            if (s.Model != null && !ViewBuilt.Contains(s.Model))
                yield return s.Model;
            foreach (var m in s.Models)
                yield return m;
        }

        foreach (var w in data.Weapons.All)
        {
            // A weapon for which TowerModel gives null adds no name.
            if (StructureDef.TowerModel(w) is { } tower)
                yield return tower;
        }

        foreach (var f in data.Scenery.All)
        {
            foreach (var m in f.Models)
                yield return m;
        }

        foreach (var c in data.Creatures.All)
        {
            if (!string.IsNullOrEmpty(c.Model) && !ViewBuilt.Contains(c.Model))
                yield return c.Model;
        }

        // Adds the catalogue's own names, so an entry that no definition uses is checked as well.
        // Names starting with "test" or "planetTrees" are left out.
        foreach (var name in KitModels.Models.Keys)
        {
            if (!name.StartsWith("test", StringComparison.Ordinal) && !name.StartsWith("planetTrees", StringComparison.Ordinal))
                yield return name;
        }
    }

    /// <summary>
    /// Gathers texture paths from terrain, roads, grasses, structures, scenery and explosions.
    /// Empty terrain and road textures are skipped, while a structure without an exterior counts
    /// with the default for its kind.
    /// </summary>
    private static IEnumerable<string> TexturePaths(GameData data)
    {
        foreach (var t in data.TerrainTypes.All)
        {
            if (!string.IsNullOrEmpty(t.Texture))
                yield return t.Texture;
        }

        foreach (var r in data.Roads.All)
        {
            if (!string.IsNullOrEmpty(r.Texture))
                yield return r.Texture;
        }

        foreach (var g in AlienPalette.Grasses)
            yield return g.Texture;
        // Seeded with four surfaces that no loop below supplies by itself. The set holds bare
        // names, and the "Structures/" folder is put in front only when they are yielded.
        var surfaces = new SortedSet<string>(StringComparer.Ordinal) { "roof", "boulder", "solar", "lab_window" };
        foreach (var s in data.Structures.All)
        {
            surfaces.Add(string.IsNullOrEmpty(s.Exterior) ? EntityViewManager.DefaultExterior(s.Kind) : s.Exterior);
        }

        // Covers the default exterior of each kind, including kinds that no structure in the data
        // has or whose structures all name their own.
        foreach (StructureKind kind in Enum.GetValues<StructureKind>())
            surfaces.Add(EntityViewManager.DefaultExterior(kind));
        foreach (var s in surfaces)
            yield return "Structures/" + s;
        yield return "Scenery/oil";
        // Variants count from 1 and the last is included, so the paths end in _1 up to the number
        // of variants.
        for (var v = 1; v <= ExplosionFx.Variants; v++)
            yield return "VFX/Explosions/explosion_" + v.ToString(CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Every_model_the_data_and_the_views_name_builds_from_made_or_packaged_art()
    {
        using var kit = new ModelsTestKit(KitArt.Find);
        var names = new SortedSet<string>(ModelNames(kit.Data), StringComparer.Ordinal);
        var meshes = new SortedSet<string>(AlienPalette.TreePool, StringComparer.Ordinal)
        {
            "Pumpjack/pumpjack_base", "Pumpjack/pumpjack_beam", "Pumpjack/pumpjack_crank",
            UnitModels.RoverMesh, UnitModels.RoverBodyMesh, UnitModels.RadarDishMesh,
        };

        Assert.Equal([], names.Where(n => !kit.Kit.Has(n)));
        Assert.Equal([], meshes.Where(m => !kit.Kit.HasMesh(m)));
        // Unit designs are built for real, because the parts they ask for are not in the two name
        // sets. Warnings are read last so that they cover these builds and the lookups above.
        foreach (var design in kit.Data.Templates.All)
            kit.Units.Build(design, new SceneObject("Design").Transform, ModelsTestKit.Red, out _);
        Assert.Equal([], kit.Warnings);
    }

    [Fact]
    public void Every_texture_and_material_the_data_and_the_views_name_resolves()
    {
        using var kit = new ModelsTestKit();
        var paths = new SortedSet<string>(TexturePaths(kit.Data), StringComparer.Ordinal);

        Assert.Equal([], paths.Where(p => GameArt.Texture(p) == null));
        Assert.Equal([], GameArt.MaterialPaths.Where(p => GameArt.Material(p) == null));
        Assert.NotNull(EffectShaders.Find(EffectShaders.FlipbookParticle));
        var fires = new FireFx(new GameSettings());
        // Goes through the enum itself, so a newly added fire kind without an effect fails without
        // a change here.
        Assert.All(Enum.GetValues<FireFx.Kind>(), k => Assert.True(fires.Has(k)));
    }

    [Fact]
    public void Buildings_keep_within_their_vertex_budget_and_every_made_piece_has_faces()
    {
        using var kit = new ModelsTestKit(KitArt.Find);
        foreach (var path in KitArt.MadePaths)
        {
            var piece = KitArt.Find(path)!;
            // Counts child pieces too, so a piece that is only a parent passes as long as
            // something below it has a mesh.
            Assert.True(Vertices(piece) > 0, path);
        }

        foreach (var model in new[] { "hq", "factory", "lab", "power", "depot", "launchPad", "rocket", "tower", "cannonTower", "wall" })
        {
            var root = new SceneObject(model);
            kit.Kit.Build(model, root.Transform, ModelsTestKit.Red, out _, out _);
            var renderers = new List<MeshRenderer>();
            root.GetComponentsInChildren(renderers);
            // The budget is for the whole building: a mesh used by three renderers counts three
            // times. The lower bound of 1 catches a model that built nothing visible.
            Assert.InRange(renderers.Sum(r => r.Mesh?.VertexCount ?? 0), 1, 2000);
        }
    }

    private static int Vertices(KitPrefab piece) => (piece.Mesh?.VertexCount ?? 0) + piece.Children.Sum(Vertices);
}
