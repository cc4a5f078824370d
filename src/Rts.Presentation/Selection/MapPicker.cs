using System.Numerics;
using Rts.Simulation;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Presentation.Selection;

/// <summary>
/// What lies under a ground point for the player at this screen: own units and buildings, rocks, enemies and trees,
/// each found the way a tap finds it.
/// </summary>
internal readonly struct MapPicker
{
    /// <summary>Squared pick distance of rocks and veins: a tile and a half squared.</summary>
    public const long RockPickDistanceSquared = 0x18000;

    private readonly GameSimulation sim;
    private readonly int player;
    private readonly long radius;

    /// <summary>A picker over this match for this player, picking units within this radius in subunits.</summary>
    public MapPicker(GameSimulation sim, int player, int radiusSubunits)
    {
        this.sim = sim;
        this.player = player;
        radius = radiusSubunits;
    }

    /// <summary>The player the picks are for.</summary>
    public int Player => player;

    /// <summary>The tile under a ground point.</summary>
    public static TileCoord TileOf(Vector3 ground) => TileCoord.FromWorld(WorldSpace.ToSim(ground));

    /// <summary>Whether a structure's footprint holds the tile.</summary>
    public static bool Holds(Structure s, TileCoord t) =>
        s.Origin.X <= t.X && t.X < s.Origin.X + s.Def.Width && s.Origin.Y <= t.Y && t.Y < s.Origin.Y + s.Def.Depth;

    /// <summary>Every live unit of the player, in id order.</summary>
    public IEnumerable<Unit> OwnUnits()
    {
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Unit u && u.Owner == player && !u.IsDestroyed)
                yield return u;
        }
    }

    /// <summary>The nearest own unit within the pick radius that passes the filter, none when none.</summary>
    public Unit? OwnUnit(Vector3 ground, Func<Unit, bool>? where = null)
    {
        WorldPos p = WorldSpace.ToSim(ground);
        long best = radius * radius;
        Unit? found = null;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit u || u.Owner != player || u.IsDestroyed || (where != null && !where(u)))
                continue;
            long d = u.Position.DistanceSquaredTo(p);
            // Later units win ties, so equal distances pick the higher id.
            if (d <= best)
            {
                best = d;
                found = u;
            }
        }

        return found;
    }

    /// <summary>The own building whose footprint holds the tile under the point.</summary>
    public Structure? OwnStructure(Vector3 ground)
    {
        TileCoord t = TileOf(ground);
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Structure s && !s.IsDestroyed && s.Owner == player && Holds(s, t))
                return s;
        }

        return null;
    }

    /// <summary>The nearest explored minable rock (and, with veins, unbuilt vein) within a tile and a half.</summary>
    public Scenery? Rock(Vector3 ground, bool veins)
    {
        WorldPos p = WorldSpace.ToSim(ground);
        long best = RockPickDistanceSquared;
        Scenery? found = null;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Scenery s || !sim.Visibility.IsExplored(player, s.Origin))
                continue;
            bool candidate = MiningRules.IsMinable(s) || (veins && !s.IsDestroyed && s.Def.Kind == SceneryKind.Vein);
            if (!candidate)
                continue;
            long d = s.Position.DistanceSquaredTo(p);
            if (d < best)
            {
                best = d;
                found = s;
            }
        }

        return found;
    }

    /// <summary>
    /// The visible, targetable entity of another player or of the wildlife under the point: a building under it
    /// first, else the nearest within the pick radius.
    /// </summary>
    public Entity? Enemy(Vector3 ground)
    {
        WorldPos p = WorldSpace.ToSim(ground);
        TileCoord t = TileCoord.FromWorld(p);
        long best = radius * radius;
        Entity? found = null;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e.Owner == player || !WildlifeOwner.Fights(e.Owner) || !DamageRules.IsTargetable(e) ||
                !sim.Visibility.CanSee(player, e))
            {
                continue;
            }
            // A hostile building under the finger beats any nearer unit.
            if (e is Structure s && Holds(s, t))
                return s;
            long d = e.Position.DistanceSquaredTo(p);
            if (d <= best)
            {
                best = d;
                found = e;
            }
        }

        return found;
    }

    /// <summary>A visible fellable tree standing on the tile under the point.</summary>
    public Scenery? Tree(Vector3 ground)
    {
        TileCoord t = TileOf(ground);
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Scenery s && DamageRules.IsFellable(s) && s.Origin == t && sim.Visibility.CanSee(player, s))
                return s;
        }

        return null;
    }
}
