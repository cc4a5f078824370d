using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Rts.Presentation;
using Rts.Presentation.EffectViews;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Game;

/// <summary>
/// Stages a scene for a screenshot once the match has started: "structures" places one complete building of every
/// kind in a row beside the player's command centre; "battle" drops two armies face to face and sets the field
/// alight with explosions and fires. The camera is moved to look at it.
/// </summary>
public sealed class Showcase : Component
{
    private bool staged;
    private int frames;
    private Vector3 battleCentre;

    /// <summary>"structures" or "battle".</summary>
    public string Mode { get; set; } = "structures";

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        var runner = SceneObject.FindComponent<SimulationRunner>();
        var sim = runner?.Simulation;
        if (sim == null || ++frames < 3)
            return;
        if (!staged)
        {
            staged = true;
            sim.Players[runner!.LocalPlayer].SeesAll = true;
            var hq = sim.Entities.All.OfType<Structure>().FirstOrDefault(s => s.Owner == runner!.LocalPlayer && s.Def.Kind == StructureKind.Headquarters);
            var at = hq?.Origin ?? new TileCoord(sim.Map.Width / 2, sim.Map.Height / 2);
            var focus = Mode == "battle" ? Battle(sim, runner!.LocalPlayer, at) : Row(sim, runner!.LocalPlayer, at);
            battleCentre = focus;
            if (SceneObject.FindComponent<RtsCameraController>() is { } camera)
            {
                camera.JumpTo(focus);
                camera.SetOrbit(camera.Yaw, Mode == "battle" ? 11f : 14f);
            }
        }

        if (Mode == "battle" && frames % 6 == 0)
            Blasts(sim, battleCentre, runner!.MatchViews?.Effects);
    }

    private static Vector3 Row(GameSimulation sim, int player, TileCoord hq)
    {
        var missing = new List<string>();
        var placed = StructureRow.Place(sim, player, hq, missing);
        foreach (var id in missing)
            Log.Warning("[Showcase] No room for a " + id + ".");
        if (placed.Count == 0)
            return Scene(sim, new TileCoord(hq.X, hq.Y + 7));
        return Scene(sim, new TileCoord((int)placed.Average(t => t.X), (int)placed.Average(t => t.Y)));
    }

    private static Vector3 Battle(GameSimulation sim, int player, TileCoord hq)
    {
        var centre = new TileCoord(hq.X, hq.Y + 7);
        var army = sim.Data.Templates.All.Where(t => t.Turrets.Any(s => s.Weapon != null)).Take(6).ToList();
        var enemy = (player + 1) % sim.Players.Count;
        for (var i = 0; i < 16; i++)
        {
            var design = army[i % army.Count];
            var side = i % 2 == 0 ? -1 : 1;
            var tile = new TileCoord(centre.X + (side * 2) + (side * (i / 8)), centre.Y - 2 + (i / 2 % 4));
            var pos = new WorldPos((tile.X * 256) + 128, (tile.Y * 256) + 128);
            sim.TrySpawnUnit(design, side < 0 ? player : enemy, pos, side < 0 ? 90 : 270, out _, out _);
        }

        return Scene(sim, centre);
    }

    // Shells landing about the two armies: a hot additive flash over the flipbook fireball, as a vehicle's death
    // shows it, lifted clear of the ground; a scorch, and now and then a fire left burning.
    private static void Blasts(GameSimulation sim, Vector3 centre, Effects? effects)
    {
        if (effects == null)
            return;
        var x = centre.X + RandomSource.Range(-3.5f, 3.5f);
        var z = centre.Z + RandomSource.Range(-2.5f, 2.5f);
        var spot = WorldSpace.ToSim(new Vector3(x, 0f, z));
        var p = WorldSpace.ToScene(spot, sim.Map.HeightAt(spot));
        var size = RandomSource.Range(1.3f, 2.3f);
        var at = p + new Vector3(0f, 0.35f * size, 0f);
        if (effects.GlowMaterial is { } glow)
            effects.Flash(at, new Color(1f, 0.75f, 0.35f, 1f), 0.9f * size, 0.3f, glow);
        if (!effects.Explosions.Play(at, size))
            Log.Warning("[Showcase] The explosion declined.");
        effects.Scorch(p, size * 0.8f);
        if (RandomSource.Range(0, 4) == 0)
            effects.Fires.Start(FireFx.Kind.Floor, p, 1.2f);
    }

    private static Vector3 Scene(GameSimulation sim, TileCoord tile)
    {
        var p = new WorldPos((tile.X * 256) + 128, (tile.Y * 256) + 128);
        return WorldSpace.ToScene(p, sim.Map.HeightAt(p));
    }
}
