namespace Rts.Simulation.Save;

/// <summary>One pending command: its class's full name and its public fields as JSON text.</summary>
[SaveRecord]
public sealed class CommandSave
{
    /// <summary>The command class's full name, namespace included.</summary>
    public string? Type;

    /// <summary>The command written as JSON with the mission file's settings.</summary>
    public string? Json;
}
