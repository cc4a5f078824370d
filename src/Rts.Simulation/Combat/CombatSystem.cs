namespace Rts.Simulation.Combat;

/// <summary>Burns what is on fire, chooses targets and fires weapons.</summary>
public class CombatSystem : ISimSystem
{
    /// <summary>One tick of the system.</summary>
    public void Tick(GameSimulation sim)
    {
    }
}
