namespace Rts.Simulation.Data;

/// <summary>A weapon's family: reload, heat and set-up rules, homing, ammunition fit and hazards follow from it.</summary>
public enum WeaponFamily
{
    Other = 0,
    MachineGun = 1,
    Rotary = 2,
    Cannon = 3,
    Rocket = 4,
    Flamer = 5,
    Mortar = 6,
    Artillery = 7,
}
