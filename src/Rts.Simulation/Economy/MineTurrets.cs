using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>What a mine may be fitted with once mine turrets are researched: a light gun or a sensor.</summary>
public static class MineTurrets
{
    /// <summary>Research that allows mine turrets.</summary>
    public const string Research = "res_mine_turret";

    /// <summary>One choice for a mine: a weapon or a tool, exactly one of them set.</summary>
    public sealed class Fitting
    {
        /// <summary>A gun fitting.</summary>
        public Fitting(WeaponDef weapon) => Weapon = weapon ?? throw new ArgumentNullException(nameof(weapon));

        /// <summary>A tool fitting.</summary>
        public Fitting(ToolDef tool) => Tool = tool ?? throw new ArgumentNullException(nameof(tool));

        /// <summary>The gun; none for a tool fitting.</summary>
        public WeaponDef? Weapon { get; }

        /// <summary>The tool; none for a gun fitting.</summary>
        public ToolDef? Tool { get; }

        /// <summary>The id of the gun or the tool.</summary>
        public string Id => Weapon?.Id ?? Tool!.Id;

        /// <summary>The display name of the gun or the tool.</summary>
        public string Name => Weapon?.Name ?? Tool!.Name;

        /// <summary>The part's price, whole mineral.</summary>
        public int Cost => Weapon?.Cost ?? Tool!.Cost;
    }

    /// <summary>The player has completed the mine-turret research (never when the data lacks it).</summary>
    public static bool Unlocked(GameData data, PlayerState player)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(player);
        return TowerTurrets.HasCompleted(data, player, Research);
    }

    /// <summary>Mineral a fitting costs: twice the part's price.</summary>
    public static int Price(Fitting fitting) => 2 * fitting.Cost;

    /// <summary>Ticks a fitting takes: a tenth of a second per whole five of cost, plus ten seconds.</summary>
    public static int Ticks(Fitting fitting) => fitting.Cost / 5 * 10 + 100;

    /// <summary>The mine's present turret: its gun, else its tool, else none.</summary>
    public static Fitting? Current(Structure mine)
    {
        ArgumentNullException.ThrowIfNull(mine);
        if (mine.Def.TurretWeapon != null)
            return new Fitting(mine.Def.TurretWeapon);
        return mine.Def.TurretTool != null ? new Fitting(mine.Def.TurretTool) : null;
    }

    /// <summary>
    /// The fittings the mine may take: light guns by cost then id, then sensors in data order, leaving out what it
    /// already carries. Empty unless it is a finished, standing mine of a player who has unlocked mine turrets.
    /// </summary>
    public static List<Fitting> Choices(GameSimulation sim, Structure mine)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(mine);
        var list = new List<Fitting>();
        if (!mine.Def.TakesMineTurret || !mine.IsComplete || mine.IsDestroyed || mine.Owner < 0 ||
            mine.Owner >= sim.PlayerCount)
        {
            return list;
        }

        GameData data = sim.Data;
        PlayerState owner = sim.Players[mine.Owner];
        if (!Unlocked(data, owner))
            return list;

        var guns = new List<WeaponDef>();
        foreach (WeaponDef weapon in data.Weapons.All)
        {
            if (!weapon.Wildlife && weapon.Ammo == null && weapon.Size == TurretSize.Light && owner.IsAvailable(weapon) &&
                !ReferenceEquals(weapon, mine.Def.TurretWeapon))
            {
                guns.Add(weapon);
            }
        }

        guns.Sort(static (a, b) =>
        {
            int c = a.Cost.CompareTo(b.Cost);
            return c != 0 ? c : string.CompareOrdinal(a.Id, b.Id);
        });
        foreach (WeaponDef gun in guns)
            list.Add(new Fitting(gun));

        foreach (ToolDef tool in data.Tools.All)
        {
            if (tool.Kind == ToolKind.Sense && owner.IsAvailable(tool) && !ReferenceEquals(tool, mine.Def.TurretTool))
                list.Add(new Fitting(tool));
        }

        return list;
    }
}
