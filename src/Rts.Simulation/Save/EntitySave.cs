using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>One entity: the values every entity has, and exactly one details record for its kind.</summary>
[SaveRecord]
public sealed class EntitySave
{
    /// <summary>The entity's id; it gets the same id back.</summary>
    public int Id;

    /// <summary>The entity's kind; reading goes by which details record is present.</summary>
    public EntityKind Kind;

    /// <summary>Owning player or a negative owner code; scenery takes its owner from its definition.</summary>
    public int Owner;

    /// <summary>Position in subunits.</summary>
    public WorldPos Position;

    /// <summary>Health.</summary>
    public int Health;

    /// <summary>Maximum health.</summary>
    public int MaxHealth;

    /// <summary>Burn ticks left.</summary>
    public int BurnTicks;

    /// <summary>Burn damage per tick, thousandths.</summary>
    public int BurnMilliPerTick;

    /// <summary>The player credited with the burn.</summary>
    public int BurnOwner;

    /// <summary>Burn damage carried over, thousandths.</summary>
    public int BurnCarryMilli;

    /// <summary>Details of a unit.</summary>
    public UnitSave? Unit;

    /// <summary>Details of a structure.</summary>
    public StructureSave? Structure;

    /// <summary>Details of scenery.</summary>
    public ScenerySave? Scenery;
}
