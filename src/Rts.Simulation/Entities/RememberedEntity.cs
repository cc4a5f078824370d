using System.Diagnostics.CodeAnalysis;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>
/// Finding an entity by id through the one found for that id last time. An order or a gun keeps asking for the
/// same target tick after tick; while the remembered entity still bears the id and stands it is the answer, since
/// ids are never given twice and a destroyed entity stays destroyed, so the registry could answer with no other.
/// </summary>
internal static class RememberedEntity
{
    /// <summary>The live entity of the id, as <see cref="EntityRegistry{T}.TryGet"/> finds it; <paramref name="held"/> keeps it for next time.</summary>
    public static bool TryGet(EntityRegistry<Entity> entities, int id, ref Entity? held, [NotNullWhen(true)] out Entity? entity)
    {
        Entity? known = held;
        if (known != null && known.Id == id && !known.IsDestroyed)
        {
            entity = known;
            return true;
        }

        bool found = entities.TryGet(id, out entity);
        held = entity;
        return found;
    }
}
