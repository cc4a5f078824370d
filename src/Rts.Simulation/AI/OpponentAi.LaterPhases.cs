namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    // The phases of the think that this commander does not play yet. Each keeps its place in the think's order so
    // that the spending order of a think stays as it will be once they act.

    /// <summary>Watches the enemy's army to adapt the rival's designs.</summary>
    internal void Observe(GameSimulation sim, View v)
    {
    }

    /// <summary>Fits better tower turrets, then loads the tower ammunition that suits what comes.</summary>
    internal void UpgradeTowers(GameSimulation sim, View v)
    {
    }

    /// <summary>Fits turrets on the rival's mines.</summary>
    internal void ArmMines(GameSimulation sim, View v)
    {
    }

    /// <summary>Queues vehicles in the factories.</summary>
    internal void Produce(GameSimulation sim, View v)
    {
    }

    /// <summary>Starts research in idle labs.</summary>
    internal void Research(GameSimulation sim, View v)
    {
    }

    /// <summary>Sends units to be refitted to newer designs.</summary>
    internal void Refit(GameSimulation sim, View v)
    {
    }
}
