namespace Rts.Simulation.Orders;

/// <summary>Sends repair units to mend damaged vehicles.</summary>
public class RepairSystem : ISimSystem
{
    /// <summary>One tick of the system.</summary>
    public void Tick(GameSimulation sim)
    {
    }
}
