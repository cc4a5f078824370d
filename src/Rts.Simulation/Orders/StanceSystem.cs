namespace Rts.Simulation.Orders;

/// <summary>Lets idle armed units act by the fighting role of their design.</summary>
public class StanceSystem : ISimSystem
{
    /// <summary>One tick of the system.</summary>
    public void Tick(GameSimulation sim)
    {
    }
}
