/*
 * Tests how views are built for vehicles, slimes, worms, scenery and structures, mostly from plain
 * primitives and in some tests from made models. A test spawns or places entities, calls Flush to
 * build their views and then inspects the transforms, meshes and materials. Anything the builder
 * reads, such as eye count, size or a model source, must be set before Flush. Model and texture
 * sources are delegates on the manager; tests that leave them alone get the fallback shapes.
 * Several tests skip the views and check the static helpers for surfaces, stretch, rock depth and
 * model choice.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Animation;
using Rts.Presentation.Art;
using Rts.Presentation.Models;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.Views;

public class EntityViewBuildersTests
{
    [Fact]
    public void A_primitive_vehicle_has_one_turret_per_armed_slot_kept_on_its_hull()
    {
        using var world = new ViewsTestWorld();
        Unit twin = world.Spawn("tpl_twin_cannon", 0);
        // Spawned 8 tiles out on each axis; positions are given in simulation units, 256 to a
        // tile.
        Unit builder = world.Spawn("tpl_builder", 0, 8 * 256, 8 * 256);
        world.Flush();

        EntityViewManager.EntityView view = world.View(twin);
        Assert.Equal(2, view.Model.Turrets.Count);
        Assert.All(view.Model.Turrets, t => Assert.Equal("Turret", t!.SceneObject.Name));
        // The two turrets sit side by side, mirrored about the middle of the hull.
        Assert.Equal(0.29f, view.Model.Turrets[0]!.LocalPosition.Z, 1e-4f);
        Assert.Equal(-0.29f, view.Model.Turrets[1]!.LocalPosition.Z, 1e-4f);
        Assert.Equal(0.58f + 0.25f, view.Bars.HealthBar!.LocalPosition.Y, 1e-4f);
        // An unarmed vehicle has an empty list, not null, so callers can loop over it unchecked.
        Assert.Empty(world.View(builder).Model.Turrets);
    }

    [Fact]
    public void Hover_vehicles_float_above_the_ground_and_are_painted_in_their_team_colour()
    {
        // Owner 2 is the third player, so the default world has to be made larger for it.
        using var world = new ViewsTestWorld(players: 3);
        Unit raider = world.Spawn("tpl_raider", 2);
        world.Flush();

        EntityViewManager.EntityView view = world.View(raider);
        Transform hull = view.Root.GetChild(0);
        Assert.Equal(0.45f * 0.25f + 0.12f, hull.LocalPosition.Y, 1e-4f);
        // The palette is indexed directly by the owner's number.
        Assert.Equal(EntityViewManager.PlayerColors[2], hull.SceneObject.GetComponent<MeshRenderer>()!.ColorIn(0));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-1, 2)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    public void Slimes_look_out_of_their_eyes(int eyes, int drawn)
    {
        using var world = new ViewsTestWorld();
        Unit slime = world.SpawnCreature("slime");
        // The eye count is read when the view is built, so it has to be set before Flush. Zero and
        // negative counts both fall back to a pair.
        slime.Wild.Eyes = eyes;
        world.Flush();

        // The eyes hang under the wobble, or under the jelly's crown when the slime wears the jelly model.
        Transform wobble = world.View(slime).Creature!.Wobble!;
        var renderers = new List<MeshRenderer>();
        wobble.SceneObject.GetComponentsInChildren(renderers);
        // Eye whites are recognised by their opaque white colour; glints are excluded by name so
        // that they cannot be counted as eyes.
        var whites = renderers.Where(r => r.SceneObject.Name != "Glint" && r.ColorIn(0) == new Color(1f, 1f, 1f, 1f)).Select(r => r.Transform).ToList();
        Assert.Equal(drawn, whites.Count);
        if (drawn == 1)
        {
            // A lone eye sits on the middle line and is 1.35 times the base width of 0.09, about
            // 0.12. Dividing by the wobble's own scale takes the size of the slime out of the
            // comparison.
            Assert.Equal(0f, wobble.InverseTransformPoint(whites[0].Position).X, 1e-4f);
            Assert.Equal(0.09f * 1.35f, whites[0].LossyScale.X / wobble.LossyScale.X, 1e-4f);
        }
    }

    [Fact]
    public void A_slime_is_its_own_colour_at_the_jelly_opacity_and_sized_by_its_size()
    {
        using var world = new ViewsTestWorld();
        Unit slime = world.SpawnCreature("slime_spark");
        slime.Slime.Size = 5;
        world.Flush();

        EntityViewManager.EntityView view = world.View(slime);
        Assert.True(HtmlColor.TryParse("#4AB8F0", out Color own));
        // Only the alpha is replaced; the hue stays that of the creature.
        Assert.Equal(own.WithAlpha(0.7f), view.Creature!.Flicker![0].Color);
        // The size scales the parent of the wobble, which leaves the wobble's own scale free for
        // animation.
        Assert.Equal(1.65f, view.Creature!.Wobble!.Parent!.LocalScale.X, 1e-4f);
        Assert.False(view.Machine);
    }

    // A stand-in for the jelly slime model: a body mesh (or none), a "Top" the eyes ride on, and a clip player.
    private static KitPrefab JellyStandIn(bool mesh)
    {
        var model = new KitPrefab("slime");
        model.Add(new KitPrefab("Body", mesh ? Primitives.SharedMesh(PrimitiveType.Sphere) : null));
        // The crown is nested under "Bones", so a search limited to direct children would miss it.
        model.Add(new KitPrefab("Bones")).Add(new KitPrefab("Top") { Position = new Vector3(0f, 0.3f, 0f) });
        // The rig adds the player that the view looks for. The clip names carry a prefix before
        // the bar, as the view has to find Idle, Walk and Die among them.
        model.Rig = o => o.AddComponent<ModelsClipPlayer>().Names.AddRange(["Armature|Idle", "Armature|Walk", "Armature|Die"]);
        return model;
    }

    [Fact]
    public void A_slime_with_the_jelly_model_wears_it_with_eyes_and_a_faint_gloss_on_its_top()
    {
        using var world = new ViewsTestWorld();
        // The source must be in place before Flush, which is when the view asks for the model.
        world.Manager.JellyModelSource = () => JellyStandIn(mesh: true);
        Unit slime = world.SpawnCreature("slime");
        world.Flush();

        EntityViewManager.EntityView view = world.View(slime);
        Transform jelly = view.Creature!.Wobble!.FindChild("Jelly")!;
        Assert.Equal(EntityViewManager.JellyScale, jelly.LocalScale.X, 1e-4f);
        Assert.NotNull(view.Creature!.Jelly);
        // The idle clip runs as soon as the view is built, without a Sync.
        Assert.Equal("Armature|Idle", jelly.SceneObject.GetComponent<ModelsClipPlayer>()!.Current);
        // Only the body may flicker; if the eyes or glints were included, Single would fail.
        MeshRenderer body = Assert.Single(view.Creature!.Flicker!).Renderer;
        Assert.Equal("Body", body.SceneObject.Name);
        Assert.Equal(0.7f, body.ColorIn(0).A, 1e-4f);

        // The static search goes down through the bones, unlike the direct FindChild that found
        // "Jelly".
        Transform top = EntityViewManager.FindChild(jelly, "Top")!;
        var glints = Enumerable.Range(0, top.ChildCount).Select(top.GetChild).Where(c => c.SceneObject.Name == "Glint").ToList();
        Assert.Equal(2, glints.Count);
        Assert.Equal(0.75f * EntityViewManager.JellyGlintOpacity, glints[0].SceneObject.GetComponent<MeshRenderer>()!.ColorIn(0).A, 1e-4f);
        // The jelly is the wobble's only child, so the eyes and glints hang on the crown and
        // follow its animation.
        Assert.Equal(1, view.Creature!.Wobble.ChildCount);

        // The death clip plays out before the view goes.
        world.Destroy(slime);
        Assert.Equal("Armature|Die", jelly.SceneObject.GetComponent<ModelsClipPlayer>()!.Current);
        // The health bar goes at once, while the root must outlive the unit for as long as the
        // clip needs it.
        Assert.False(view.Bars.HealthBar!.SceneObject.ActiveSelf);
        Assert.False(view.Root.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_jelly_model_without_a_mesh_is_dropped_once_and_every_slime_after_is_spheres()
    {
        using var world = new ViewsTestWorld();
        // Counts how often the manager asks for the model, to show that a failure is remembered.
        int asked = 0;
        world.Manager.JellyModelSource = () =>
        {
            asked++;
            return JellyStandIn(mesh: false);
        };
        Unit first = world.SpawnCreature("slime");
        Unit second = world.SpawnCreature("slime", 8 * 256, 8 * 256);
        world.Flush();

        // Two slimes are built but the source is asked once, so the refusal holds for later slimes
        // and the warning is not repeated.
        Assert.Equal(1, asked);
        Assert.Single(world.Test.Warnings, w => w.Contains("jelly slime model has no mesh renderer", StringComparison.Ordinal));
        // The refused model reads as null from here on, just as if there were none.
        Assert.Null(world.Manager.JellyModel());
        foreach (Unit slime in new[] { first, second })
        {
            EntityViewManager.EntityView view = world.View(slime);
            Assert.Null(view.Creature!.Wobble!.FindChild("Jelly"));
            Assert.Null(view.Creature!.Jelly);
            // The fallback body has two surfaces to flicker, where the jelly has one.
            Assert.Equal(2, view.Creature!.Flicker!.Count);
        }
    }

    [Fact]
    public void The_made_jelly_is_a_slime_sized_blob_and_its_eyes_ride_the_crown_where_they_would_sit_on_spheres()
    {
        using var world = new ViewsTestWorld();
        world.Manager.JellyModelSource = () => KitArt.Find(EntityViewManager.JellyModelPath);
        Unit slime = world.SpawnCreature("slime");
        slime.Wild.Eyes = 2;
        world.Flush();

        EntityViewManager.EntityView view = world.View(slime);
        Transform jelly = view.Creature!.Wobble!.FindChild("Jelly")!;
        Transform top = EntityViewManager.FindChild(jelly, "Top")!;
        // Looks at the direct children of the crown; those without a renderer compare as null and
        // drop out.
        var eyes = Enumerable.Range(0, top.ChildCount).Select(top.GetChild)
            .Where(c => c.SceneObject.GetComponent<MeshRenderer>()?.ColorIn(0) == new Color(1f, 1f, 1f, 1f)).ToList();
        Assert.Equal(2, eyes.Count);
        foreach (Transform eye in eyes)
        {
            // Where the sphere slime has its eyes: just proud of the body, at the front of the crown.
            Vector3 local = view.Creature!.Wobble.InverseTransformPoint(eye.Position);
            Assert.Equal(0.26f, local.Y, 1e-3f);
            Assert.Equal(0.13f, local.Z, 1e-3f);
        }

        // The jelly fills about the room the two spheres did: as wide as the body, as tall as the crown.
        Mesh mesh = jelly.SceneObject.GetComponentInChildren<MeshRenderer>()!.Mesh!;
        // Mesh bounds do not include the transform's scale, so it is multiplied in before the
        // sizes are compared.
        Vector3 size = mesh.Bounds.Size * EntityViewManager.JellyScale;
        Assert.InRange(size.X, 0.4f, 0.56f);
        Assert.InRange(size.Y, 0.28f, 0.38f);
    }

    [Fact]
    public void A_worm_is_a_head_with_seven_tapering_segments_and_a_hidden_mound()
    {
        using var world = new ViewsTestWorld();
        Unit worm = world.SpawnCreature("pool_worm");
        world.Flush();

        Transform root = world.View(worm).Root;
        // Child order is kept, so index 0 is the segment next to the head and index 6 the tail.
        var segments = Enumerable.Range(0, root.ChildCount).Select(root.GetChild).Where(c => c.SceneObject.Name == "Segment").ToList();
        Assert.Equal(7, segments.Count);
        Assert.True(segments[0].LocalScale.X > segments[6].LocalScale.X);
        // The mound is built along with the worm but starts inactive.
        Assert.False(root.FindChild("Dirt Mound")!.SceneObject.ActiveSelf);
        // Seven segments and the head make eight surfaces.
        Assert.Equal(8, world.View(worm).Creature!.Flicker!.Count);

        // The body component strings the segments along the head's path, each at its height above it.
        WormBody body = world.View(worm).Creature!.Worm!;
        Assert.Same(root.SceneObject, body.SceneObject);
        Assert.Equal(segments, body.Segments);
        // A segment's height follows from its width, so thinner segments lie lower.
        Assert.Equal(segments.Select(t => 0.38f * t.LocalScale.X), body.SegmentHeights);
        // Spacing grows with the creature's model scale, so that a larger worm keeps its
        // proportions.
        Assert.Equal(0.14f * (float)worm.Wild.Creature!.ModelScale, body.Spacing, 1e-4f);
        Assert.Same(root.FindChild("Dirt Mound")!.SceneObject, body.Mound);
        Assert.Equal("Worm Head", body.Head!.Name);
    }

    [Fact]
    public void A_pool_far_from_coloured_slimes_takes_the_default_colour_darkened()
    {
        using var world = new ViewsTestWorld();
        // No slime is spawned in this world, so no neighbour can lend the pool a colour.
        Scenery pool = world.PlaceScenery("ooze_pool", 12, 12);
        world.Flush();

        Color ooze = world.View(pool).Root.FindChild("Ooze")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        Assert.Equal(0.2325f, ooze.R, 1e-4f);
        Assert.Equal(0.6375f, ooze.G, 1e-4f);
        Assert.Equal(0.2175f, ooze.B, 1e-4f);
        Assert.Equal(7, world.View(pool).Pool!.Bubbles!.Count);
    }

    [Fact]
    public void Of_equally_near_coloured_slimes_the_earlier_one_gives_the_colour()
    {
        using var world = new ViewsTestWorld();
        // Seen from tile (4, 4), the sticky slime at x 5 and the spark slime at x 3 are both one
        // tile away, and the plain one is eight. The tie goes to the sticky slime because it was
        // spawned first, so the search must not replace a match by an equally near one.
        world.SpawnCreature("slime_sticky", 5 * 256, 4 * 256);
        world.SpawnCreature("slime_spark", 3 * 256, 4 * 256);
        world.SpawnCreature("slime", 12 * 256, 4 * 256);
        world.Flush();

        Color? near = world.Manager.CreatureColorNear(WorldPosAt(4, 4), 8, true);

        Assert.True(HtmlColor.TryParse("#D9C64A", out Color sticky));
        Assert.Equal(sticky, near);
        // A reach of zero finds nothing and gives null, so the caller has to supply its own
        // default.
        Assert.Null(world.Manager.CreatureColorNear(WorldPosAt(4, 4), 0, true));
    }

    [Fact]
    public void Structures_without_models_stand_as_blocks_whose_kind_and_size_read_apart()
    {
        // The larger map makes room for five structures in a row without overlap.
        using var world = new ViewsTestWorld(width: 32, height: 32);
        Structure hq = world.Place("command_center", 2, 2);
        Structure lab = world.Place("research_lab", 8, 2);
        Structure tower = world.Place("guard_tower", 14, 2);
        // A size is chosen by asking the base definition for its variant, which is then placed
        // like any other definition.
        StructureDef tallDef = ViewsTestWorld.Data.Structures.Get("guard_tower").ForSize(TowerSize.Tall);
        Structure tall = world.Place(tallDef, 16, 2);
        world.Flush();

        EntityViewManager.EntityView hqView = world.View(hq);
        Assert.Equal(1.2f, hqView.Model.BodyHeight);
        // The distance between the two vectors allows for float rounding on all three axes at
        // once.
        Assert.True(Vector3.Distance(new Vector3(2.7f, 1.2f, 2.7f), hqView.Model.Body!.LocalScale) < 1e-4f);
        Assert.NotNull(hqView.Model.Dressing);
        Assert.Empty(hqView.Model.Turrets);
        Assert.True(hqView.Model.Dressing!.ChildCount > 1);
        // The lab is told apart from other blocks by a sphere among its dressing.
        Assert.Contains(Enumerable.Range(0, world.View(lab).Model.Dressing!.ChildCount).Select(world.View(lab).Model.Dressing!.GetChild),
            c => c.SceneObject.Name == "Sphere");

        EntityViewManager.EntityView towerView = world.View(tower);
        Assert.Single(towerView.Model.Turrets);
        // The tower has a dressing object too, but an empty one, so its turret is what marks it.
        Assert.Equal(0, towerView.Model.Dressing!.ChildCount);
        Assert.Equal(1.1f, towerView.Model.BodyHeight, 1e-4f);
        Assert.True(world.View(tall).Model.BodyHeight > towerView.Model.BodyHeight * 2f);
    }

    [Fact]
    public void A_missing_building_surface_warns_once_and_gives_the_placeholder()
    {
        using var world = new ViewsTestWorld();
        // The first request warns and the second returns the same material in silence, so many
        // buildings with one missing surface log one line.
        Material first = world.Manager.Exterior("concrete");
        Material second = world.Manager.Exterior("concrete");

        Assert.Same(world.Manager.PlaceholderMaterial, first);
        Assert.Same(first, second);
        Assert.Single(world.Test.Warnings, w => w == "[Views] Building surface 'concrete' not found (Resources/Structures/concrete); using the placeholder.");
    }

    [Theory]
    [InlineData(StructureKind.Factory, "metal")]
    [InlineData(StructureKind.Mine, "metal")]
    [InlineData(StructureKind.SolarPanel, "metal")]
    [InlineData(StructureKind.ResearchLab, "concrete")]
    [InlineData(StructureKind.Headquarters, "concrete")]
    [InlineData(StructureKind.Wall, "concrete")]
    public void Kinds_wear_their_default_surface(StructureKind kind, string surface)
    {
        // Tested as a plain function of the kind, with no world or material involved.
        Assert.Equal(surface, EntityViewManager.DefaultExterior(kind));
    }

    [Fact]
    public void Pool_colours_differing_only_in_alpha_get_two_materials_of_one_name()
    {
        using var world = new ViewsTestWorld();
        // The cache tells colours apart by alpha as well as by red, green and blue.
        Material a = world.Manager.PoolMaterial(new Color(0.2f, 0.4f, 0.6f, 1f));
        Material b = world.Manager.PoolMaterial(new Color(0.2f, 0.4f, 0.6f, 0.5f));

        Assert.NotSame(a, b);
        // The name holds only the three colour channels as hex: 0.2, 0.4 and 0.6 of 255 are 51,
        // 102 and 153, written 33, 66 and 99. Two different materials can therefore share a name,
        // and it must not serve as a key.
        Assert.Equal("Ooze 336699", a.Name);
        Assert.Equal(a.Name, b.Name);
        // Asking again with an equal colour returns the same instance.
        Assert.Same(a, world.Manager.PoolMaterial(new Color(0.2f, 0.4f, 0.6f, 1f)));
        Assert.Equal(0.92f, a.GetFloat("_Smoothness"), 1e-4f);
    }

    [Fact]
    public void Flicker_surfaces_of_a_model_without_base_colours_are_none_rather_than_empty()
    {
        using var world = new ViewsTestWorld();
        var model = new SceneObject("Model");
        SceneObject part = Primitives.Create(PrimitiveType.Cube, model.Transform, withCollider: false);
        // The shader declares no properties, so the material has no base colour to change.
        part.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Shader("Bare", "", "", []));

        // Null stands for nothing to flicker, for a model without usable surfaces as well as for
        // no model at all; callers check for null and not for an empty list.
        Assert.Null(EntityViewManager.FlickerSurfaces(model.Transform));
        Assert.Null(EntityViewManager.FlickerSurfaces(null));
        // The same part counts once its material has a base colour.
        part.GetComponent<MeshRenderer>()!.SharedMaterial = world.Manager.PlaceholderMaterial;
        Assert.Single(EntityViewManager.FlickerSurfaces(model.Transform)!);
    }

    [Theory]
    [InlineData(TowerSize.Short, StructureKind.Wall, 0.6f)]
    [InlineData(TowerSize.Medium, StructureKind.Wall, 1f)]
    [InlineData(TowerSize.Tall, StructureKind.Wall, 1.7f)]
    [InlineData(TowerSize.Short, StructureKind.Defense, 0.7f)]
    [InlineData(TowerSize.Medium, StructureKind.Defense, 1.3f)]
    [InlineData(TowerSize.Tall, StructureKind.Defense, 2.8f)]
    public void Sized_structures_stretch_by_their_size(TowerSize size, StructureKind kind, float stretch)
    {
        string id = kind == StructureKind.Wall ? "wall" : "guard_tower";
        StructureDef def = ViewsTestWorld.Data.Structures.Get(id).ForSize(size);
        // The stretch depends on the kind as well as the size: tall is 1.7 for a wall and 2.8 for
        // a tower.
        Assert.Equal(stretch, EntityViewManager.BlockStretch(def), 1e-4f);
        // A wall's height is half its stretch, so a tall wall is 0.85 high.
        if (kind == StructureKind.Wall)
            Assert.Equal(stretch * 0.5f, EntityViewManager.WallHeight(def), 1e-4f);
    }

    [Fact]
    public void Rocks_sink_by_a_share_fixed_by_their_id()
    {
        // Id 0 lands exactly on the smallest share.
        Assert.Equal(0.1f, EntityViewManager.RockSunk(0), 1e-6f);
        var shares = Enumerable.Range(1, 1000).Select(EntityViewManager.RockSunk).ToList();
        Assert.All(shares, share => Assert.InRange(share, 0.1f, 0.5f));
        // The ids must spread widely over the range, though a few may coincide.
        Assert.True(shares.Distinct().Count() > 900);
        // The range starts at id 1, so index 41 holds the share of id 42; the same id has to give
        // the same share on every call.
        Assert.Equal(shares[41], EntityViewManager.RockSunk(42));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void A_gold_rock_at_two_thirds_of_its_range_or_more_is_big(int fromMark, bool big)
    {
        using var world = new ViewsTestWorld();
        SceneryDef def = ViewsTestWorld.Data.Scenery.Get("rock_gold");
        // The smallest whole amount that reaches the mark. With a range of 100 to 400 it would be
        // 300, and 299 would be the last amount that is not big.
        int mark = (int)Math.Ceiling(def.AmountMin + (def.AmountMax - def.AmountMin) * 2.0 / 3.0);
        // Clamping keeps the amount inside the range the definition allows, even when the mark
        // lies close to an end.
        int amount = Math.Clamp(mark + fromMark, def.AmountMin, def.AmountMax);
        Scenery rock = world.PlaceScenery("rock_gold", 5, 5, amount);
        Assert.Equal(big, EntityViewManager.IsBigGold(rock));
    }

    [Fact]
    public void A_structure_picks_its_model_by_id_among_several()
    {
        using var world = new ViewsTestWorld();
        Structure depot = world.Place("depot", 5, 5);
        // The definition belongs to data shared between tests, so the names added here must be
        // taken out again in the finally block, even when the assertion fails.
        depot.Def.Models.AddRange(["a", "b", "c"]);
        try
        {
            // The id modulo the number of models picks the entry, so a structure keeps its model
            // for life.
            Assert.Equal(new[] { "a", "b", "c" }[depot.Id % 3], EntityViewManager.ModelOf(depot));
        }
        finally
        {
            depot.Def.Models.Clear();
        }
    }

    [Fact]
    public void Walls_have_eight_hidden_arms_and_solar_panels_a_tilted_plate()
    {
        using var world = new ViewsTestWorld();
        Structure wall = world.Place("wall", 5, 5);
        Structure panel = world.Place("solar_panel", 8, 8);
        world.Flush();

        EntityViewManager.EntityView wallView = world.View(wall);
        // The eight arms exist from the start, one for each direction of a neighbour; this wall
        // stands alone, so they are all switched off.
        Assert.Equal(8, wallView.Structure!.WallArms!.Count);
        Assert.All(wallView.Structure!.WallArms, a => Assert.False(a!.ActiveSelf));
        Assert.True(wallView.Structure!.BodyRises);
        EntityViewManager.EntityView panelView = world.View(panel);
        Assert.Equal(0.9f, panelView.Model.BodyHeight);
        Assert.Equal(1.1f, panelView.Bars.HealthBar!.LocalPosition.Y, 1e-4f);
    }

    [Fact]
    public void With_the_made_kit_a_solar_panel_is_boards_of_solar_cells_and_a_wall_a_post_with_segments_reaching_its_neighbours()
    {
        using var world = new ViewsTestWorld();
        // Both sources have to be set before Flush; otherwise the panel and walls are built from
        // blocks.
        world.Manager.KitLoader = KitArt.Find;
        world.Manager.SurfaceTextures = GameArt.Texture;
        Structure wall = world.Place("wall", 5, 5);
        // The neighbour lies one tile further along x, which is the direction of arm 0; the other
        // seven arms must stay hidden.
        world.Place("wall", 6, 5);
        Structure panel = world.Place("solar_panel", 8, 8);
        world.Flush();
        world.Sync();

        EntityViewManager.EntityView panelView = world.View(panel);
        var slots = new List<MeshRenderer>();
        panelView.Model.Body!.SceneObject.GetComponentsInChildren(slots);
        // A renderer can carry several materials, and a slot may be empty, so the checks below run
        // over the slots and allow for null.
        Material?[] materials = slots.SelectMany(r => r.SharedMaterials).ToArray();
        Assert.Contains(world.Manager.SolarMaterial()!, materials);
        Assert.Contains(materials, m => m != null && m.Name.StartsWith("Kit team", StringComparison.Ordinal));
        Assert.InRange(panelView.Model.BodyHeight, 0.6f, 1f);

        EntityViewManager.EntityView wallView = world.View(wall);
        Assert.Equal([true, false, false, false, false, false, false, false], wallView.Structure!.WallArms!.Select(a => a!.ActiveSelf).ToArray());
        // The segment reaching the neighbour runs along x to the tile's edge, lower than the post it leaves.
        Transform body = wallView.Model.Body!;
        // Both boxes are measured in the space of the wall's body, so they can be compared
        // directly and the tile's edge lies at 0.5.
        Bounds segment = KitModels.LocalBounds(wallView.Structure!.WallArms![0]!, body);
        Bounds post = KitModels.LocalBounds(body.GetChild(0).SceneObject, body);
        // The segment has to reach the edge at 0.5 and may overlap the neighbour a little, but
        // must not fall short and leave a gap.
        Assert.InRange(segment.Max.X, 0.5f, 0.56f);
        Assert.True(segment.Max.Y < post.Max.Y, "The wall segment stands as high as its post.");
        Assert.True(segment.Size.Z < post.Size.Z, "The wall segment is as thick as its post.");
    }

    [Fact]
    public void An_oil_seep_is_a_glossy_blob_whose_rim_fades_into_the_ground()
    {
        using var world = new ViewsTestWorld();
        // Only the textures are supplied here; the kit loader is left alone.
        world.Manager.SurfaceTextures = GameArt.Texture;
        Scenery seep = world.PlaceScenery("oil_resource", 6, 6);
        world.Flush();

        MeshRenderer blob = world.View(seep).Root.FindChild("Oil")!.SceneObject.GetComponent<MeshRenderer>()!;
        Mesh mesh = blob.Mesh!;
        // Vertex 0 is the centre, followed by an inner and an outer ring of equal size. A mesh of
        // 49 vertices would have rings of 24.
        int rim = (mesh.VertexCount - 1) / 2;
        Assert.Equal(1f, mesh.Colors[0].A);
        Assert.All(Enumerable.Range(1, rim), i => Assert.Equal(1f, mesh.Colors[i].A));
        // Alpha is 1 at the centre and on the inner ring and 0 on the outer one, so the fade takes
        // place between the two rings.
        Assert.All(Enumerable.Range(rim + 1, rim), i => Assert.Equal(0f, mesh.Colors[i].A));
        // Drawn after the opaque ground, so the fading rim blends over it.
        Assert.True(blob.SharedMaterial!.RenderQueue >= 2500);
    }

    [Theory]
    [InlineData("oil_resource", 1, 0.08f, 0.07f)]
    [InlineData("mineral_vein", 2, 0.42f, 0.5f)]
    [InlineData("gold_vein", 2, 0.9f, 0.7f)]
    [InlineData("tree", 2, 0.36f, 0.25f)]
    [InlineData("rock_gold", 1, 1f, 0.8f)]
    [InlineData("rock_mineral", 1, 0.5f, 0.56f)]
    public void Scenery_without_models_keeps_a_shape_and_colour_of_its_kind(string id, int parts, float r, float g)
    {
        using var world = new ViewsTestWorld();
        Scenery f = world.PlaceScenery(id, 6, 6);
        world.Flush();

        Transform root = world.View(f).Root;
        // The number of children tells the kinds apart, so a stray extra part in one of the shapes
        // fails here.
        Assert.Equal(parts, root.ChildCount);
        // Without the stone model a gold vein ends with its sparkle: no nugget block.
        if (id == "gold_vein")
            Assert.Equal("Glints", root.GetChild(parts - 1).SceneObject.Name);
        MeshRenderer first = root.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        Color shown = first.ColorIn(0);
        // Rocks take their tint from a property block on the renderer, not from the material's
        // base colour, so it has to be read from there.
        if (id.StartsWith("rock", StringComparison.Ordinal))
        {
            var block = new MaterialPropertyBlock();
            first.GetPropertyBlock(block);
            shown = block.GetColor("_TeamColor");
        }

        Assert.Equal(r, shown.R, 1e-3f);
        Assert.Equal(g, shown.G, 1e-3f);
    }

    [Fact]
    public void The_placement_ghost_is_none_without_the_real_model()
    {
        using var world = new ViewsTestWorld();
        // No model source is set, so there is no factory model to copy and the result is null;
        // callers need to handle a missing ghost.
        Assert.Null(world.Manager.BuildGhost(ViewsTestWorld.Data.Structures.Get("factory"), world.Manager.PlaceholderMaterial));
    }

    /// <summary>
    /// Turns tile numbers into simulation units, 256 to a tile, without adding half a tile: (4, 4)
    /// becomes (1024, 1024), the same scale as the spawn positions above.
    /// </summary>
    private static SimCore.WorldPos WorldPosAt(int x, int y) => new(x * 256, y * 256);
}
