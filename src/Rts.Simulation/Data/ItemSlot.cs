namespace Rts.Simulation.Data;

/// <summary>Where on a unit an item goes.</summary>
public enum ItemSlot
{
    Turret = 0,
    Hull = 1,
}
