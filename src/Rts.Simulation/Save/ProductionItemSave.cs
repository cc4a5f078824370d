namespace Rts.Simulation.Save;

/// <summary>
/// One entry of a factory's production queue. Its members are declared on the entry (see
/// <see cref="SavedInAttribute"/>).
/// </summary>
[SaveRecord]
public sealed partial class ProductionItemSave
{
}
