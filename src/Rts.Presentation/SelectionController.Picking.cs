using System.Numerics;
using Platform.Physics;
using Rts.Simulation;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Presentation;

public sealed partial class SelectionController
{
    /// <summary>Squared pick distance of rocks and veins: a tile and a half squared.</summary>
    public const long RockPickDistanceSquared = 0x18000;

    /// <summary>Longest ray cast against the scene's colliders, in scene units.</summary>
    public const float GroundRayLength = 1000f;

    /// <summary>Height of a structure's body for picks when no views tell it, in scene units.</summary>
    public const float StructurePickHeight = 1f;

    private Platform.Mathx.Ray pickRay;
    private Vector3 pickGround;
    private bool hasPickRay;

    private int PickRadiusSubunits => (int)(PickRadiusTiles * 256f);

    /// <summary>
    /// The ground point under a screen point: the nearest collider hit, else the level plane at height 0 when the ray
    /// goes down to it; false when neither (the gesture is then dropped).
    /// </summary>
    public bool RaycastGround(Vector2 screenPosition, out Vector3 ground)
    {
        ground = default;
        if (TargetCamera == null)
            return false;
        Platform.Mathx.Ray ray = TargetCamera.ScreenPointToRay(screenPosition);
        if (Raycasts.Raycast(ray, out RaycastHit hit, GroundRayLength))
        {
            ground = hit.Point;
            KeepPickRay(ray, ground);
            return true;
        }

        if (MathF.Abs(ray.Direction.Y) < 1e-6f)
            return false;
        float distance = -ray.Origin.Y / ray.Direction.Y;
        if (!(distance > 0f))
            return false;
        ground = ray.Origin + ray.Direction * distance;
        KeepPickRay(ray, ground);
        return true;
    }

    // The ray of the last ground point, so structure picks can find the building the pointer shows rather than the
    // ground behind it: buildings carry no colliders, so a ray over a roof reaches the ground beyond the footprint.
    private void KeepPickRay(Platform.Mathx.Ray ray, Vector3 ground)
    {
        pickRay = ray;
        pickGround = ground;
        hasPickRay = true;
    }

    /// <summary>
    /// The structure passing the filter whose body the ray of this ground point meets first, its body a box over its
    /// footprint as tall as its view (or <see cref="StructurePickHeight"/> without views); null when none is met.
    /// </summary>
    private Structure? StructureUnderPointer(Vector3 ground, Func<Structure, bool> where)
    {
        GameSimulation? sim = Sim;
        if (sim == null || !hasPickRay || pickGround != ground)
            return null;
        Platform.Mathx.Ray ray = pickRay;
        float nearest = Vector3.Distance(ray.Origin, ground) + 1e-3f;
        Structure? found = null;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Structure s || s.IsDestroyed || !where(s))
                continue;
            float low = WorldSpace.HeightToScene(sim.Map.HeightAt(s.Position));
            float top = EntityViews != null && EntityViews.TryGetBodyTop(s.Id, out float viewTop) ? viewTop : low + StructurePickHeight;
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

    private static TileCoord TileOf(Vector3 ground) => TileCoord.FromWorld(WorldSpace.ToSim(ground));

    private Unit? PickOwnUnit(Vector3 ground, Func<Unit, bool>? where = null)
    {
        WorldPos p = WorldSpace.ToSim(ground);
        long r = PickRadiusSubunits;
        long best = r * r;
        Unit? found = null;
        foreach (Unit u in OwnUnits())
        {
            if (where != null && !where(u))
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

    private Structure? PickOwnStructure(Vector3 ground)
    {
        GameSimulation? sim = Sim;
        if (sim == null)
            return null;
        Structure? shown = StructureUnderPointer(ground, s => s.Owner == LocalPlayer);
        if (shown != null)
            return shown;
        TileCoord t = TileOf(ground);
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Structure s && !s.IsDestroyed && s.Owner == LocalPlayer && Holds(s, t))
                return s;
        }

        return null;
    }

    private static bool Holds(Structure s, TileCoord t) =>
        s.Origin.X <= t.X && t.X < s.Origin.X + s.Def.Width && s.Origin.Y <= t.Y && t.Y < s.Origin.Y + s.Def.Depth;

    private Scenery? PickRock(Vector3 ground, bool veins)
    {
        GameSimulation? sim = Sim;
        if (sim == null)
            return null;
        WorldPos p = WorldSpace.ToSim(ground);
        long best = RockPickDistanceSquared;
        Scenery? found = null;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Scenery s || !sim.Visibility.IsExplored(LocalPlayer, s.Origin))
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

    private Entity? PickEnemy(Vector3 ground)
    {
        GameSimulation? sim = Sim;
        if (sim == null)
            return null;
        WorldPos p = WorldSpace.ToSim(ground);
        TileCoord t = TileCoord.FromWorld(p);
        long r = PickRadiusSubunits;
        long best = r * r;
        Entity? found = null;
        int player = LocalPlayer;
        // A hostile building the pointer shows beats any unit, as one whose footprint holds the tile does.
        Structure? shown = StructureUnderPointer(ground, s => s.Owner != player && WildlifeOwner.Fights(s.Owner)
            && DamageRules.IsTargetable(s) && sim.Visibility.CanSee(player, s));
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

    private Scenery? PickTree(Vector3 ground)
    {
        GameSimulation? sim = Sim;
        if (sim == null)
            return null;
        TileCoord t = TileOf(ground);
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Scenery s && DamageRules.IsFellable(s) && s.Origin == t && sim.Visibility.CanSee(LocalPlayer, s))
                return s;
        }

        return null;
    }

    /// <summary>Selects the own units whose ground points the camera shows inside the screen rectangle of two corners.</summary>
    private void BoxSelect(Vector2 a, Vector2 b, bool additive)
    {
        Vector2 min = Vector2.Min(a, b);
        Vector2 size = Vector2.Abs(a - b);
        SelectOnScreen(min, size, null, additive);
    }

    private void SelectSameDesignOnScreen(Unit unit, bool additive)
    {
        var input = Platform.Input.PlayerInput.Current;
        UnitTemplateDef template = unit.Template;
        SelectOnScreen(Vector2.Zero, new Vector2(input.ScreenWidth, input.ScreenHeight),
            u => ReferenceEquals(u.Template, template), additive);
    }

    private void SelectOnScreen(Vector2 min, Vector2 size, Func<Unit, bool>? where, bool additive)
    {
        GameSimulation? sim = Sim;
        if (sim == null || TargetCamera == null)
            return;
        var ids = new List<int>();
        if (additive)
            ids.AddRange(selected);
        foreach (Unit u in OwnUnits())
        {
            if (where != null && !where(u))
                continue;
            Vector3 screen = TargetCamera.WorldToScreenPoint(WorldSpace.ToScene(u.Position, sim.Map.HeightAt(u.Position)));
            if (screen.Z > 0f && screen.X >= min.X && screen.X < min.X + size.X && screen.Y >= min.Y &&
                screen.Y < min.Y + size.Y)
            {
                ids.Add(u.Id);
            }
        }

        SelectUnits(ids);
    }
}
