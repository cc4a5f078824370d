using System.Globalization;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>One objective of a mission: what to reach, the money it pays once, and whether it is done.</summary>
[SavedIn(typeof(ObjectiveSave), Lookups = false)]
public sealed partial class MissionObjective
{
    internal MissionObjective(ObjectiveKind kind)
    {
        Kind = kind;
    }

    /// <summary>What the player must do.</summary>
    [Saved(0, Hash = 0)]
    public ObjectiveKind Kind { get; internal set; }

    /// <summary>The amount to reach.</summary>
    [Saved(1, Hash = 1)]
    public int Target { get; internal set; }

    /// <summary>The rival to defeat for <see cref="ObjectiveKind.EliminateRival"/>, else −1.</summary>
    [Saved(2, Hash = 2, Missing = -1)]
    public int TargetPlayer { get; internal set; } = -1;

    /// <summary>The money paid once at completion; 0 for an objective done before.</summary>
    [Saved(3, Hash = 3)]
    public int Bonus { get; internal set; }

    /// <summary>The objective is done.</summary>
    [Saved(4, Hash = 4)]
    public bool Completed { get; internal set; }

    /// <summary>The tick it was done, −1 until then.</summary>
    [Saved(5, Hash = 5, Missing = -1)]
    public int CompletedTick { get; internal set; } = -1;

    /// <summary>It was done on an earlier visit to this map and pays nothing again.</summary>
    [Saved(6, Hash = 6)]
    public bool DoneBefore { get; internal set; }

    /// <summary>The item instance of the relic placed for a relic objective, 0 while none.</summary>
    [Saved(7, Hash = 7)]
    public int RelicInstance { get; internal set; }

    /// <summary>The centre of the minimap's hint circle round the relic.</summary>
    [Saved(9, Hash = 9)]
    public WorldPos RelicArea { get; internal set; }

    /// <summary>The radius of that circle, subunits.</summary>
    [Saved(8, Hash = 8)]
    public int RelicRadius { get; internal set; }

    /// <summary>The key the profile keeps for an objective done, such as "EliminateRival:2" or "HuntSlimes:-1".</summary>
    public string Key => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", Kind, TargetPlayer);
}
