/*
 * Places a command center, lets StructureRow.Place build its row for player 0 from there, and
 * compares the standing structures with the game data. Every definition except headquarters must
 * be standing, and each mine must have its scenery beneath it.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Tests;

public class StructureRowTests
{
    [Fact]
    public void The_row_shows_every_building_and_a_mine_far_from_any_vein_gets_its_own()
    {
        using var world = new ViewsTestWorld(48, 48);
        world.Place("command_center", 20, 8);
        world.Flush();

        var missing = new List<string>();
        List<TileCoord> placed = StructureRow.Place(world.Sim, 0, new TileCoord(20, 8), missing);
        world.Flush();

        Assert.Empty(missing);
        // A set of ids hides duplicates, so the count of placed tiles is compared separately
        // below.
        var shown = world.Sim.Entities.All.OfType<Structure>().Where(s => s.Owner == 0 && s.IsComplete).Select(s => s.Def.Id).ToHashSet();
        foreach (StructureDef def in ViewsTestWorld.Data.Structures.All.Where(d => d.Kind != StructureKind.Headquarters))
            Assert.Contains(def.Id, shown);
        Assert.Equal(ViewsTestWorld.Data.Structures.All.Count(d => d.Kind != StructureKind.Headquarters), placed.Count);
        foreach (StructureDef mine in ViewsTestWorld.Data.Structures.All.Where(d => d.RequiredSceneryRef != null))
        {
            Structure standing = world.Sim.Entities.All.OfType<Structure>().Single(s => s.Def == mine);
            // Single fails if the mine stands twice or not at all. The vein must share the mine's
            // origin tile; one merely nearby doesn't count.
            Assert.Contains(world.Sim.Entities.All.OfType<Scenery>(), v => v.Def == mine.RequiredSceneryRef && v.Origin == standing.Origin);
        }
    }
}
