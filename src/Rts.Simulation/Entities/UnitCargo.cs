using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>The load a miner or transport has on board.</summary>
public sealed class UnitCargo : IUnitPart
{
    private readonly Unit unit;

    /// <summary>An empty hold of the unit, which keeps the amount on board.</summary>
    internal UnitCargo(Unit unit) => this.unit = unit;

    /// <summary>The load on board is on its way to be delivered.</summary>
    public bool CarriedDelivering;

    /// <summary>Resource on board, whole units; held by the unit itself, whose speed reads it on every step of a walk.</summary>
    public int Carried
    {
        get => unit.CargoCarried;
        set => unit.CargoCarried = value;
    }

    /// <summary>What <see cref="Carried"/> is.</summary>
    public ResourceType CarriedType;

    internal void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(CarriedDelivering);
        hasher.Add(Carried);
        hasher.Add((int)CarriedType);
    }

    void IUnitPart.Capture(UnitSave saved)
    {
        saved.Carried = Carried;
        saved.CarriedType = CarriedType;
        saved.CarriedDelivering = CarriedDelivering;
    }

    void IUnitPart.Restore(UnitSave saved, Unit unit, Snapshots.Resolver resolver)
    {
        Carried = saved.Carried;
        CarriedDelivering = saved.CarriedDelivering;
        CarriedType = Snapshots.Known(saved.CarriedType, "resource");
    }
}
