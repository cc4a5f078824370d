/*
 * Checks how scenery takes its colours, sizes and tree shapes from the palette of the match's
 * planet, and what it falls back on without one. Most tests set Match.Palette, place scenery,
 * flush the world and then inspect the view that was built. Expected values come from the same
 * palette object and the entity's id, so they hold for whatever ids the world hands out.
 */
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.MapLook;
using Rts.Presentation.Models;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.Views;

public sealed class ViewsDecorPaletteTests
{
    [Fact]
    public void Rocks_take_the_planet_rock_colour_of_their_ground_else_the_fixed_tint()
    {
        using ViewsTestWorld world = ViewsDecorKit.World();
        Scenery rock = world.PlaceScenery("rock_mineral", 6, 6);
        world.Flush();

        // No palette is set yet, so the tint depends only on the ground name and the rock's id.
        Assert.Equal(RockTint.For("grass", rock.Id), world.Manager.RockColor(rock));

        var palette = new AlienPalette(5);
        world.Manager.Match.Palette = palette;
        // The palette's rock colour builds on its own ground colour, which in turn starts from the
        // plain grass colour. The same chain is repeated here to get the expected value.
        Color ground = palette.GroundColor("grass", HtmlColor.TryParse("#5E9A2E", out Color grass) ? grass : default);
        Assert.Equal(palette.RockColor("grass", ground, rock.Id), world.Manager.RockColor(rock));
    }

    [Fact]
    public void Tree_sizes_lie_in_the_planet_range_and_are_one_without_a_palette()
    {
        using var world = new ViewsTestWorld();
        var woods = new List<Scenery>();
        // Twelve woods give twelve ids, enough for the check below that sizes differ.
        for (int i = 0; i < 12; i++)
            woods.Add(world.PlaceScenery("tree", 1 + i, 3));
        Scenery rock = world.PlaceScenery("rock_mineral", 6, 9);
        world.Flush();

        Assert.All(woods, w => Assert.Equal(1f, EntityViewManager.TreeSize(w, null)));
        var palette = new AlienPalette(9);
        world.Manager.Match.Palette = palette;
        // Only woods are scaled. A rock stays at 1 even when a palette is set.
        Assert.Equal(1f, EntityViewManager.TreeSize(rock, palette));
        var sizes = woods.Select(w => EntityViewManager.TreeSize(w, palette)).ToList();
        Assert.All(sizes, s => Assert.InRange(s, palette.TreeScaleMin, palette.TreeScaleMax));
        Assert.True(sizes.Distinct().Count() > 1, "every wood of a planet has the same size");
        // Asking again must give the same sizes, so a size may depend on the wood and the palette
        // but not on a running random state.
        Assert.Equal(sizes, woods.Select(w => EntityViewManager.TreeSize(w, palette)).ToList());
    }

    [Fact]
    public void A_wood_on_a_planet_is_drawn_from_the_planet_tree_shapes_and_scaled()
    {
        using ViewsTestWorld world = ViewsDecorKit.World();
        var palette = new AlienPalette(21);
        world.Manager.Match.Palette = palette;
        Scenery wood = world.PlaceScenery("tree", 6, 6);
        world.Flush();

        int n = palette.TreeShapes.Count;
        // The wood's id modulo the number of shapes picks the cluster: with 4 shapes, id 10 would
        // give planetTrees2. The mesh looked up below must use the same index.
        Assert.Equal("planetTrees" + (wood.Id % n), world.Manager.PlanetTrees(wood));
        Transform body = world.View(wood).Root.FindChild("Body")!;
        Assert.NotNull(FindDeep(body, palette.TreeShapes[wood.Id % n]));
        float size = EntityViewManager.TreeSize(wood, palette);
        Assert.Equal(size, body.LocalScale.Y, 1e-4f);
    }

    [Fact]
    public void A_new_palette_redefines_the_planet_clusters_from_its_own_shapes()
    {
        using ViewsTestWorld world = ViewsDecorKit.World();
        // The first palette and its wood make the manager define clusters under the planetTrees
        // names. The second palette uses those names again, so a definition kept from the first
        // would put the wrong shapes into the new wood.
        world.Manager.Match.Palette = new AlienPalette(1);
        world.PlaceScenery("tree", 3, 3);
        world.Flush();

        var second = new AlienPalette(2);
        world.Manager.Match.Palette = second;
        Scenery wood = world.PlaceScenery("tree", 8, 8);
        world.Flush();

        Transform body = world.View(wood).Root.FindChild("Body")!;
        Assert.NotNull(FindDeep(body, second.TreeShapes[wood.Id % second.TreeShapes.Count]));
    }

    [Fact]
    public void Without_the_planet_tree_meshes_woods_keep_their_own_models()
    {
        using ViewsTestWorld world = ViewsDecorKit.World(trees: false);
        world.Manager.Match.Palette = new AlienPalette(3);
        Scenery wood = world.PlaceScenery("tree", 6, 6);
        Scenery rock = world.PlaceScenery("rock_mineral", 9, 9);
        world.Flush();

        // Null tells the caller that there is no planet cluster to use. The rock gets the same
        // answer as the wood.
        Assert.Null(world.Manager.PlanetTrees(wood));
        Assert.Null(world.Manager.PlanetTrees(rock));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Woods_in_one_block_take_leaf_shades_near_one_base_from_the_planet_or_the_defaults(bool planet)
    {
        using ViewsTestWorld world = ViewsDecorKit.World();
        var palette = new AlienPalette(13);
        world.Manager.Match.Palette = planet ? palette : null;
        // Tiles 6..11 lie in one 6 x 6 block.
        Scenery a = world.PlaceScenery("tree", 6, 6);
        // Whole division by 6 puts tile (6, 6) and tile (10, 11) both in block (1, 1), so the two
        // woods share a base shade.
        Scenery b = world.PlaceScenery("tree", 10, 11);
        world.Flush();

        IReadOnlyList<Color> shades = planet ? palette.LeafShades : KitModels.DefaultLeafShades;
        // The kit must hold this very list, since the shades are looked up in it by index below.
        Assert.Same(shades, world.Manager.Kit.LeafShades);
        var used = LeafShadeIndices(world.View(a).Root, shades).Concat(LeafShadeIndices(world.View(b).Root, shades)).ToList();
        Assert.True(used.Count >= 6, "every tree of both woods is shaded");
        // Each tree may lie up to two shades either side of the base, so a base of 5 allows 3 to
        // 7, a spread of 4. The indices are compared as they are, without wrapping round the end
        // of the table.
        Assert.True(used.Max() - used.Min() <= 4, "woods of one block stray more than two shades from one base");
    }

    /// <summary>
    /// Gives one index for each leaf material slot under the root, inactive objects included, so a
    /// material shared by two renderers counts twice. The colour must equal a table entry exactly,
    /// and a colour listed twice would give the first index.
    /// </summary>
    private static List<int> LeafShadeIndices(Transform root, IReadOnlyList<Color> shades)
    {
        var indices = new List<int>();
        var renderers = new List<MeshRenderer>();
        root.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (MeshRenderer r in renderers)
        {
            foreach (Material? m in r.SharedMaterials)
            {
                if (m == null || !m.Name.StartsWith("Kit leafsGreen", StringComparison.Ordinal))
                    continue;
                Color c = m.GetColor(KitModels.BaseColorId);
                int index = shades.ToList().IndexOf(c);
                Assert.True(index >= 0, "leaf colour " + c + " is not a shade of the table");
                indices.Add(index);
            }
        }

        return indices;
    }

    /// <summary>
    /// Searches depth first and tests the root itself before its children. Returns the first object
    /// with the name, or null when the whole branch has none.
    /// </summary>
    private static Transform? FindDeep(Transform root, string name)
    {
        if (root.SceneObject.Name == name)
            return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (FindDeep(root.GetChild(i), name) is { } found)
                return found;
        }

        return null;
    }
}
