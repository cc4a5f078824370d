using Platform.Core;
using Rts.Presentation.Art;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Tests.Art;

/// <summary>Every kind of building has an outline of its own at a glance: no two look alike as black shapes at 64 pixels.</summary>
public class StructureSilhouetteTests
{
    // Pictures this alike (shared over covered pixels) would be told apart by colour alone, not by shape.
    private const float Alike = 0.8f;

    private static Dictionary<string, Silhouette> Silhouettes()
    {
        var shapes = new Dictionary<string, Silhouette>(StringComparer.Ordinal);
        foreach (var def in ViewsTestWorld.Data.Structures.All)
        {
            using var world = new ViewsTestWorld(width: 24, height: 24);
            world.Manager.KitLoader = KitArt.Find;
            world.Manager.SurfaceTextures = GameArt.Texture;
            if (def.Kind == StructureKind.OilPump)
                world.PlaceScenery("oil_resource", 8, 8);
            if (!world.Sim.TryPlaceStructure(def, 0, new TileCoord(8, 8), true, out Structure? s, out _))
                continue;
            if (def.Kind == StructureKind.Wall)
            {
                // A wall is seen as a line of pieces joined at their posts.
                world.Place(def, 7, 8);
                world.Place(def, 9, 8);
            }

            world.Flush();
            world.Sync();
            shapes[def.Id] = Silhouette.Of(world.Manager.Transform, skip: ["Health", "Selection"]);
            if (Environment.GetEnvironmentVariable("SLIMEFRONT_SILHOUETTES") is { Length: > 0 } folder)
                File.WriteAllBytes(Path.Combine(folder, def.Id + ".pgm"), shapes[def.Id].ToPgm());
        }

        return shapes;
    }

    [Fact]
    public void No_two_kinds_of_building_share_an_outline()
    {
        var shapes = Silhouettes();
        foreach (var kind in new[] { "command_center", "factory", "research_lab", "power_plant", "solar_panel", "depot", "guard_tower", "wall", "launch_pad" })
            Assert.True(shapes.ContainsKey(kind), kind + " could not be placed to be drawn.");
        var alike = new List<string>();
        var ids = shapes.Keys.Order(StringComparer.Ordinal).ToList();
        for (var i = 0; i < ids.Count; i++)
        {
            for (var j = i + 1; j < ids.Count; j++)
            {
                var overlap = shapes[ids[i]].Overlap(shapes[ids[j]]);
                if (overlap > Alike)
                    alike.Add(ids[i] + " ~ " + ids[j] + " (" + overlap.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + ")");
            }
        }

        Assert.Equal([], alike);
    }
}
