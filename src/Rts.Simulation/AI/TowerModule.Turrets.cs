using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

internal sealed partial class TowerModule
{
    /// <summary>Mineral left over beyond a turret's price before a tower or a mine is refitted.</summary>
    public const int TowerUpgradeReserve = 300;

    // Towers and mines of one pass in the order they are improved, reused between thinks.
    private readonly List<Structure> turretOrder = new();

    /// <summary>How well an ammunition deals with slimes: its splash, widened by its extra splash radius.</summary>
    public static int VsSlimes(AmmoDef? ammo) =>
        ammo == null ? 100 : ammo.SplashPercent + (int)decimal.Truncate(ammo.SplashBonusTiles * 100);

    /// <summary>How well an ammunition deals with armour: its penetration and ten times its armour piercing.</summary>
    public static int VsArmor(AmmoDef? ammo) =>
        ammo == null ? 100 : ammo.PenetrationPercent + ammo.ArmorPiercePercent * 10;

    /// <summary>The general rank of an ammunition: its price factor.</summary>
    public static int AmmoRank(AmmoDef? ammo) => ammo?.CostPercent ?? 100;

    /// <summary>
    /// With an army of at least half a wave, gives the tower with the cheapest gun a dearer gun of its size that the
    /// budget allows (one a think); when no tower was given one, loads tower ammunition instead.
    /// </summary>
    internal void UpgradeTowers(GameSimulation sim, View v)
    {
        if (v.Army.Count < ai.WaveSize / 2)
        {
            LoadTowerAmmo(sim, v);
            return;
        }

        turretOrder.Clear();
        foreach (Structure s in v.Structures)
        {
            if (s.Def.Kind == StructureKind.Defense && s.IsComplete && s.Def.WeaponRef != null && s.Refit.TurretChangeLeft == 0)
                turretOrder.Add(s);
        }

        turretOrder.Sort(static (a, b) =>
        {
            int c = a.Def.WeaponRef!.BaseWeapon.Cost.CompareTo(b.Def.WeaponRef!.BaseWeapon.Cost);
            return c != 0 ? c : a.Id.CompareTo(b.Id);
        });
        foreach (Structure tower in turretOrder)
        {
            WeaponDef current = tower.Def.WeaponRef!.BaseWeapon;
            List<WeaponDef> candidates = SetTowerTurretCommand.Choices(sim, tower);
            candidates.RemoveAll(w => w.Cost <= current.Cost || v.Mineral < SetTowerTurretCommand.Price(w) + TowerUpgradeReserve);
            if (candidates.Count == 0)
                continue;
            WeaponDef pick = candidates[sim.Random.NextInt(candidates.Count)];
            ai.Issue(sim, new SetTowerTurretCommand { StructureId = tower.Id, WeaponId = pick.Id });
            v.Mineral -= SetTowerTurretCommand.Price(pick);
            return;
        }

        LoadTowerAmmo(sim, v);
    }

    /// <summary>
    /// Loads the first tower that is not under fire with the ammunition that best suits what approaches it: against
    /// more slimes than armour the widest splash, against armour the best piercing, with nothing about the dearest
    /// rounds. Only when that beats what it has loaded; one tower a think.
    /// </summary>
    internal void LoadTowerAmmo(GameSimulation sim, View v)
    {
        foreach (Structure tower in v.Structures)
        {
            if (tower.Def.Kind != StructureKind.Defense || !tower.IsComplete || tower.Def.WeaponRef == null ||
                tower.Refit.TurretChangeLeft > 0 || tower.Refit.AmmoChangeLeft > 0)
            {
                continue;
            }

            List<AmmoDef> choices = SetTowerAmmoCommand.Choices(sim, tower);
            if (choices.Count == 0 || !ai.SizeUpThreat(sim, tower, out int slimes, out int armored))
                continue;
            Func<AmmoDef?, int> score = slimes > armored ? VsSlimes : armored == 0 ? AmmoRank : VsArmor;
            int best = int.MinValue;
            foreach (AmmoDef a in choices)
                best = Math.Max(best, score(a));
            if (score(tower.Ammo) >= best)
                continue;
            choices.RemoveAll(a => score(a) != best);
            int rank = int.MinValue;
            foreach (AmmoDef a in choices)
                rank = Math.Max(rank, AmmoRank(a));
            choices.RemoveAll(a => AmmoRank(a) != rank);
            AmmoDef pick = choices[sim.Random.NextInt(choices.Count)];
            ai.Issue(sim, new SetTowerAmmoCommand { StructureId = tower.Id, AmmoId = pick.Id });
            return;
        }
    }

    /// <summary>
    /// With an army of at least half a wave and mine turrets researched, arms one mine a think: unarmed mines first,
    /// then the cheapest gun. A far unarmed mine takes a sensor when one is affordable; otherwise a dearer gun.
    /// </summary>
    internal void ArmMines(GameSimulation sim, View v)
    {
        if (v.Army.Count < ai.WaveSize / 2 || !MineTurrets.Unlocked(sim.Data, v.Me))
            return;
        turretOrder.Clear();
        foreach (Structure s in v.Structures)
        {
            if (s.Def.TakesMineTurret && s.IsComplete && s.Refit.TurretChangeLeft <= 0 && s.Def.TurretTool == null)
                turretOrder.Add(s);
        }

        turretOrder.Sort(static (a, b) =>
        {
            bool aArmed = a.Def.TurretWeapon != null;
            bool bArmed = b.Def.TurretWeapon != null;
            if (aArmed != bArmed)
                return aArmed ? 1 : -1;
            int c = (a.Def.TurretWeapon?.Cost ?? 0).CompareTo(b.Def.TurretWeapon?.Cost ?? 0);
            return c != 0 ? c : a.Id.CompareTo(b.Id);
        });
        long radar = (long)RadarMineTiles * 256;
        foreach (Structure mine in turretOrder)
        {
            WeaponDef? current = mine.Def.TurretWeapon;
            List<MineTurrets.Fitting> fittings = MineTurrets.Choices(sim, mine);
            fittings.RemoveAll(f => v.Mineral < MineTurrets.Price(f) + TowerUpgradeReserve ||
                                    (current != null && (f.Weapon == null || f.Weapon.Cost <= current.Cost)));
            MineTurrets.Fitting? pick = null;
            if (current == null && mine.Position.DistanceSquaredTo(v.Base) > radar * radar &&
                fittings.Exists(static f => f.Tool != null))
            {
                fittings.RemoveAll(static f => f.Tool == null);
                pick = fittings[sim.Random.NextInt(fittings.Count)];
            }
            else
            {
                fittings.RemoveAll(static f => f.Tool != null);
                if (fittings.Count > 0)
                    pick = fittings[sim.Random.NextInt(fittings.Count)];
            }

            if (pick == null)
                continue;
            ai.Issue(sim, new SetMineTurretCommand { StructureId = mine.Id, FittingId = pick.Id });
            v.Mineral -= MineTurrets.Price(pick);
            return;
        }
    }
}
