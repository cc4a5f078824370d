using Rts.Simulation.Save;

namespace Rts.Simulation.Wildlife;

/// <summary>The slime shields as the mission save keeps them, declared on <see cref="SlimeShieldSystem"/>.</summary>
[SaveRecord]
public sealed partial class SlimeShieldSave
{
}
