using Rts.Simulation.Save;

namespace Rts.Simulation.Wildlife;

/// <summary>
/// The slime waves as the mission save keeps them: sites, timers, tuning and threat. Its members are declared on the
/// waves (see <see cref="SavedInAttribute"/>).
/// </summary>
[SaveRecord]
public sealed partial class SlimeWaveSave
{
}
