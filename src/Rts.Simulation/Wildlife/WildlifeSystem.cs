namespace Rts.Simulation.Wildlife;

/// <summary>The wild creatures' behaviour around their homes. A match without creatures gives it nothing to do.</summary>
public sealed class WildlifeSystem : ISimSystem
{
    /// <summary>One step of the creatures' behaviour; until they think for themselves they keep the orders they have.</summary>
    public void Tick(GameSimulation sim)
    {
    }
}
