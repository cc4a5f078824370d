using SimCore;

namespace Rts.Simulation.Save;

/// <summary>One mission objective as the mission save keeps it.</summary>
[SaveRecord]
public sealed class ObjectiveSave
{
    /// <summary>Kind of objective.</summary>
    public ObjectiveKind Kind;

    /// <summary>The amount to reach.</summary>
    public int Target;

    /// <summary>The rival to eliminate, −1 when none.</summary>
    public int TargetPlayer = -1;

    /// <summary>Money paid on completion.</summary>
    public int Bonus;

    /// <summary>Done.</summary>
    public bool Completed;

    /// <summary>Tick it was done, −1 when not.</summary>
    public int CompletedTick = -1;

    /// <summary>It was done on an earlier visit.</summary>
    public bool DoneBefore;

    /// <summary>Item instance of the relic to recover.</summary>
    public int RelicInstance;

    /// <summary>Radius of the relic's hint circle, subunits.</summary>
    public int RelicRadius;

    /// <summary>Centre of the relic's hint circle.</summary>
    public WorldPos RelicArea;
}
