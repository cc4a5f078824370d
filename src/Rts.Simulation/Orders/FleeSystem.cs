namespace Rts.Simulation.Orders;

/// <summary>Sends hit unarmed units home, or badly hurt ones to a factory for repair.</summary>
public class FleeSystem : ISimSystem
{
    /// <summary>One tick of the system.</summary>
    public void Tick(GameSimulation sim)
    {
    }
}
