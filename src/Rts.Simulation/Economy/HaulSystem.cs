namespace Rts.Simulation.Economy;

/// <summary>Sends automatic transports to the mines that need them.</summary>
public class HaulSystem : ISimSystem
{
    /// <summary>One tick of the system.</summary>
    public void Tick(GameSimulation sim)
    {
    }
}
