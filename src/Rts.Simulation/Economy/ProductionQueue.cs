using SimCore;

namespace Rts.Simulation.Economy;

/// <summary>A factory's queue of units to build; only the head entry is worked on.</summary>
public sealed class ProductionQueue
{
    /// <summary>The entries in order; index 0 is the head.</summary>
    public readonly List<ProductionItem> Items = new();

    /// <summary>A gather point is set (never cleared once set).</summary>
    public bool HasGatherPoint;

    /// <summary>Where finished units are sent.</summary>
    public WorldPos GatherPoint;

    /// <summary>Why the head entry is not advancing: "population", "mineral", "blocked", or "".</summary>
    public string WaitingFor = string.Empty;

    /// <summary>The entries, read-only.</summary>
    public IReadOnlyList<ProductionItem> Queue => Items;

    /// <summary>Adds the entries and the gather point to the state hash.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(Items.Count);
        foreach (ProductionItem item in Items)
        {
            hasher.Add(item.Design.Id);
            hasher.Add(item.Paid);
            hasher.Add(item.Progress);
            hasher.Add(item.RefitUnitId);
        }

        hasher.Add(HasGatherPoint);
        hasher.Add(GatherPoint.X);
        hasher.Add(GatherPoint.Y);
    }
}
