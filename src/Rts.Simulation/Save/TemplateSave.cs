namespace Rts.Simulation.Save;

/// <summary>A unit template by its parts: a template of the game data or a player's design.</summary>
[SaveRecord]
public sealed class TemplateSave
{
    /// <summary>The template's id.</summary>
    public string? Id;

    /// <summary>The hull's id; a plated hull has the derived "hull:plating" id.</summary>
    public string? Hull;

    /// <summary>The drivetrain's id.</summary>
    public string? Drivetrain;

    /// <summary>Weapon ids, in the template's weapon order.</summary>
    public List<string> Weapons = new();

    /// <summary>The tool ids joined by "+"; none without a tool.</summary>
    public string? Tool;
}
