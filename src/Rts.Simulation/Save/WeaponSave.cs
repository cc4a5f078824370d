namespace Rts.Simulation.Save;

/// <summary>
/// One weapon's run-time state; its weapon and mount follow from the owner's definition. Its members are declared
/// on the weapon's state (see <see cref="SavedInAttribute"/>).
/// </summary>
[SaveRecord]
public sealed partial class WeaponSave
{
}
