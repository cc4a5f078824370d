using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Economy;

/// <summary>Where a structure may go: the site search of the rival commanders and the structure for a tapped deposit.</summary>
public static class BuildSiteFinder
{
    /// <summary>
    /// Searches square rings of growing radius around <paramref name="near"/> for an origin where a structure of the
    /// definition may stand; the nearest good site of the first ring that has one wins. On failure origin is (0, 0).
    /// </summary>
    public static bool TryFind(GameSimulation sim, StructureDef def, TileCoord near, int maxRadius, out TileCoord origin,
        TileCoord? keepClear = null, bool clearBorder = true)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(def);
        return SiteFinder.TryFind(near, def.Width, def.Depth, maxRadius,
            candidate => IsGoodSite(sim, def, candidate, keepClear, clearBorder), out origin);
    }

    /// <summary>
    /// Whether a structure of the definition may stand at the origin: it passes the placement and spacing rules,
    /// keeps a tile clear of <paramref name="keepClear"/>, keeps ordinary buildings a tile away from deposits and,
    /// with <paramref name="clearBorder"/>, leaves a ring round it that tracked vehicles can drive.
    /// </summary>
    public static bool IsGoodSite(GameSimulation sim, StructureDef def, TileCoord origin, TileCoord? keepClear,
        bool clearBorder)
    {
        if (!sim.CanPlaceWithGap(def, origin, out _))
            return false;
        if (keepClear is TileCoord clear && SiteFinder.IsNear(clear, origin, def.Width, def.Depth, 1))
            return false;
        var grown = new TileCoord(origin.X - 1, origin.Y - 1);
        if (def.RequiredSceneryRef == null
            && SiteFinder.AnyInFootprint(grown, def.Width + 2, def.Depth + 2, tile => sim.ResourceAt(tile) != null))
        {
            return false;
        }

        return !clearBorder || SiteFinder.IsBorderClear(origin, def.Width, def.Depth,
            tile => sim.Pathfinder.IsWalkable(tile, MovementClass.Tracked));
    }

    /// <summary>
    /// The structure that builds on the unbuilt deposit at the tile: the first in game-data order that the player may
    /// build, else the first that would build there at all; none without a free deposit or a structure for it.
    /// </summary>
    public static StructureDef? ForDeposit(GameSimulation sim, int player, TileCoord tile, out Scenery? deposit)
    {
        deposit = sim.ResourceAt(tile);
        if (deposit == null || sim.IsBuiltOn(deposit))
            return null;
        PlayerState? state = player >= 0 && player < sim.PlayerCount ? sim.Players[player] : null;
        StructureDef? first = null;
        foreach (StructureDef def in sim.Data.Structures.All)
        {
            if (!ReferenceEquals(def.RequiredSceneryRef, deposit.Def))
                continue;
            if (state != null && state.IsAvailable(def))
                return def;
            first ??= def;
        }

        return first;
    }
}
