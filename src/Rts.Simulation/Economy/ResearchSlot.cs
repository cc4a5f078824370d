using Rts.Simulation.Data;
using SimCore;

namespace Rts.Simulation.Economy;

/// <summary>A lab's one research topic in progress.</summary>
public sealed class ResearchSlot
{
    /// <summary>The topic under research; none when idle.</summary>
    public ResearchDef? Topic;

    /// <summary>The topic's cost has been taken from the owner's mineral.</summary>
    public bool Paid;

    /// <summary>Work units done, compared with the topic's research work.</summary>
    public int Progress;

    /// <summary>The tick at which it was paid; −1 when not started.</summary>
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

    /// <summary>Adds the topic id, payment, progress and start tick to the state hash.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(Topic?.Id);
        hasher.Add(Paid);
        hasher.Add(Progress);
        hasher.Add(StartedTick);
    }
}
