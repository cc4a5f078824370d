using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Wildlife;

/// <summary>How wild creatures come into the world: one creature on one tile, and the rings of tiles around a spot.</summary>
public static class WildlifeSetup
{
    /// <summary>
    /// Spawns one creature of the wildlife at the tile's centre with its home and raid flag; a burrower starts
    /// underground and a slime gets its eyes and then its size. None when the tile cannot take it, in which case
    /// nothing has been drawn.
    /// </summary>
    public static Unit? SpawnOne(GameSimulation sim, CreatureDef def, TileCoord tile, int facing, WorldPos home,
        bool raiding)
    {
        ArgumentNullException.ThrowIfNull(def);
        if (def.TemplateRef is not UnitTemplateDef template ||
            !sim.TrySpawnUnit(template, WildlifeOwner.Id, tile.Center, facing, out Unit? unit, out _))
            return null;

        unit.Creature = def;
        unit.Home = home;
        unit.Raiding = raiding;
        if (def.Burrows)
            unit.Burrow = BurrowPhase.Underground;
        if (def.GroupId == SlimeWaveSystem.SlimeGroup)
        {
            unit.ApplyEyes(sim.Random.NextInt(3) + 1);
            int size = SlimeSizes.Pick(sim);
            unit.ApplySize(size, sim.SlimeWaves.StrengthPercent, sim.SlimeWaves.HealthPercent);
        }

        return unit;
    }

    /// <summary>
    /// The square rings around a tile, radius 1 up to maxRadius, each row by row from the lowest y and within a row
    /// from the lowest x; the centre itself never. Spaced rings keep only every other tile (dx + dy even), so
    /// creatures placed on them leave a free tile between neighbours. The sequence can be walked again from the start.
    /// </summary>
    public static IEnumerable<TileCoord> RingTiles(TileCoord centre, int maxRadius, bool spaced)
    {
        for (int r = 1; r <= maxRadius; r++)
        {
            for (int dy = -r; dy <= r; dy++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r || (spaced && ((dx + dy) & 1) != 0))
                        continue;
                    yield return new TileCoord(centre.X + dx, centre.Y + dy);
                }
            }
        }
    }
}
