namespace Rts.Simulation.Orders;

/// <summary>Carries out every unit's current order.</summary>
public class OrderSystem : ISimSystem
{
    /// <summary>One tick of the system.</summary>
    public void Tick(GameSimulation sim)
    {
    }
}
