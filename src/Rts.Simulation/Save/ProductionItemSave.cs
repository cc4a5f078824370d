namespace Rts.Simulation.Save;

/// <summary>One entry of a factory's production queue.</summary>
[SaveRecord]
public sealed class ProductionItemSave
{
    /// <summary>What is produced.</summary>
    public TemplateSave? Design;

    /// <summary>The item is paid for.</summary>
    public bool Paid;

    /// <summary>Work done.</summary>
    public int Progress;

    /// <summary>Unit being refitted; 0 for a new unit.</summary>
    public int RefitUnitId;

    /// <summary>Design family.</summary>
    public int Family;

    /// <summary>Design version.</summary>
    public int Version;

    /// <summary>Price.</summary>
    public int Cost;

    /// <summary>Work needed.</summary>
    public int Work;

    /// <summary>Population slots the item takes.</summary>
    public int PopulationSlots;
}
