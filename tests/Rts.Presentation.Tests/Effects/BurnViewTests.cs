/*
 * Tests the fires, flashes, smoke, sparks and scorches that BurnView makes from the state of units
 * and ground patches. Each test sets up the simulation state first, then calls NewView, which
 * publishes the spawned entities and refreshes visibility, and then advances time with
 * StepSeconds. Results are read from the view's own Effects, found through the scene, so the
 * counting helpers need a view to exist. Flash counts are compared with a value taken beforehand,
 * and the steps are kept short enough for earlier flashes to be still alive.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.EffectViews;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Tests.Effects;

public class BurnViewTests
{
    [Fact]
    public void A_burning_unit_flashes_twice_a_scan_and_scans_come_every_tenth_of_a_second()
    {
        using var world = new ViewsTestWorld();
        var unit = world.Spawn("tpl_scout", 0);
        var view = NewView(world);
        view.Effects.Fires.SheetLoader = _ => null; // no fire art: the flashes are the whole show
        unit.BurnTicks = 50;
        var before = Flashes();

        world.Host.StepSeconds(0f); // the first frame scans at once
        Assert.Equal(before + 2, Flashes());
        world.Host.StepSeconds(0.05f);
        Assert.Equal(before + 2, Flashes());
        // The two steps add up to 0.05 + 0.06 = 0.11 seconds, just past the tenth, so the second
        // scan adds two more flashes.
        world.Host.StepSeconds(0.06f);
        Assert.Equal(before + 4, Flashes());
        Assert.Equal(0, view.FireCount);
        // Two scans have failed to find the art by now, yet the warning may appear only once.
        Assert.Single(world.Test.Warnings, w => w == "[Fire] 'Resources/VFX/Fire/VFX_Fire_01_Small_Simple' not found: using the plain flames.");
    }

    [Theory]
    [InlineData(100, 2)] // above half its life: two flashes
    [InlineData(40, 1)]
    [InlineData(10, 1)] // at 15% or less: no floor fire, still a flash
    public void A_ground_patch_leaves_one_scorch_and_flashes_by_its_life(int ticksLeftPercent, int flashes)
    {
        using var world = new ViewsTestWorld();
        Assert.True(world.Sim.Data.TryGetWeapon("wpn_flamer", out var flamer));
        world.Sim.Projectiles.StartFire(0, flamer, new WorldPos(6 * 256, 6 * 256));
        // The list's last entry is the fire just started, so its remaining life can be set
        // directly.
        var patch = world.Sim.Projectiles.Fires[^1];
        patch.TicksLeft = patch.TotalTicks * ticksLeftPercent / 300;
        NewView(world);
        var before = Flashes();

        world.Host.StepSeconds(0f);
        Assert.Equal(before + flashes, Flashes());
        var scorch = ScorchNear(new Vector3(6f, 0f, 6f));
        // The mark is 2.2 radii wide after turning subunits into cells: a radius of 256 subunits
        // would give a scale of 2.2.
        Assert.Equal(patch.RadiusSubunits / 256f * 2.2f, scorch.Transform.LocalScale.X, 1e-4f);
        // This reaches the next scan, which must find the patch's scorch again instead of laying a
        // second one.
        world.Host.StepSeconds(0.1f);
        Assert.Same(scorch, ScorchNear(new Vector3(6f, 0f, 6f)));
    }

    [Theory]
    [InlineData(25, false)] // exactly a quarter: not yet smoking
    [InlineData(24, true)]
    public void A_vehicle_below_a_quarter_of_its_health_smokes_now_and_then(int healthPercent, bool smokes)
    {
        using var world = new ViewsTestWorld();
        world.Settings.Particles = true;
        var unit = world.Spawn("tpl_scout", 0);
        // With 400 as the maximum, 25 percent is 100 health, exactly a quarter, and 24 percent is
        // 96, just below it.
        unit.MaxHealth = 400;
        unit.Health = 4 * healthPercent;
        var view = NewView(world);

        // The smoke comes at intervals, so six seconds are run to give it time to appear.
        for (var i = 0; i < 60; i++)
            world.Host.StepSeconds(0.1f);

        // With particles on the smoke is a smoky fire on the vehicle.
        Assert.Equal(smokes, view.FireCount > 0);
    }

    [Fact]
    public void A_vehicle_seen_the_first_time_never_sparks_and_a_rise_in_health_gives_two_or_three_sparks()
    {
        using var world = new ViewsTestWorld();
        var unit = world.Spawn("tpl_scout", 0);
        // Half health is damaged, so a rise could be suspected, but stays above the quarter at
        // which smoke begins and would confuse the count.
        unit.Health = unit.MaxHealth / 2;
        NewView(world);
        var before = Flashes();
        // The first scan has no earlier health to compare with; it only sets the value from which
        // the rise of 5 is measured.
        world.Host.StepSeconds(0f);
        Assert.Equal(before, Flashes());

        unit.Health += 5;
        world.Host.StepSeconds(0.1f);
        var sparks = Flashes() - before;
        Assert.InRange(sparks, 2, 3);
        // New particles are added behind the old ones, so the index equal to the former count is
        // the first spark.
        Assert.Contains(Fx.Particles.FlashSystem!.GetParticle(before).StartColor, BurnView.Sparks);
    }

    [Fact]
    public void A_burning_unit_gets_a_fire_that_burns_and_is_handed_back_idle_after_its_fade()
    {
        using var world = new ViewsTestWorld();
        var unit = world.Spawn("tpl_scout", 0);
        unit.BurnTicks = 100;
        var view = NewView(world);
        for (var i = 0; i < 5; i++)
            world.Host.StepSeconds(0.1f);

        Assert.Equal(1, view.FireCount);
        Assert.DoesNotContain(world.Test.Warnings, w => w.StartsWith("[Fire]", StringComparison.Ordinal));
        // This fire is started directly, apart from the burning unit's own, so that the test holds
        // the object and can follow it through Stop and back out of the pool.
        var fire = view.Effects.Fires.Start(FireFx.Kind.Floor, new Vector3(2f, 0f, 2f), 1f)!;
        world.Host.StepSeconds(0.2f);
        var flames = fire.GetComponent<Platform.Particles.ParticleSystem>()!;
        Assert.True(flames.Count > 0);

        view.Effects.Fires.Stop(FireFx.Kind.Floor, fire, 0.5f);
        // The step is longer than the fade of 0.5 seconds, so the fire must be idle and the next
        // Start of the same kind must return it.
        world.Host.StepSeconds(0.6f);
        Assert.False(fire.ActiveSelf);
        Assert.Same(fire, view.Effects.Fires.Start(FireFx.Kind.Floor, Vector3.Zero, 1f));
        world.Settings.Particles = false;
        Assert.Null(view.Effects.Fires.Start(FireFx.Kind.Small, Vector3.Zero, 1f));
    }

    [Fact]
    public void Fire_keys_of_entities_and_patches_never_meet()
    {
        // The value fits four keys per entity, 10 * 4 + 1 = 41. Patch keys are kept apart by being
        // negative.
        Assert.Equal(41L, BurnView.Key(10, 1));
        Assert.True(BurnView.PatchKey(0) < 0);
        Assert.NotEqual(BurnView.Key(0, 0), BurnView.PatchKey(0));
    }

    private static BurnView NewView(ViewsTestWorld world)
    {
        world.Settings.Particles = true;
        // Spawned entities must be flushed before visibility is worked out, or the update would
        // run without them.
        world.Sim.Entities.Flush(null, null);
        world.Sim.Visibility.Update(world.Sim.Entities, world.Sim.Players);
        var view = new SceneObject("Bootstrap").AddComponent<BurnView>();
        view.Initialize(world.Sim, 0, new Material(ShaderLibrary.Unlit), null);
        return view;
    }

    // The effects of the burn view on show in this test's scene.
    private static Rts.Presentation.EffectViews.Effects Fx => SceneObject.FindComponent<BurnView>()!.Effects;

    /// <summary>
    /// The particle system may not exist before the first flash, which counts as zero.
    /// </summary>
    private static int Flashes() => Fx.Particles.FlashSystem?.Count ?? 0;

    private static int Puffs() => Fx.Particles.PuffSystem?.Count ?? 0;

    private static Linger ScorchNear(Vector3 at) =>
        Fx.ScorchAt(IndexNear(at))!;

    private static int IndexOf(Linger decal)
    {
        for (var s = 0; s < Rts.Presentation.EffectViews.Effects.MaxScorches; s++)
        {
            if (Fx.ScorchAt(s) == decal)
                return s;
        }

        return -1;
    }

    /// <summary>
    /// Finds the ring slot of the visible scorch at a place and fails the test when there is none
    /// or more than one. Slots can be empty, destroyed or hidden, so those are passed over, and
    /// height is dropped because a decal lies slightly above the ground.
    /// </summary>
    private static int IndexNear(Vector3 at)
    {
        var found = -1;
        for (var s = 0; s < Rts.Presentation.EffectViews.Effects.MaxScorches; s++)
        {
            var d = Fx.ScorchAt(s);
            if (d != null && !d.SceneObject.IsDestroyed && d.SceneObject.ActiveSelf && Vector3.Distance(d.Transform.Position with { Y = 0f }, at) < 0.01f)
            {
                Assert.Equal(-1, found); // one scorch only
                found = s;
            }
        }

        Assert.NotEqual(-1, found);
        return found;
    }
}
