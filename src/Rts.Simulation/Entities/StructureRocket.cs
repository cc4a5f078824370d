using Rts.Simulation.Data;
using Rts.Simulation.Save;

namespace Rts.Simulation.Entities;

/// <summary>A launch pad's rocket: the cargo it takes and has on board, and the rockets launched.</summary>
[SavedIn(typeof(StructureSave))]
public sealed partial class StructureRocket
{
    /// <summary>Rockets launched from this pad.</summary>
    [Saved(26, Hash = 0, Group = "Launches")]
    public int Launches;

    /// <summary>The pad takes mineral as cargo.</summary>
    [Saved(29, Hash = 0, Missing = true)]
    public bool LoadMineral;

    /// <summary>The pad takes gold as cargo.</summary>
    [Saved(30, Hash = 1, Missing = true)]
    public bool LoadGold;

    /// <summary>Mineral on board the rocket, whole units.</summary>
    [Saved(31, Hash = 2)]
    // Older files kept one cargo of one kind beside the two loads; the game writes none.
    [Saved(33, Name = "Cargo", Record = typeof(int))]
    [Saved(34, Name = "CargoLoaded", Record = typeof(int))]
    public int MineralLoaded;

    /// <summary>Gold on board the rocket, whole units.</summary>
    [Saved(32, Hash = 3)]
    public int GoldLoaded;

    /// <summary>Mineral and gold on board the rocket.</summary>
    public int CargoLoaded => MineralLoaded + GoldLoaded;

    partial void Captured(StructureSave saved)
    {
        saved.Cargo = 0;
        saved.CargoLoaded = 0;
    }

    // The one cargo of an older file goes on board with the load of its kind.
    partial void Restored(StructureSave saved, Snapshots.Resolver resolver)
    {
        if (saved.Cargo == (int)ResourceType.Mineral)
            MineralLoaded = Sum(saved.MineralLoaded, saved.CargoLoaded);
        else if (saved.Cargo == (int)ResourceType.Gold)
            GoldLoaded = Sum(saved.GoldLoaded, saved.CargoLoaded);
    }

    private static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
