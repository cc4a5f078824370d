namespace Rts.Simulation.Economy;

/// <summary>Runs each base's energy, storage, income and per-structure work.</summary>
public class EconomySystem : ISimSystem
{
    /// <summary>One tick of the system.</summary>
    public void Tick(GameSimulation sim)
    {
    }
}
