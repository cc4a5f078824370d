using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Combat;

/// <summary>Whether a direct shot gets past the towers and walls standing between shooter and target.</summary>
public static class LineOfFire
{
    /// <summary>How far a footprint is shrunk on every side before a shot is tested against it, subunits.</summary>
    public const int Margin = 32;

    /// <summary>Spacing of the sample points along a shot, subunits.</summary>
    public const int Step = 64;

    /// <summary>
    /// Whether the shot is free: lobbed fire always is; a direct shot is blocked by a tower or wall at least as high as
    /// the shooter standing in its way (never by the shooter or the target themselves).
    /// </summary>
    public static bool IsClear(GameSimulation sim, Entity shooter, WeaponDef weapon, Entity target)
    {
        if (weapon.Indirect)
            return true;
        int h = HeightOf(shooter);
        List<Structure> towers = Towers(sim);
        for (int i = 0; i < towers.Count; i++)
        {
            Structure tower = towers[i];
            if (ReferenceEquals(tower, shooter) || ReferenceEquals(tower, target) || tower.IsDestroyed || HeightOf(tower) < h)
                continue;
            if (Crosses(shooter.Position, target.Position, tower))
                return false;
        }

        return true;
    }

    /// <summary>Height for the line of fire: towers and walls 1 to 3 by their size, everything else 1.</summary>
    public static int HeightOf(Entity e) =>
        e is Structure { Def.HasSizes: true } s ? (int)s.Def.Size + 1 : 1;

    /// <summary>The standing towers and walls of the simulation, finished or not, in registry order; built once per tick.</summary>
    public static List<Structure> Towers(GameSimulation sim) => sim.Visibility.TowerCache.Get(sim);

    /// <summary>Whether the segment from a to b passes through the tower's footprint shrunk by the margin.</summary>
    public static bool Crosses(WorldPos a, WorldPos b, Structure tower)
    {
        long left = (long)tower.Origin.X * 256 + Margin;
        long right = ((long)tower.Origin.X + tower.Def.Width) * 256 - Margin;
        long bottom = (long)tower.Origin.Y * 256 + Margin;
        long top = ((long)tower.Origin.Y + tower.Def.Depth) * 256 - Margin;
        if (Math.Max(a.X, b.X) < left || Math.Min(a.X, b.X) > right || Math.Max(a.Y, b.Y) < bottom || Math.Min(a.Y, b.Y) > top)
            return false;
        long dx = (long)b.X - a.X;
        long dy = (long)b.Y - a.Y;
        long n = Math.Max(1, Math.Max(Math.Abs(dx), Math.Abs(dy)) / Step);
        // A shot shorter than two steps has no sample between its ends, so nothing can stand in its way.
        if (n < 2)
            return false;
        for (long k = 1; k < n; k++)
        {
            long x = a.X + dx * k / n;
            long y = a.Y + dy * k / n;
            if (x >= left && x <= right && y >= bottom && y <= top)
                return true;
        }

        return false;
    }
}
