namespace Rts.Simulation.Economy;

/// <summary>The rejection texts that several design commands share.</summary>
internal static class DesignCommands
{
    /// <summary>The entry named by the command has been removed.</summary>
    public const string NoLongerSaved = "that design is no longer in your designs.";

    /// <summary>Follows the design's name when a part is still locked by research.</summary>
    public const string NotResearched = " uses components that haven't been researched.";

    /// <summary>The library already holds an entry with the same parts.</summary>
    public static string AlreadySaved(DesignEntry entry) => "that design is already in your designs as " + entry.Name + ".";
}
