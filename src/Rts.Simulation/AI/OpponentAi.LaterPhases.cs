namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    // The phases of the think that this commander does not play yet. Each keeps its place in the think's order so
    // that the spending order of a think stays as it will be once they act.

    /// <summary>Guards the gold the rival mines.</summary>
    internal void SecureGold(GameSimulation sim, View v)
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
