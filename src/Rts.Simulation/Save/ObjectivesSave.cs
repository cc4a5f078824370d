namespace Rts.Simulation.Save;

/// <summary>The mission objectives of one player and everybody's slime kills, as the mission save keeps them.</summary>
[SaveRecord]
public sealed class ObjectivesSave
{
    /// <summary>The player the objectives belong to.</summary>
    public int Player = -1;

    /// <summary>The objectives, in their order.</summary>
    public List<ObjectiveSave> Objectives = new();

    /// <summary>Slimes killed, one counter per player id.</summary>
    public List<int> SlimeKills = new();
}
