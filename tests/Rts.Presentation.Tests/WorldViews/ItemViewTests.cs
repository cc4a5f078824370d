/*
 * Checks how ItemView draws item crates, the marks over carriers and the aura rings of command
 * items. The scene tests build a Scene, change the simulation through it, call View.Step by hand
 * with the time in seconds, and then read Crates, Marks or RingBars. The two theories call the
 * static rules Strongest and BarsFor without a scene. The view only reads the simulation's state
 * at a step, so fog, item ticks and entity sync must be up to date before the step that should
 * show them.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Presentation.WorldViews;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Tests.WorldViews;

public class ItemViewTests
{
    /// <summary>
    /// A small world seen by player 0, with an ItemView that runs only when a test steps it. With
    /// seesAll false, a test controls through Reveal and Hide what that player sees.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Scene(bool seesAll = true)
        {
            World = new ViewsTestWorld(24, 24, seesAll: seesAll);
            View = new SceneObject("Runner").AddComponent<ItemView>();
            View.Effects = Effects;
            View.Initialize(World.Sim, World.Manager, 0, World.Manager.PlaceholderMaterial);
        }

        public ViewsTestWorld World { get; }

        public WorldViewsEffects Effects { get; } = new();

        public ItemView View { get; }

        public static ItemDef Item(string id) => ViewsTestWorld.Data.Items.Get(id);

        public void Reveal(WorldPos at)
        {
            // A new sight pass starts first, so earlier sight does not linger beside the area
            // revealed here.
            World.Sim.Visibility.Fog.BeginUpdate();
            World.Sim.Visibility.Fog.Reveal(0, at, 2);
        }

        /// <summary>
        /// A sight pass without any reveal leaves tiles explored but out of sight, which is how the
        /// fog case is made.
        /// </summary>
        public void Hide() => World.Sim.Visibility.Fog.BeginUpdate();

        public Unit Carrier(int owner, params string[] items)
        {
            // A tile is 256 subunits wide, so 10 * 256 + 128 = 2688 is the middle of tile 10.
            Unit unit = World.Spawn("tpl_scout", owner, 10 * 256 + 128, 10 * 256 + 128);
            // The order matters: flush the spawn, give the items, tick the item system, then sync
            // the entity views, whose tops the marks hang from.
            World.Flush();
            foreach (string id in items)
                World.Sim.Items.Give(World.Sim, unit, Item(id), World.Sim.Items.NewInstance());
            World.Sim.Items.Tick(World.Sim);
            World.Sync();
            return unit;
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The command flag wins from either slot, a lone item wins over an empty slot, and two empty
    /// slots give null.
    /// </summary>
    [Theory]
    [InlineData(null, "item_scope", "item_scope")]
    [InlineData("item_scope", null, "item_scope")]
    [InlineData("item_scope", "item_blast_charge", "item_blast_charge")]
    [InlineData("item_blast_charge", "item_sealed_hull", "item_blast_charge")]
    [InlineData("item_hazard_shell", "item_command_flag", "item_command_flag")]
    [InlineData("item_command_flag", "item_hazard_shell", "item_command_flag")]
    [InlineData(null, null, null)]
    public void The_mark_shows_a_command_item_first_then_the_rarer_item_the_turret_one_on_a_tie(string? turret, string? hull, string? shown)
    {
        ItemDef? t = turret == null ? null : Scene.Item(turret);
        ItemDef? h = hull == null ? null : Scene.Item(hull);
        Assert.Equal(shown, ItemView.Strongest(t, h)?.Id);
    }

    /// <summary>
    /// The count is 18 bars per tile of radius: 768 subunits are 3 tiles and give 54, 1280 are 5
    /// tiles and give 90. A radius of 100 would give only 7, so the minimum of 16 applies.
    /// </summary>
    [Theory]
    [InlineData(768, 54)]
    [InlineData(1280, 90)]
    [InlineData(100, 16)]
    [InlineData(1, 16)]
    public void Aura_rings_get_a_bar_per_third_of_a_tile_and_at_least_sixteen(int radius, int bars) =>
        Assert.Equal(bars, ItemView.BarsFor(radius));

    [Fact]
    public void A_crate_out_of_sight_is_not_shown_until_its_tile_is_seen_and_then_stays_under_the_fog()
    {
        using var scene = new Scene(seesAll: false);
        var at = new WorldPos(12 * 256 + 128, 12 * 256 + 128);
        scene.World.Sim.Items.Drop(scene.World.Sim, Scene.Item("item_blast_charge"), 1, at, 1);
        // Takes the new crate's tile out of sight, so the first step has a crate in the simulation
        // that it must not show.
        scene.Hide();

        scene.View.Step(0f);
        Assert.Empty(scene.View.Crates);

        scene.Reveal(at);
        scene.View.Step(0.5f);
        ItemView.Crate crate = Assert.Single(scene.View.Crates).Value;
        Assert.Equal("Item crate " + Scene.Item("item_blast_charge").Name, crate.Root.SceneObject.Name);
        Assert.Equal(ItemText.ColorOf(ItemRarity.Rare), crate.Color);
        Assert.Contains(ItemText.Name(Scene.Item("item_blast_charge")), crate.Label.Text);
        // Scene units are whole tiles: (12 * 256 + 128) / 256 = 12.5.
        Assert.Equal(12.5f, crate.Root.Position.X, 1e-3f);

        scene.Hide();
        scene.View.Step(1f);
        Assert.Single(scene.View.Crates);
    }

    [Fact]
    public void A_crate_bobs_spins_pulses_and_goes_when_it_is_picked_up()
    {
        using var scene = new Scene();
        var at = new WorldPos(12 * 256 + 128, 12 * 256 + 128);
        scene.World.Sim.Items.Drop(scene.World.Sim, Scene.Item("item_scope"), 1, at, 1);
        scene.Reveal(at);
        scene.View.Step(0f);
        ItemView.Crate crate = scene.View.Crates.Values.Single();
        // Each crate's id shifts its phase, so crates do not move in step. At time 0 this shift is
        // all that is left in the formulas below.
        float u = scene.World.Sim.Items.Crates[0].Id * 0.7f;

        // The box bobs between 0.26 and 0.38 above its root.
        Assert.Equal(0.32f + 0.06f * MathF.Sin(2.2f * u), crate.Box.LocalPosition.Y, 1e-4f);
        Color band = crate.Glow.ColorIn(0);
        // The pulse runs from 0.55 to 1 and scales the colour. The alpha gets 1 on top, so a
        // colour of alpha 1 is stored with 1.55 to 2.
        float p = 0.55f + 0.45f * MathF.Abs(MathF.Sin(2.5f * u));
        Assert.Equal(crate.Color.R * p, band.R, 1e-4f);
        Assert.Equal(crate.Color.A * p + 1f, band.A, 1e-4f);

        // The scout appears right on the crate, so the next item tick picks it up.
        Unit picker = scene.World.Spawn("tpl_scout", 0, at.X, at.Y);
        scene.World.Flush();
        scene.World.Sim.Items.Tick(scene.World.Sim);
        Assert.Empty(scene.World.Sim.Items.Crates);
        SceneObject root = crate.Root.SceneObject;
        scene.View.Step(0.1f);
        // A host frame runs before IsDestroyed is read, so that a destroy left to the end of the
        // frame has taken effect.
        scene.World.Host.Step();

        Assert.Empty(scene.View.Crates);
        Assert.True(root.IsDestroyed);
        Assert.True(picker.HasItem);
    }

    [Fact]
    public void A_carrier_of_an_ordinary_item_gets_a_spinning_diamond_in_its_rarity_colour()
    {
        using var scene = new Scene();
        Unit unit = scene.Carrier(0, "item_blast_charge");

        scene.View.Step(1f);

        ItemView.Mark mark = scene.View.Marks[unit.Id];
        Assert.Equal("Item diamond", mark.Shape!.SceneObject.Name);
        Assert.Equal(ItemText.ColorOf(ItemRarity.Rare), mark.Shape.SceneObject.GetComponent<MeshRenderer>()!.ColorIn(0));
        Assert.True(scene.World.Manager.TryGetTop(unit.Id, out Vector3 top));
        // At time 1 the bob's angle is 3 * 1 plus the unit's id, and the mark floats 0.20 to 0.30
        // above the unit's top.
        Assert.Equal(top.Y + 0.25f + 0.05f * MathF.Sin(3f + unit.Id), mark.Shape.Position.Y, 1e-3f);
        Assert.Equal(0, scene.View.RingsUsed);
    }

    [Fact]
    public void A_command_item_shows_a_blue_sphere_and_its_aura_ring_on_the_ground()
    {
        using var scene = new Scene();
        Unit unit = scene.Carrier(0, "item_command_flag", "item_sealed_hull");
        ItemDef flag = Scene.Item("item_command_flag");

        scene.View.Step(0f);

        Assert.Equal("Command sphere", scene.View.Marks[unit.Id].Shape!.SceneObject.Name);
        int bars = ItemView.BarsFor(flag.AuraRangeSubunits);
        // RingsUsed counts bars, not whole rings: one command item uses as many as BarsFor gives.
        Assert.Equal(bars, scene.View.RingsUsed);
        Assert.Equal(bars, scene.View.RingBars.Count);
        Vector3 centre = WorldSpace.ToScene(unit.Position, 0);
        float radius = flag.AuraRangeSubunits / 256f;
        foreach (MeshRenderer bar in scene.View.RingBars)
        {
            Vector3 p = bar.Transform.Position;
            Assert.Equal("Command circle", bar.SceneObject.Name);
            Assert.Equal(radius, new Vector2(p.X - centre.X, p.Z - centre.Z).Length(), 1e-2f);
            Assert.Equal(0.07f, p.Y, 1e-3f);
            // Forward at a right angle to the outward direction means that the bar lies along the
            // circle and does not point out of it.
            Vector3 outward = Vector3.Normalize(new Vector3(p.X - centre.X, 0f, p.Z - centre.Z));
            Assert.Equal(0f, Vector3.Dot(bar.Transform.Forward, outward), 1e-3f);
        }
    }

    [Fact]
    public void Losing_the_item_or_the_unit_removes_the_mark_and_hides_the_ring()
    {
        using var scene = new Scene();
        Unit unit = scene.Carrier(0, "item_command_flag");
        scene.View.Step(0f);
        Transform sphere = scene.View.Marks[unit.Id].Shape!;

        scene.World.Destroy(unit);
        // The item system ticks after the unit is gone, so the step sees item state without that
        // carrier.
        scene.World.Sim.Items.Tick(scene.World.Sim);
        scene.View.Step(0.1f);
        scene.World.Host.Step();

        Assert.Empty(scene.View.Marks);
        Assert.True(sphere.SceneObject.IsDestroyed);
        Assert.Equal(0, scene.View.RingsUsed);
        // Bars are kept and switched off instead of destroyed, so RingBars may still hold them
        // while RingsUsed is 0.
        Assert.All(scene.View.RingBars, b => Assert.False(b.SceneObject.ActiveSelf));
    }
}
