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
            return true;
        }

        if (MathF.Abs(ray.Direction.Y) < 1e-6f)
            return false;
        float distance = -ray.Origin.Y / ray.Direction.Y;
        if (!(distance > 0f))
            return false;
        ground = ray.Origin + ray.Direction * distance;
        return true;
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
