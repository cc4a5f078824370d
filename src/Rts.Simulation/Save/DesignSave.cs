namespace Rts.Simulation.Save;

/// <summary>One entry of a player's design library.</summary>
[SaveRecord]
public sealed class DesignSave
{
    /// <summary>The entry's id in the library.</summary>
    public int Id;

    /// <summary>The design family.</summary>
    public int Family;

    /// <summary>The version within the family.</summary>
    public int Version;

    /// <summary>The design's parts.</summary>
    public TemplateSave? Design;

    /// <summary>The design's base name.</summary>
    public string? BaseName;

    /// <summary>The chosen range class as a number; −1 for the automatic one.</summary>
    public int RangeSetting = -1;
}
