using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.AI;

/// <summary>
/// A place in a rival commander's memory of its miners or its building sites: where one was seen last, or where one
/// was lost.
/// </summary>
[SaveRecord]
public sealed class MinerMarkSave
{
    /// <summary>The miner, site or builder seen there; unused for a loss.</summary>
    public int Id;

    /// <summary>The place.</summary>
    public WorldPos At;

    /// <summary>The tick of the loss; unused for a sighting.</summary>
    public int Tick;
}
