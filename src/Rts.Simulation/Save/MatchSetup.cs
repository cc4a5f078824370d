using System.Globalization;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>
/// Turns a freshly generated map into a playable start: every player slot gets its command post and its starting
/// builder and miner, absent rivals are marked as gone, and extra units can be stood round a command post.
/// </summary>
public static class MatchSetup
{
    /// <summary>The command post every player starts with.</summary>
    public const string CommandPostId = "command_center";

    /// <summary>The unit templates every player starts with, in spawn order.</summary>
    public static IReadOnlyList<string> StartingUnits { get; } = Array.AsReadOnly(["tpl_builder", "tpl_miner"]);

    // Rings 2 to 5 of the square opening from the base tile: 5 + 7 + 9 + 11 spots.
    private const int FirstRing = 2;
    private const int LastRing = 5;

    /// <summary>
    /// Enables the victory rules, places each player's complete command post on its start tile and its starting
    /// units beside it, marks the players listed in <paramref name="gone"/> as having left, and finishes the set-up
    /// so everything is in the entity list and seen before the first tick. Throws when a base does not fit; the
    /// half-built simulation is then to be discarded.
    /// </summary>
    public static void PlaceStartingBases(GameSimulation sim, GeneratedMap map, IEnumerable<int>? gone)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(map);
        if (!ReferenceEquals(map.Grid, sim.Map))
            throw new ArgumentException("The simulation was not created from this map.", nameof(map));

        var absent = gone == null ? new HashSet<int>() : new HashSet<int>(gone);
        sim.Match.VictoryConditionsEnabled = true;
        StructureDef commandPost = sim.Data.Structures.Get(CommandPostId);
        var templates = new UnitTemplateDef[StartingUnits.Count];
        for (int k = 0; k < templates.Length; k++)
            templates[k] = sim.Data.Templates.Get(StartingUnits[k]);

        MapGrid grid = sim.Map;
        for (int i = 0; i < map.StartPositions.Count && i < sim.PlayerCount; i++)
        {
            if (absent.Contains(i))
            {
                sim.Players[i].HasLeft = true;
                continue;
            }

            TileCoord start = map.StartPositions[i];
            var origin = new TileCoord(start.X - 1, start.Y - 1);
            if (!sim.TryPlaceStructure(commandPost, i, origin, complete: true, out _, out string? error))
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "Player {0}: can't place the command post at {1}: {2}", i, origin, error));
            }

            int facing = FacingToCentre(grid, start);
            int k = 0;
            foreach (TileCoord offset in UnitSpots())
            {
                if (k >= templates.Length)
                    break;
                if (sim.TrySpawnUnit(templates[k], i, Spot(grid, start, offset).Center, facing, out _, out _))
                    k++;
            }

            if (k < templates.Length)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "Player {0}: no room for the starting units near {1}.", i, start));
            }
        }

        sim.CompleteSetup();
    }

    /// <summary>
    /// Spawns up to <paramref name="count"/> units of one template on the spots round the player's first live
    /// command post, trying every spot from the first (the starting units' spots included); returns how many stood.
    /// The caller completes the set-up.
    /// </summary>
    public static int SpawnExtraUnits(GameSimulation sim, int player, string templateId, int count)
    {
        ArgumentNullException.ThrowIfNull(sim);
        if (count <= 0 || !sim.Data.Templates.TryGet(templateId, out UnitTemplateDef? template))
            return 0;
        Structure? post = FirstCommandPost(sim, player);
        if (post == null)
            return 0;

        MapGrid grid = sim.Map;
        TileCoord baseTile = grid.WorldToTile(post.Position);
        int facing = FacingToCentre(grid, baseTile);
        int spawned = 0;
        foreach (TileCoord offset in UnitSpots())
        {
            if (spawned >= count)
                break;
            if (sim.TrySpawnUnit(template, player, Spot(grid, baseTile, offset).Center, facing, out _, out _))
                spawned++;
        }

        return spawned;
    }

    /// <summary>The player's first live command post in entity order, or null.</summary>
    internal static Structure? FirstCommandPost(GameSimulation sim, int player)
    {
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Structure { IsDestroyed: false } s && s.Owner == player &&
                s.Def.Kind == StructureKind.Headquarters)
            {
                return s;
            }
        }

        return null;
    }

    // The outer edges of the squares [0..r] x [0..r] for r = 2..5, each walked row by row from y = 0. The origin and
    // ring 1 are left out so no unit stands inside or right against the command post's footprint.
    private static IEnumerable<TileCoord> UnitSpots()
    {
        for (int r = FirstRing; r <= LastRing; r++)
        {
            for (int y = 0; y <= r; y++)
            {
                for (int x = 0; x <= r; x++)
                {
                    if (x == r || y == r)
                        yield return new TileCoord(x, y);
                }
            }
        }
    }

    // Spots open toward the middle of the map, so the starting units never stand against the map's edge.
    private static TileCoord Spot(MapGrid grid, TileCoord baseTile, TileCoord offset)
    {
        int sx = 2 * baseTile.X < grid.Width ? 1 : -1;
        int sy = 2 * baseTile.Y < grid.Height ? 1 : -1;
        return new TileCoord(baseTile.X + sx * offset.X, baseTile.Y + sy * offset.Y);
    }

    private static int FacingToCentre(MapGrid grid, TileCoord baseTile) =>
        IntMath.BearingDegrees(grid.Width / 2 - baseTile.X, grid.Height / 2 - baseTile.Y);
}
