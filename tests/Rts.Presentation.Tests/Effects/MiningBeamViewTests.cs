/*
 * Checks when a MiningBeamView shows a beam between a miner and its rock, how that beam is placed
 * and coloured, and how beams are pooled. The tests write DigTargetId and DigTick on the miner by
 * hand instead of waiting for the simulation to dig. Ticking the simulation ages that dig, and a
 * host step then lets the view bring its beams up to date, so each check follows a step.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Rts.Presentation.EffectViews;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Tests.Effects;

public class MiningBeamViewTests
{
    /// <summary>
    /// A dig counts as current while it is at most one tick old, so an age of 0 or 1 shows the beam
    /// and 2 does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)] // the last dig was two ticks ago
    public void A_miner_shows_its_beam_only_while_it_digs(int ticksSinceDig, bool shown)
    {
        using var world = new ViewsTestWorld();
        var beams = NewView(world);
        var rock = world.PlaceScenery("rock_gold", 8, 4);
        var miner = world.Spawn("tpl_miner", 0);
        // These ticks leave room to set DigTick up to two ticks back without going below zero.
        Tick(world, 3);
        miner.Mining.DigTargetId = rock.Id;
        miner.Mining.DigTick = world.Sim.CurrentTick - ticksSinceDig;
        world.Host.Step();

        Assert.Equal(shown, beams.Beams.Count == 1);
        // With no beam the list is empty, and indexing it below would throw.
        if (!shown)
            return;
        Assert.Equal(MiningBeamView.GoldColor, beams.Beams[0].Color);
        var beam = beams.BeamOf(miner.Id)!.Placement;
        Assert.True(beam.SceneObject.ActiveSelf);
        Assert.Equal("Mining Beam", beam.SceneObject.Name);
        var start = WorldSpace.ToScene(miner.Position, world.Map.HeightAt(miner.Position)) + (Vector3.UnitY * MiningBeamView.EmitterHeight);
        var end = WorldSpace.ToScene(rock.Position, world.Map.HeightAt(rock.Position)) + (Vector3.UnitY * MiningBeamView.RockHeight);
        Assert.True(Vector3.Distance((start + end) / 2f, beam.Position) < 0.001f);
        // The beam is centred on the midpoint and its Y scale is half the distance, which fits a
        // mesh two units tall: a span of 6 needs a scale of 3.
        Assert.Equal(Vector3.Distance(start, end) / 2f, beam.LocalScale.Y, 1e-4f);
        // A dot product above 0.999 allows the beam to lean about 2.5 degrees from the line
        // between the ends.
        Assert.True(Vector3.Dot(Vector3.Normalize(beam.Up), Vector3.Normalize(end - start)) > 0.999f);
    }

    [Fact]
    public void An_enemy_miner_at_a_rock_out_of_sight_shows_no_beam_but_the_local_players_own_always_do()
    {
        using var world = new ViewsTestWorld(seesAll: false);
        var beams = NewView(world);
        var rock = world.PlaceScenery("rock_mineral", 12, 12);
        var mine = world.Spawn("tpl_miner", 0, 2 * 256, 2 * 256); // far away: the rock lies in its owner's fog
        var theirs = world.Spawn("tpl_miner", 1, 13 * 256, 11 * 256);
        Tick(world, 1);
        // Confirms the precondition: both miners aim at a rock that player 0 can't see, so only
        // ownership can tell them apart.
        Assert.False(world.Sim.Visibility.IsVisible(0, rock.Origin));
        foreach (var miner in new[] { mine, theirs })
        {
            miner.Mining.DigTargetId = rock.Id;
            miner.Mining.DigTick = world.Sim.CurrentTick;
        }

        world.Host.Step();

        Assert.Equal(new[] { mine.Id }, beams.Beams.Select(b => b.SourceId).ToArray());
        Assert.Equal(MiningBeamView.MineralColor, beams.Beams[0].Color);
    }

    [Fact]
    public void Beams_of_miners_that_stop_go_back_to_the_pool_and_are_reused()
    {
        using var world = new ViewsTestWorld();
        var beams = NewView(world);
        var rock = world.PlaceScenery("rock_mineral", 8, 4);
        var a = world.Spawn("tpl_miner", 0);
        var b = world.Spawn("tpl_miner", 0, 5 * 256 + 128, 6 * 256 + 128);
        Tick(world, 1);
        a.Mining.DigTargetId = rock.Id;
        a.Mining.DigTick = world.Sim.CurrentTick;
        world.Host.Step();
        var first = beams.BeamOf(a.Id)!;

        // Three ticks make the dig too old, so the next host step must take the beam away.
        Tick(world, 3);
        world.Host.Step();
        Assert.Null(beams.BeamOf(a.Id));
        Assert.False(first.Placement.SceneObject.ActiveSelf);
        Tick(world, 1);
        b.Mining.DigTargetId = rock.Id;
        b.Mining.DigTick = world.Sim.CurrentTick;
        world.Host.Step();

        // Same instance, not merely an equal one: the beam released by the first miner now serves
        // the second.
        Assert.Same(first, beams.BeamOf(b.Id));
        Assert.True(first.Placement.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The parsed colours move 30 percent of the way to white: red 0 becomes 0.3, and red 1 stays
    /// 1. Null and text that is no colour both give 0.55.
    /// </summary>
    [Theory]
    [InlineData(null, 0.55f)]
    [InlineData("", 0.55f)]
    [InlineData("not a colour", 0.55f)]
    [InlineData("#000000", 0.3f)]
    [InlineData("#FF0000", 1f)]
    public void A_healing_beam_takes_its_targets_colour_moved_toward_white(string? text, float red)
    {
        using var world = new ViewsTestWorld();
        var beams = NewView(world);
        Assert.Equal(red, beams.CreatureColor(text).R, 1e-4f);
    }

    private static MiningBeamView NewView(ViewsTestWorld world)
    {
        world.Settings.Particles = true;
        var view = new SceneObject("Bootstrap").AddComponent<MiningBeamView>();
        view.Initialize(world.Sim, 0, new Platform.Rendering.Material(Platform.Rendering.ShaderLibrary.Unlit));
        return view;
    }

    /// <summary>
    /// Advances the simulation only; the beams change when the host steps afterwards.
    /// </summary>
    private static void Tick(ViewsTestWorld world, int ticks)
    {
        for (var i = 0; i < ticks; i++)
            world.Sim.Tick();
    }
}
