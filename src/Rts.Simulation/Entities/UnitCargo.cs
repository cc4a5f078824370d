using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>The load a miner or transport has on board.</summary>
[SavedIn(typeof(UnitSave))]
public sealed partial class UnitCargo : IUnitPart
{
    private readonly Unit unit;

    /// <summary>An empty hold of the unit, which keeps the amount on board.</summary>
    internal UnitCargo(Unit unit) => this.unit = unit;

    /// <summary>The load on board is on its way to be delivered.</summary>
    [Saved(23, Hash = 0)]
    public bool CarriedDelivering;

    /// <summary>Resource on board, whole units; held by the unit itself, whose speed reads it on every step of a walk.</summary>
    [Saved(17, Hash = 1)]
    public int Carried
    {
        get => unit.CargoCarried;
        set => unit.CargoCarried = value;
    }

    /// <summary>What <see cref="Carried"/> is.</summary>
    [Saved(18, Hash = 2, Known = "resource")]
    public ResourceType CarriedType;
}
