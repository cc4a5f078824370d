using System.Numerics;
using Rts.Presentation.Views;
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

    /// <summary>Height of a structure's body for picks when no views tell it, in scene units.</summary>
    public const float StructurePickHeight = 1f;

    private readonly GameSimulation sim;
    private readonly int player;
    private readonly long radius;
    private readonly PointerRay? pointer;
    private readonly EntityViewManager? views;

    /// <summary>
    /// A picker over this match for this player, picking units within this radius in subunits; with the ray of the
    /// pointer's ground point, a building the pointer shows is picked over the ground behind it, its body as tall as
    /// its view says.
    /// </summary>
    public MapPicker(GameSimulation sim, int player, int radiusSubunits, PointerRay? pointer = null,
        EntityViewManager? views = null)
    {
        this.sim = sim;
        this.player = player;
        radius = radiusSubunits;
        this.pointer = pointer;
        this.views = views;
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

    /// <summary>The own building the pointer shows, else the one whose footprint holds the tile under the point.</summary>
    public Structure? OwnStructure(Vector3 ground)
    {
        int me = player;
        Structure? shown = StructureUnderPointer(ground, s => s.Owner == me);
        if (shown != null)
            return shown;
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
        // A hostile building the pointer shows beats any unit, as one whose footprint holds the tile does.
        int me = player;
        GameSimulation match = sim;
        Structure? shown = StructureUnderPointer(ground, s => s.Owner != me && WildlifeOwner.Fights(s.Owner) &&
            DamageRules.IsTargetable(s) && match.Visibility.CanSee(me, s));
        if (shown != null)
            return shown;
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

    /// <summary>
    /// The structure passing the filter whose body the pointer's ray meets first, its body a box over its footprint as
    /// tall as its view (or <see cref="StructurePickHeight"/> without views); null when none is met or the point is not
    /// the pointer's. Buildings carry no colliders, so a ray over a roof reaches the ground beyond the footprint.
    /// </summary>
    private Structure? StructureUnderPointer(Vector3 ground, Func<Structure, bool> where)
    {
        if (pointer is not PointerRay shown || shown.Ground != ground)
            return null;
        Platform.Mathx.Ray ray = shown.Ray;
        float nearest = Vector3.Distance(ray.Origin, ground) + 1e-3f;
        Structure? found = null;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Structure s || s.IsDestroyed || !where(s))
                continue;
            float low = WorldSpace.HeightToScene(sim.Map.HeightAt(s.Position));
            float top = views != null && views.TryGetBodyTop(s.Id, out float viewTop) ? viewTop : low + StructurePickHeight;
            var min = new Vector3(s.Origin.X, Math.Min(low, top) - 0.05f, s.Origin.Y);
            var max = new Vector3(s.Origin.X + s.Def.Width, top, s.Origin.Y + s.Def.Depth);
            if (RayMeetsBox(ray, min, max, out float distance) && distance < nearest)
            {
                nearest = distance;
                found = s;
            }
        }

        return found;
    }

    /// <summary>Whether a ray meets an axis-aligned box ahead of its origin, and how far along the ray it enters.</summary>
    public static bool RayMeetsBox(Platform.Mathx.Ray ray, Vector3 min, Vector3 max, out float distance)
    {
        float near = 0f, far = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? ray.Origin.X : axis == 1 ? ray.Origin.Y : ray.Origin.Z;
            float d = axis == 0 ? ray.Direction.X : axis == 1 ? ray.Direction.Y : ray.Direction.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi)
                {
                    distance = 0f;
                    return false;
                }

                continue;
            }

            float a = (lo - o) / d, b = (hi - o) / d;
            near = Math.Max(near, Math.Min(a, b));
            far = Math.Min(far, Math.Max(a, b));
        }

        distance = near;
        return near <= far;
    }
}

/// <summary>The ray through the pointer and the ground point it met.</summary>
internal readonly record struct PointerRay(Platform.Mathx.Ray Ray, Vector3 Ground);
