using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.Economy;

/// <summary>
/// Places two towers and the wall pieces between them in one go, through ordinary build commands: each tower and
/// each wall piece is checked, paid for and handed to the builders by itself.
/// </summary>
public sealed class BuildWalledTowersCommand : UnitGroupCommand
{
    /// <summary>The default wall definition.</summary>
    public const string DefaultWall = "wall";

    /// <summary>The tower definition id.</summary>
    public string? StructureId;

    /// <summary>The height of the towers and walls.</summary>
    public TowerSize Size = TowerSize.Medium;

    /// <summary>The towers' gun; null or empty for the tower's own.</summary>
    public string? WeaponId;

    /// <summary>The origin of the first tower.</summary>
    public TileCoord From;

    /// <summary>The origin of the second tower.</summary>
    public TileCoord To;

    /// <summary>The wall definition id.</summary>
    public string? WallId = DefaultWall;

    /// <summary>Append the first tower's Build orders to the builders' orders instead of replacing them.</summary>
    public bool Queue;

    /// <summary>The wall tiles between two tower origins: the straight tile line between them, outside both towers.</summary>
    public static List<TileCoord> Between(StructureDef tower, TileCoord from, TileCoord to) =>
        OutsideTowers(tower, from, to, RoadRules.Line(from, to));

    /// <summary>Whether the tower's footprints at the two origins overlap.</summary>
    public static bool Overlap(StructureDef tower, TileCoord a, TileCoord b) =>
        Math.Abs((long)a.X - b.X) < tower.Width && Math.Abs((long)a.Y - b.Y) < tower.Depth;

    /// <summary>Whether the tile lies in the definition's footprint at the origin.</summary>
    public static bool Within(TileCoord t, TileCoord origin, StructureDef def) =>
        origin.X <= t.X && t.X < (long)origin.X + def.Width && origin.Y <= t.Y && t.Y < (long)origin.Y + def.Depth;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (!sim.Data.Structures.TryGet(StructureId, out StructureDef? tower))
        {
            sim.RejectCommand(this, "unknown structure " + RejectionText.Quoted(StructureId) + ".");
            return;
        }

        Build(sim, StructureId!, From, WeaponId, Queue);
        Build(sim, StructureId!, To, WeaponId, true);

        PlayerState player = sim.Players[PlayerId];
        if (!sim.Data.Structures.TryGet(WallId, out StructureDef? wall) || !player.IsAvailable(wall))
            return;
        StructureDef piece = wall.ForSize(Size);

        // The ends come from outside: the line between them is drawn on the map only, so it stays bounded.
        foreach (TileCoord tile in OutsideTowers(tower, From, To, RoadRules.LineOnMap(sim.Map, From, To)))
        {
            if (player.Mineral < Construction.PriceFor(player, wall, piece.Cost))
                break;
            if (!sim.CanPlaceWithGap(piece, tile, out _))
                continue;
            Build(sim, WallId!, tile, null, true);
        }
    }

    private static List<TileCoord> OutsideTowers(StructureDef tower, TileCoord from, TileCoord to, TileCoord[] line)
    {
        ArgumentNullException.ThrowIfNull(tower);
        var tiles = new List<TileCoord>(line.Length);
        foreach (TileCoord t in line)
        {
            if (!Within(t, from, tower) && !Within(t, to, tower))
                tiles.Add(t);
        }

        return tiles;
    }

    // One ordinary build command of the same player, units and tick, run at once; it reports its own rejection.
    private void Build(GameSimulation sim, string structureId, TileCoord origin, string? weaponId, bool queue)
    {
        var build = new BuildStructureCommand
        {
            PlayerId = PlayerId,
            Tick = Tick,
            UnitIds = UnitIds,
            StructureId = structureId,
            Origin = origin,
            Size = Size,
            WeaponId = weaponId,
            Queue = queue,
        };
        build.Execute(sim);
    }
}
