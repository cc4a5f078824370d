using System.Runtime.CompilerServices;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Wildlife;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Combat;

/// <summary>The match's fog of war: what each player sees now and has ever seen, revealed anew every tick.</summary>
public class VisibilityMap
{
    private readonly MapGrid map;
    private readonly int playerCount;

    // Each player's sight percent for the update under way.
    private int[] playerSight = Array.Empty<int>();

    /// <summary>Creates the fog for a map and its players; nothing is seen until the first update.</summary>
    public VisibilityMap(MapGrid map, int playerCount)
    {
        ArgumentNullException.ThrowIfNull(map);
        this.map = map;
        this.playerCount = playerCount;
        Fog = new FogOfWar(map.Width, map.Height, playerCount);
    }

    /// <summary>Visible and explored tiles per player.</summary>
    public FogOfWar Fog { get; }

    /// <summary>Sight of all sources this tick, in percent; the hazards write it (night, storms).</summary>
    public int SightPercent { get; set; } = 100;

    /// <summary>Extra circles revealed every update (claimed survey beacons), kept by the points of interest.</summary>
    public List<(int Player, WorldPos Position, int Radius)> ExtraSight { get; } = new();

    /// <summary>The line-of-fire tower list of this simulation.</summary>
    internal LineOfFireTowers TowerCache { get; } = new();

    /// <summary>Whether the player sees the tile now; false for an unknown player or a tile off the map.</summary>
    public bool IsVisible(int player, TileCoord tile) => Fog.IsVisible(player, tile);

    /// <summary>Whether the player has ever seen the tile; false for an unknown player or a tile off the map.</summary>
    public bool IsExplored(int player, TileCoord tile) => Fog.IsExplored(player, tile);

    /// <summary>
    /// Whether the player sees the entity: wildlife sees everything and a player its own; a building or scenery is
    /// seen when any tile of its footprint is, anything else when the tile under it is.
    /// </summary>
    public bool CanSee(int player, Entity entity)
    {
        if (player == WildlifeOwner.Id || entity.Owner == player)
            return true;
        return entity switch
        {
            Structure s => Fog.AnyVisible(player, s.Origin, s.Def.Width, s.Def.Depth),
            Scenery s => Fog.AnyVisible(player, s.Origin, s.Def.Width, s.Def.Depth),
            _ => Fog.IsVisible(player, map.WorldToTile(entity.Position)),
        };
    }

    /// <summary>
    /// A count that moves whenever what the player sees may have changed: while it stays, <see cref="CanSee"/> of the
    /// player answers for an entity that has not moved as it did.
    /// </summary>
    public int SightVersion(int player) => Fog.CoverVersion(player);

    /// <summary>The per-tick reveal around every unit and structure of a player, the extra circles and all-seeing players.</summary>
    public void Update(EntityRegistry<Entity> entities, IReadOnlyList<PlayerState> players)
    {
        ArgumentNullException.ThrowIfNull(entities);
        Update(entities.AllInPlace, players);
    }

    /// <summary>
    /// The per-tick reveal around every unit and structure of a player among the entities, which are the entity list
    /// or the part of it in registry order that holds every entity a player owns.
    /// </summary>
    internal void Update(ReadOnlySpan<Entity> entities, IReadOnlyList<PlayerState> players)
    {
        ArgumentNullException.ThrowIfNull(players);
        Fog.BeginUpdate();

        // The players' own sight, read once for the whole pass rather than through the list for every source.
        if (playerSight.Length < players.Count)
            playerSight = new int[players.Count];
        for (int p = 0; p < players.Count; p++)
            playerSight[p] = players[p].SightPercent;
        ReadOnlySpan<int> sight = playerSight.AsSpan(0, players.Count);

        for (int i = 0; i < entities.Length; i++)
        {
            CacheHint.FetchAhead(entities, i);
            RevealAround(entities[i], sight);
        }

        for (int i = 0; i < ExtraSight.Count; i++)
        {
            var (player, position, radius) = ExtraSight[i];
            Fog.Reveal(player, position, radius);
        }

        for (int p = 0; p < players.Count && p < playerCount; p++)
        {
            PlayerState player = players[p];
            if (player.SeesAll)
                Fog.Reveal(player.Id, new WorldPos(map.Width * 128, map.Height * 128), (map.Width + map.Height) * 256);
        }
    }

    // Reveals the sight of the entity, if it is a unit or another sight source of a player, scaled by the hazards
    // and by its owner's sight percent.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RevealAround(Entity e, ReadOnlySpan<int> playerSightPercent)
    {
        if (e.IsDestroyed || e.Owner < 0)
            return;
        int sight;
        int percent;
        // A unit, the most of the sources by far, answers from its own fields.
        if (e is Unit unit)
        {
            sight = unit.SightRadius;
            percent = unit.IgnoresHazardSight ? 100 : SightPercent;
        }
        else if (e is ISightSource source)
        {
            sight = source.SightRadius;
            percent = SightPercent;
        }
        else
        {
            return;
        }

        Fog.Reveal(e.Owner, e.Position, Scaled(sight, percent, e.Owner < playerSightPercent.Length ? playerSightPercent[e.Owner] : 100));
    }

    /// <summary>How far the unit sees now, subunits: its sight as the hazards and its owner's sight percent leave it.</summary>
    public int SightNow(Unit unit, int ownerSightPercent)
    {
        ArgumentNullException.ThrowIfNull(unit);
        return Scaled(unit.SightRadius, unit.IgnoresHazardSight ? 100 : SightPercent, ownerSightPercent);
    }

    // A sight radius scaled by the hazards' percent and then by its owner's.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Scaled(int sight, int percent, int ownerPercent)
    {
        if (ownerPercent != 100)
            percent = ownerPercent * percent / 100;
        return percent == 100 ? sight : (int)((long)sight * percent / 100);
    }
}
