namespace Rts.Simulation.Save;

/// <summary>
/// One entity: the values every entity has, and exactly one details record for its kind; reading goes by which
/// details record is present. Its members are declared where the entity keeps them (see <see cref="SavedInAttribute"/>).
/// </summary>
[SaveRecord]
public sealed partial class EntitySave
{
}
