using Rts.Simulation.Entities;

namespace Rts.Simulation.Combat;

/// <summary>
/// A gun's memory of the last target it was found able to hit from where its unit stands: in range, in its side's
/// sight and past every tower and wall. A unit holding an attack order asks that of its target twice a tick, in the
/// order step and again before its guns fire, and a standing battle asks the same on every tick. The answer stands
/// while nothing has moved, changed size, joined or left the list (so no tower has come), what the shooter's side
/// sees is as it was and the gun's reach is the same: only then is it taken without asking again. A tower destroyed
/// since only clears the way further, so it leaves a clear shot clear. Only a clear shot is remembered.
/// </summary>
internal static class ClearShot
{
    /// <summary>
    /// Whether the weapon was found able to hit the target, arc aside, with the world as it stands now and the reach
    /// and minimum reach given: then it still can, but for the target's standing and side, which the caller asks.
    /// </summary>
    public static bool Holds(GameSimulation sim, Entity shooter, WeaponState weapon, Entity target, long reach, int minReach) =>
        weapon.ClearShotMoves == sim.Entities.MoveCount && weapon.ClearShotTarget == target.Id
        && weapon.ClearShotReach == reach && weapon.ClearShotMinReach == minReach
        && weapon.ClearShotList == sim.EntityListVersion && weapon.ClearShotCount == sim.Entities.Count
        && weapon.ClearShotSight == sim.Visibility.SightVersion(shooter.Owner);

    /// <summary>Remembers that the weapon can hit the target, arc aside, with the world as it stands now.</summary>
    public static void Note(GameSimulation sim, Entity shooter, WeaponState weapon, Entity target, long reach, int minReach)
    {
        weapon.ClearShotTarget = target.Id;
        weapon.ClearShotReach = reach;
        weapon.ClearShotMinReach = minReach;
        weapon.ClearShotSight = sim.Visibility.SightVersion(shooter.Owner);
        weapon.ClearShotList = sim.EntityListVersion;
        weapon.ClearShotCount = sim.Entities.Count;
        weapon.ClearShotMoves = sim.Entities.MoveCount;
    }
}
