using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>The state hash of one entity on its own.</summary>
internal static class EntitiesHash
{
    public static uint Of(Entity entity)
    {
        var hasher = new StateHasher();
        entity.AddToHash(ref hasher);
        return hasher.Hash;
    }
}
