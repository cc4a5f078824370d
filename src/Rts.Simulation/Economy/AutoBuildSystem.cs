namespace Rts.Simulation.Economy;

/// <summary>Hands idle builders the sites, repairs and marked structures near them.</summary>
public class AutoBuildSystem : ISimSystem
{
    /// <summary>One tick of the system.</summary>
    public void Tick(GameSimulation sim)
    {
    }
}
