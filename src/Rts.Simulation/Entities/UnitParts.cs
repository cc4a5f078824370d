namespace Rts.Simulation.Entities;

/// <summary>
/// A unit's parts, held in an object of their own rather than in the unit: the passes that walk every unit on every
/// tick read none of them, and the smaller unit lets more of a large army stay in a core's cache from one pass to
/// the next.
/// </summary>
internal sealed class UnitParts
{
    public UnitParts(Unit unit)
    {
        Cargo = new UnitCargo(unit);
        Slime = new UnitSlime(unit);
        Conditions = new UnitConditions(unit);
        Items = new UnitItems(unit);
        Wild = new UnitCreature(unit);
        Burrowing = new UnitBurrow(unit);
        All = [Cargo, Mining, Work, Wild, Healing, Hauling, Conditions, Slime, Items, Repair, Burrowing];
    }

    public readonly UnitCargo Cargo;

    public readonly UnitMining Mining = new();

    public readonly UnitWork Work = new();

    public readonly UnitHauling Hauling = new();

    public readonly UnitItems Items;

    public readonly UnitConditions Conditions;

    public readonly UnitCreature Wild;

    public readonly UnitSlime Slime;

    public readonly UnitHealing Healing = new();

    public readonly UnitRepair Repair = new();

    public readonly UnitBurrow Burrowing;

    /// <summary>Every part, in the order the snapshot walks them.</summary>
    public readonly IUnitPart[] All;
}
