using System.Globalization;
using Rts.Simulation.Data;
using Rts.Simulation.Save;

namespace Rts.Simulation.Economy;

/// <summary>
/// One saved design of a player's library: a numbered version within a family. The mission file and the profile's
/// planet records save it alike; a load makes it anew, and fails for a design that can no longer be assembled.
/// </summary>
[SavedIn(typeof(DesignSave), Made = true)]
public sealed partial class DesignEntry
{
    /// <summary>Creates an entry with automatic range class.</summary>
    public DesignEntry(int id, int family, int version, UnitTemplateDef design, string baseName)
    {
        Id = id;
        Family = family;
        Version = version;
        Design = design ?? throw new ArgumentNullException(nameof(design));
        BaseName = baseName;
    }

    /// <summary>Unique id of the entry within its library.</summary>
    [Saved(0)]
    public int Id { get; }

    /// <summary>The id of the family's first entry; all versions share it.</summary>
    [Saved(1)]
    public int Family { get; }

    /// <summary>1 for a family's first entry, then 2, 3, …</summary>
    [Saved(2)]
    public int Version { get; }

    /// <summary>The parts.</summary>
    [Saved(3, Record = typeof(TemplateSave), Resolve = nameof(Snapshots.Resolver.Template))]
    public UnitTemplateDef Design { get; internal set; }

    /// <summary>The family's name, shared by all its versions.</summary>
    [Saved(4)]
    public string BaseName { get; internal set; }

    /// <summary>The player's range class; none means automatic.</summary>
    [Saved(5, Record = typeof(int))]
    public DesignRole? RangeSetting { get; set; }

    /// <summary>The base name for version 1, "{name} Mk {version}" from version 2 on.</summary>
    public string Name => Version <= 1
        ? BaseName
        : string.Format(CultureInfo.InvariantCulture, "{0} Mk {1}", BaseName, Version);

    /// <summary>The range class the weapons give.</summary>
    public DesignRole AutoRole => DesignRoles.Of(Design);

    /// <summary>Builder for a tool unit, else the player's range class, else the automatic one.</summary>
    public DesignRole Role => Design.IsToolUnit ? DesignRole.Builder : RangeSetting ?? AutoRole;
}
