using Rts.Simulation.Data;
using Rts.Simulation.Save;

namespace Rts.Simulation.Economy;

/// <summary>One entry of a factory queue: a new unit of a design, or a refit of a unit to a design.</summary>
[SavedIn(typeof(ProductionItemSave), Lookups = false)]
public sealed partial class ProductionItem
{
    /// <summary>A new unit of the design: cost, work and population from the design's stats, not yet paid.</summary>
    public ProductionItem(UnitTemplateDef design)
    {
        ArgumentNullException.ThrowIfNull(design);
        UnitStats stats = design.Stats ?? throw new ArgumentException("Design '" + design.Id + "' has no unit stats.", nameof(design));
        Design = design;
        Cost = stats.Cost;
        Work = stats.BuildWork;
        PopulationSlots = stats.PopulationSlots;
    }

    /// <summary>
    /// A refit of unit <paramref name="unitId"/> from its current design to the newest version of its family; it
    /// costs the difference in price and takes the refit's work and any extra population slots.
    /// </summary>
    public ProductionItem(int unitId, UnitTemplateDef from, UnitTemplateDef to, int family, int version)
    {
        Design = to ?? throw new ArgumentNullException(nameof(to));
        RefitUnitId = unitId;
        Family = family;
        Version = version;
        Cost = RefitRules.Cost(from, to);
        Work = RefitRules.Work(from, to);
        PopulationSlots = RefitRules.PopulationSlots(from, to);
    }

    /// <summary>An entry with every value given, as a saved mission holds it; the restorer then sets paid and progress.</summary>
    public ProductionItem(UnitTemplateDef design, int refitUnitId, int family, int version, int cost, int work, int populationSlots)
    {
        Design = design ?? throw new ArgumentNullException(nameof(design));
        RefitUnitId = refitUnitId;
        Family = family;
        Version = version;
        Cost = cost;
        Work = work;
        PopulationSlots = populationSlots;
    }

    /// <summary>The design to build, or for a refit the design to refit to.</summary>
    [Saved(0, Record = typeof(TemplateSave), Hash = 0)]
    public UnitTemplateDef Design { get; }

    /// <summary>The cost has been taken from the owner's mineral.</summary>
    [Saved(1, Hash = 1)]
    public bool Paid { get; set; }

    /// <summary>Work units done, 0 .. <see cref="Work"/>.</summary>
    [Saved(2, Hash = 2)]
    public int Progress { get; set; }

    /// <summary>0 for a new unit; the id of the unit being refitted.</summary>
    [Saved(3, Hash = 3, Restored = false)]
    public int RefitUnitId { get; }

    /// <summary>For a refit, the design family the unit will carry; 0 for a new unit.</summary>
    [Saved(4, Restored = false)]
    public int Family { get; }

    /// <summary>For a refit, the design version the unit will carry; 0 for a new unit.</summary>
    [Saved(5, Restored = false)]
    public int Version { get; }

    /// <summary>Mineral, whole units.</summary>
    [Saved(6, Restored = false)]
    public int Cost { get; }

    /// <summary>Work units needed.</summary>
    [Saved(7, Restored = false)]
    public int Work { get; }

    /// <summary>Population slots the entry takes once paid.</summary>
    [Saved(8, Restored = false)]
    public int PopulationSlots { get; }

    /// <summary>The entry refits an existing unit.</summary>
    public bool IsRefit => RefitUnitId != 0;

    // The design is saved by its parts; a load makes the entry from its record and puts back its payment and progress.
    partial void Captured(ProductionItemSave saved) => saved.Design = Snapshots.CaptureTemplate(Design);
}
