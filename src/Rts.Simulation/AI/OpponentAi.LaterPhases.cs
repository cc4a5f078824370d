namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    // The phases of the think that this commander does not play yet. Each keeps its place in the think's order so
    // that the spending order of a think stays as it will be once they act.

    /// <summary>Guards the gold the rival mines.</summary>
    internal void SecureGold(GameSimulation sim, View v)
    {
    }

    /// <summary>Watches the enemy's army to adapt the rival's designs.</summary>
    internal void Observe(GameSimulation sim, View v)
    {
    }

    /// <summary>Scouts for the enemy's base.</summary>
    internal void FindEnemy(GameSimulation sim, View v)
    {
    }

    /// <summary>Keeps a unit patrolling the unseen map.</summary>
    internal void Patrol(GameSimulation sim, View v)
    {
    }

    /// <summary>Raids the enemy's economy.</summary>
    internal void Harass(GameSimulation sim, View v)
    {
    }

    /// <summary>Strikes at slime pools that threaten the base.</summary>
    internal void ClearThreatPools(GameSimulation sim, View v)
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

    /// <summary>Sends damaged army units home for repair.</summary>
    internal void RepairArmy(GameSimulation sim, View v)
    {
    }

    /// <summary>Puts the repair units to work.</summary>
    internal void UseRepairUnits(GameSimulation sim, View v)
    {
    }

    /// <summary>Gathers the army and launches attack waves.</summary>
    internal void CommandArmy(GameSimulation sim, View v)
    {
    }
}
