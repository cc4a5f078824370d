using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>
/// Loads a finished tower with special ammunition, or back with the standard rounds: free, but the tower does not
/// fire while the change runs.
/// </summary>
public sealed class SetTowerAmmoCommand : StructureCommand
{
    /// <summary>Ticks an ammunition change takes.</summary>
    public const int ChangeTicks = 100;

    /// <summary>The ammunition to load; null or empty for the standard rounds.</summary>
    public string? AmmoId;

    /// <summary>
    /// The ammunition the tower may load: what fits its plain gun, in data order, that the owner has and that the
    /// tower's gun can take. Empty unless it is a tower with a gun of a player.
    /// </summary>
    public static List<AmmoDef> Choices(GameSimulation sim, Structure tower)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(tower);
        var list = new List<AmmoDef>();
        if (!SetTowerTurretCommand.IsTowerWithGun(tower) || tower.Owner < 0 || tower.Owner >= sim.PlayerCount)
            return list;
        PlayerState owner = sim.Players[tower.Owner];
        foreach (AmmoDef ammo in sim.Data.AmmoFor(tower.Def.WeaponRef!.BaseWeapon))
        {
            if (owner.IsAvailable(ammo) && tower.Def.WeaponWith(sim.Data, ammo) != null)
                list.Add(ammo);
        }

        return list;
    }

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        Structure? tower = Resolve(sim, true);
        if (tower == null)
            return;
        if (!SetTowerTurretCommand.IsTowerWithGun(tower))
        {
            sim.RejectCommand(this, tower.Def.Name + " has no gun to load.");
            return;
        }

        AmmoDef? ammo = null;
        if (!string.IsNullOrEmpty(AmmoId))
        {
            ammo = Choices(sim, tower).Find(a => string.Equals(a.Id, AmmoId, StringComparison.Ordinal));
            if (ammo == null)
            {
                sim.RejectCommand(this, tower.Def.Name + " can't load " + RejectionText.Quoted(AmmoId) + " (not researched, or it doesn't fit the gun).");
                return;
            }
        }

        // The ammunition already loaded changes nothing, and a running turret change does not block a reload.
        if (ReferenceEquals(ammo, tower.Ammo))
            return;
        tower.LoadAmmo(sim.Data, ammo);
        tower.Refit.AmmoChangeLeft = ChangeTicks;
    }
}
