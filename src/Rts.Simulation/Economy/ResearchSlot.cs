using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Economy;

/// <summary>A lab's one research topic in progress.</summary>
[SavedIn(typeof(StructureSave), Optional = true)]
public sealed partial class ResearchSlot
{
    /// <summary>The topic under research; none when idle.</summary>
    [Saved(19, Name = "ResearchTopic", Resolve = nameof(Snapshots.Resolver.CurrentResearch), Hash = 0)]
    public ResearchDef? Topic;

    /// <summary>The topic's cost has been taken from the owner's mineral.</summary>
    [Saved(20, Name = "ResearchPaid", Hash = 1)]
    public bool Paid;

    /// <summary>Work units done, compared with the topic's research work.</summary>
    [Saved(21, Name = "ResearchProgress", Hash = 2)]
    public int Progress;

    /// <summary>The tick at which it was paid; −1 when not started.</summary>
    [Saved(22, Name = "ResearchStartedTick", Missing = -1, Hash = 3)]
    public int StartedTick = -1;

    /// <summary>A topic is set.</summary>
    public bool IsBusy => Topic != null;

    /// <summary>Makes the lab idle.</summary>
    public void Clear()
    {
        Topic = null;
        Paid = false;
        Progress = 0;
        StartedTick = -1;
    }

    // A lab saved without a topic, or with one of the old towers' research, which no longer exists, is idle.
    partial void Restored(StructureSave saved, Snapshots.Resolver resolver)
    {
        if (Topic == null)
            Clear();
    }
}
