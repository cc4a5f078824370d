using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Economy;

/// <summary>A player's saved vehicle designs, in families of numbered versions.</summary>
[SavedIn(typeof(PlayerSave))]
public sealed partial class DesignLibrary
{
    /// <summary>Most entries of all families together (enforced by saving and research, not by the library).</summary>
    public const int MaxDesigns = 40;

    // Entry ids and family numbers come from one counter; a counter at or below one of them would hand it out again,
    // so a load ends it above every saved one. A missing entry, a design that can no longer be assembled, or an id
    // saved twice (which would let a rename or a removal hit another design) fails the load.
    [Saved(34, Name = "Designs", Complete = true, Unique = nameof(DesignEntry.Id), Twice = "Design {0} is saved twice.")]
    private readonly List<DesignEntry> entries = new();
    [Saved(32, Name = "DesignNextId", Counter = true, Above = ["entries.Id", "entries.Family"])]
    private int nextId = 1;

    /// <summary>The entries in the order added.</summary>
    public IReadOnlyList<DesignEntry> Entries => entries;

    /// <summary>The next id to hand out; entry ids and family numbers share it.</summary>
    public int NextId => nextId;

    /// <summary>Raised on every change, so that views can tell when to redraw.</summary>
    [Saved(33, Name = "DesignRevision", Counter = true)]
    public int Revision { get; private set; }

    /// <summary>The first entry with that id, or none.</summary>
    public DesignEntry? Get(int id)
    {
        foreach (DesignEntry entry in entries)
        {
            if (entry.Id == id)
                return entry;
        }

        return null;
    }

    /// <summary>The first entry of that family and version; none for family 0.</summary>
    public DesignEntry? Get(int family, int version)
    {
        if (family == 0)
            return null;
        foreach (DesignEntry entry in entries)
        {
            if (entry.Family == family && entry.Version == version)
                return entry;
        }

        return null;
    }

    /// <summary>The first entry whose design has the same components; none for no design.</summary>
    public DesignEntry? Find(UnitTemplateDef? design)
    {
        if (design == null)
            return null;
        foreach (DesignEntry entry in entries)
        {
            if (SameComponents(entry.Design, design))
                return entry;
        }

        return null;
    }

    /// <summary>
    /// The same template, or the same hull (with plating) and drivetrain and the same weapons and tools in the same
    /// order, definitions compared by identity.
    /// </summary>
    public static bool SameComponents(UnitTemplateDef a, UnitTemplateDef b)
    {
        if (ReferenceEquals(a, b))
            return true;
        if (a == null || b == null)
            return false;
        if (!ReferenceEquals(a.HullRef, b.HullRef) || !ReferenceEquals(a.DrivetrainRef, b.DrivetrainRef))
            return false;
        return SameList(a.WeaponRefs, b.WeaponRefs) && SameList(a.ToolRefs, b.ToolRefs);
    }

    /// <summary>The family's entry with the highest version (the first of equals), or none.</summary>
    public DesignEntry? Latest(int family)
    {
        DesignEntry? latest = null;
        foreach (DesignEntry entry in entries)
        {
            if (entry.Family == family && (latest == null || entry.Version > latest.Version))
                latest = entry;
        }

        return latest;
    }

    /// <summary>The family's latest entry when it is newer than the version given; none for family 0.</summary>
    public DesignEntry? UpgradeFor(int family, int version)
    {
        if (family == 0)
            return null;
        DesignEntry? latest = Latest(family);
        return latest != null && latest.Version > version ? latest : null;
    }

    /// <summary>Starts a new family with the design as its version 1.</summary>
    public DesignEntry AddFamily(UnitTemplateDef design, string name)
    {
        int id = checked(nextId++);
        var entry = new DesignEntry(id, id, 1, design, name);
        entries.Add(entry);
        Revision = checked(Revision + 1);
        return entry;
    }

    /// <summary>Adds the design as the next version of the family of <paramref name="of"/>, with its name and range class.</summary>
    public DesignEntry AddVersion(DesignEntry of, UnitTemplateDef design)
    {
        ArgumentNullException.ThrowIfNull(of);
        int highest = 0;
        foreach (DesignEntry entry in entries)
        {
            if (entry.Family == of.Family)
                highest = Math.Max(highest, entry.Version);
        }

        var added = new DesignEntry(checked(nextId++), of.Family, highest + 1, design, of.BaseName)
        {
            RangeSetting = of.RangeSetting,
        };
        entries.Add(added);
        Revision = checked(Revision + 1);
        return added;
    }

    /// <summary>Gives an entry new parts.</summary>
    public void Replace(DesignEntry entry, UnitTemplateDef design)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entry.Design = design ?? throw new ArgumentNullException(nameof(design));
        Revision = checked(Revision + 1);
    }

    /// <summary>
    /// Whether the player still uses the entry: a live unit of its family and version, or a queued production or refit
    /// entry with the same components.
    /// </summary>
    public static bool InUse(GameSimulation sim, int player, DesignEntry entry)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(entry);
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            Entity entity = all[i];
            if (entity.Owner != player || entity.IsDestroyed)
                continue;
            if (entity is Unit unit)
            {
                if (unit.DesignFamily == entry.Family && unit.DesignVersion == entry.Version)
                    return true;
            }
            else if (entity is Structure { Production: { } queue })
            {
                foreach (ProductionItem item in queue.Items)
                {
                    if (SameComponents(item.Design, entry.Design))
                        return true;
                }
            }
        }

        return false;
    }

    /// <summary>Renames every version of the family.</summary>
    public void Rename(int family, string name)
    {
        foreach (DesignEntry entry in entries)
        {
            if (entry.Family == family)
                entry.BaseName = name;
        }

        Revision = checked(Revision + 1);
    }

    /// <summary>Sets the entry's range class; choosing the automatic class stores none.</summary>
    public void SetRange(DesignEntry entry, DesignRole role)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entry.RangeSetting = role == entry.AutoRole ? null : role;
        Revision = checked(Revision + 1);
    }

    /// <summary>Removes the first entry with that id; false when there is none.</summary>
    public bool Remove(int id)
    {
        int index = entries.FindIndex(e => e.Id == id);
        if (index < 0)
            return false;
        entries.RemoveAt(index);
        Revision = checked(Revision + 1);
        return true;
    }

    /// <summary>Puts a saved library back: its entries in order, its id counter and its revision.</summary>
    public void Restore(IEnumerable<DesignEntry> saved, int savedNextId, int revision)
    {
        ArgumentNullException.ThrowIfNull(saved);
        entries.Clear();
        entries.AddRange(saved);
        nextId = savedNextId;
        Revision = revision;
    }

    /// <summary>Adds the id counter and every entry's numbers, design id and range setting to the state hash.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(nextId);
        hasher.Add(entries.Count);
        foreach (DesignEntry entry in entries)
        {
            hasher.Add(entry.Id);
            hasher.Add(entry.Family);
            hasher.Add(entry.Version);
            hasher.Add(entry.Design.Id);
            hasher.Add(entry.RangeSetting.HasValue ? (int)entry.RangeSetting.Value + 1 : 0);
        }
    }

    private static bool SameList<T>(IReadOnlyList<T> a, IReadOnlyList<T> b)
        where T : class
    {
        if (a.Count != b.Count)
            return false;
        for (int i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i], b[i]))
                return false;
        }

        return true;
    }
}
