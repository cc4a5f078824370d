namespace Rts.Simulation.Save;

/// <summary>One player's state inside the mission: stocks, flags, research, bonuses, economy figures and designs.</summary>
[SaveRecord]
public sealed partial class PlayerSave
{
}
