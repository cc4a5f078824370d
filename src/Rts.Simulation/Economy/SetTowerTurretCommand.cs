using System.Globalization;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>
/// Swaps a finished tower's gun for another of the same turret size: paid at twice the new gun's price, and the
/// tower does not fire until the fitting is done.
/// </summary>
public sealed class SetTowerTurretCommand : StructureCommand
{
    /// <summary>The id of the new gun.</summary>
    public string? WeaponId;

    /// <summary>Mineral a swap to the weapon costs: twice its price.</summary>
    public static int Price(WeaponDef weapon) => 2 * weapon.Cost;

    /// <summary>Ticks the fitting takes: a tenth of a second per whole five of cost, plus ten seconds.</summary>
    public static int Ticks(WeaponDef weapon) => weapon.Cost / 5 * 10 + 100;

    /// <summary>
    /// The guns the tower may swap to: the owner's tower choices of the present gun's turret size, the present gun
    /// left out. Empty unless it is a finished tower with a gun of a player.
    /// </summary>
    public static List<WeaponDef> Choices(GameSimulation sim, Structure tower)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(tower);
        var list = new List<WeaponDef>();
        if (!IsTowerWithGun(tower) || !tower.IsComplete || tower.Owner < 0 || tower.Owner >= sim.PlayerCount)
            return list;
        WeaponDef current = tower.Def.WeaponRef!.BaseWeapon;
        foreach (WeaponDef weapon in TowerTurrets.Choices(sim.Data, sim.Players[tower.Owner]))
        {
            if (weapon.Size == current.Size && !ReferenceEquals(weapon, current))
                list.Add(weapon);
        }

        return list;
    }

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        Structure? tower = Resolve(sim, true);
        if (tower == null)
            return;
        if (!IsTowerWithGun(tower))
        {
            sim.RejectCommand(this, tower.Def.Name + " has no turret.");
            return;
        }

        if (tower.Refit.TurretChangeLeft > 0)
        {
            sim.RejectCommand(this, tower.Def.Name + " is still fitting its turret.");
            return;
        }

        WeaponDef? weapon = Choices(sim, tower).Find(w => string.Equals(w.Id, WeaponId, StringComparison.Ordinal));
        if (weapon == null)
        {
            sim.RejectCommand(this, tower.Def.Name + " can't take " + RejectionText.Quoted(WeaponId) + " (not researched, or not its turret size).");
            return;
        }

        int price = Price(weapon);
        PlayerState player = sim.Players[PlayerId];
        if (!player.SpendMineral(price))
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture, "{0} costs {1} mineral.", weapon.Name, price));
            return;
        }

        StructureDef turreted = tower.Def.ForTurret(weapon, tower.Def.Size);
        tower.ChangeTurret(turreted, Construction.MaxHealthFor(sim, turreted, tower.Owner));
        tower.Refit.TurretChangeLeft = Ticks(weapon);
        sim.RaiseEvent(new SimEvent(SimEventType.TurretChanged, sim.CurrentTick, tower.Id, EntityKind.Structure,
            tower.Owner, weapon.Id, tower.Position, 0));
    }

    internal static bool IsTowerWithGun(Structure s) => s.Def.Kind == StructureKind.Defense && s.Def.WeaponRef != null;
}
