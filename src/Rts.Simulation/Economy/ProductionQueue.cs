using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Economy;

/// <summary>A factory's queue of units to build; only the head entry is worked on.</summary>
[SavedIn(typeof(StructureSave), Optional = true)]
public sealed partial class ProductionQueue
{
    /// <summary>The entries in order; index 0 is the head.</summary>
    [Saved(15, Name = "Production", Optional = true, Hash = 0)]
    public readonly List<ProductionItem> Items = new();

    /// <summary>A gather point is set (never cleared once set).</summary>
    [Saved(16, Hash = 1)]
    public bool HasGatherPoint;

    /// <summary>Where finished units are sent.</summary>
    [Saved(17, Hash = 2)]
    public WorldPos GatherPoint;

    /// <summary>Why the head entry is not advancing: "population", "mineral", "blocked", or "".</summary>
    [Saved(18)]
    public string WaitingFor = string.Empty;

    /// <summary>The entries, read-only.</summary>
    public IReadOnlyList<ProductionItem> Queue => Items;

    // Each entry is made again from its saved design and figures; a missing entry fails the load.
    partial void Restored(StructureSave saved, Snapshots.Resolver resolver)
    {
        Items.Clear();
        foreach (ProductionItemSave item in Snapshots.Listed(saved.Production, "Production"))
        {
            var entry = new ProductionItem(resolver.Template(item.Design), item.RefitUnitId, item.Family, item.Version, item.Cost,
                item.Work, item.PopulationSlots);
            entry.RestoreSaved(item);
            Items.Add(entry);
        }
    }
}
