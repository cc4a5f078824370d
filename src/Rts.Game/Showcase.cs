using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Rts.Presentation;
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
            if (SceneObject.FindComponent<RtsCameraController>() is { } camera)
            {
                camera.JumpTo(focus);
                camera.SetOrbit(camera.Yaw, Mode == "battle" ? 13f : 17f);
            }
        }

        if (Mode == "battle" && frames % 15 == 0)
            Blasts(sim, runner!.LocalPlayer);
    }

    private static Vector3 Row(GameSimulation sim, int player, TileCoord hq)
    {
        // Two rows below the command centre, each building at the first free spot from its slot onwards.
        var x = hq.X - 7;
        var y = hq.Y + 5;
        var start = x;
        foreach (var def in sim.Data.Structures.All)
        {
            if (def.Kind == StructureKind.Headquarters)
                continue;
            var placed = false;
            for (var dy = 0; dy < 8 && !placed; dy++)
            {
                for (var dx = 0; dx < 3 && !placed; dx++)
                    placed = sim.TryPlaceStructure(def, player, new TileCoord(x + dx, y + dy), true, out _, out _);
            }

            x += def.Width + 1;
            if (x > start + 13)
            {
                x = start;
                y += 4;
            }
        }

        return Scene(sim, new TileCoord(hq.X, hq.Y + 7));
    }

    private static Vector3 Battle(GameSimulation sim, int player, TileCoord hq)
    {
        var centre = new TileCoord(hq.X, hq.Y + 7);
        var army = sim.Data.Templates.All.Where(t => t.Turrets.Any(s => s.Weapon != null)).Take(6).ToList();
        var enemy = (player + 1) % sim.Players.Count;
        for (var i = 0; i < 12; i++)
        {
            var design = army[i % army.Count];
            var side = i % 2 == 0 ? -1 : 1;
            var tile = new TileCoord(centre.X + (side * 2) + (side * (i / 6)), centre.Y - 3 + (i / 2 % 6));
            var pos = new WorldPos((tile.X * 256) + 128, (tile.Y * 256) + 128);
            sim.TrySpawnUnit(design, side < 0 ? player : enemy, pos, side < 0 ? 90 : 270, out _, out _);
        }

        return Scene(sim, centre);
    }

    private static void Blasts(GameSimulation sim, int player)
    {
        foreach (var unit in sim.Entities.All.OfType<Unit>().Where(u => u.Wild.Creature == null).Take(40))
        {
            if (RandomSource.Range(0, 4) != 0)
                continue;
            var p = WorldSpace.ToScene(unit.Position, sim.Map.HeightAt(unit.Position));
            if (!ExplosionFx.Play(p + new Vector3(RandomSource.Range(-0.6f, 0.6f), 0.3f, RandomSource.Range(-0.6f, 0.6f)), RandomSource.Range(1.2f, 2.2f)))
                Log.Warning("[Showcase] The explosion declined.");
            Effects.Scorch(p, RandomSource.Range(0.8f, 1.4f));
            if (RandomSource.Range(0, 3) == 0)
                FireFx.Start(FireFx.Kind.Floor, p + new Vector3(0.5f, 0f, 0.3f), 1.2f);
        }
    }

    private static Vector3 Scene(GameSimulation sim, TileCoord tile)
    {
        var p = new WorldPos((tile.X * 256) + 128, (tile.Y * 256) + 128);
        return WorldSpace.ToScene(p, sim.Map.HeightAt(p));
    }
}
