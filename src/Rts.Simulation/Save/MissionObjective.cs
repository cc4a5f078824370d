using System.Globalization;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>One objective of a mission: what to reach, the money it pays once, and whether it is done.</summary>
public sealed class MissionObjective
{
    internal MissionObjective(ObjectiveKind kind)
    {
        Kind = kind;
    }

    /// <summary>What the player must do.</summary>
    public ObjectiveKind Kind { get; internal set; }

    /// <summary>The amount to reach.</summary>
    public int Target { get; internal set; }

    /// <summary>The rival to defeat for <see cref="ObjectiveKind.EliminateRival"/>, else −1.</summary>
    public int TargetPlayer { get; internal set; } = -1;

    /// <summary>The money paid once at completion; 0 for an objective done before.</summary>
    public int Bonus { get; internal set; }

    /// <summary>The objective is done.</summary>
    public bool Completed { get; internal set; }

    /// <summary>The tick it was done, −1 until then.</summary>
    public int CompletedTick { get; internal set; } = -1;

    /// <summary>It was done on an earlier visit to this map and pays nothing again.</summary>
    public bool DoneBefore { get; internal set; }

    /// <summary>The item instance of the relic placed for a relic objective, 0 while none.</summary>
    public int RelicInstance { get; internal set; }

    /// <summary>The centre of the minimap's hint circle round the relic.</summary>
    public WorldPos RelicArea { get; internal set; }

    /// <summary>The radius of that circle, subunits.</summary>
    public int RelicRadius { get; internal set; }

    /// <summary>The key the profile keeps for an objective done, such as "EliminateRival:2" or "HuntSlimes:-1".</summary>
    public string Key => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", Kind, TargetPlayer);

    /// <summary>Adds the objective to the state hash, in the order the mission save keeps its fields.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add((int)Kind);
        hasher.Add(Target);
        hasher.Add(TargetPlayer);
        hasher.Add(Bonus);
        hasher.Add(Completed);
        hasher.Add(CompletedTick);
        hasher.Add(DoneBefore);
        hasher.Add(RelicInstance);
        hasher.Add(RelicRadius);
        hasher.Add(RelicArea.X);
        hasher.Add(RelicArea.Y);
    }
}
