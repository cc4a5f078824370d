using Rts.Simulation.Data;

namespace Rts.Simulation.Save;

/// <summary>
/// The records one capture of a running match fills, kept for the next capture so that the autosave every half
/// minute copies the match into the same objects instead of making new ones. A snapshot captured into the buffers
/// stays valid until the next capture into them; the match runner captures again only once the previous save has
/// been written.
/// </summary>
public sealed class SnapshotBuffers
{
    internal readonly List<EntitySave> Entities = new();
    internal readonly List<UnitSave> Units = new();
    internal readonly List<StructureSave> Structures = new();
    internal readonly List<ScenerySave> Sceneries = new();
    internal readonly List<ProjectileSave> Projectiles = new();
    internal readonly List<byte[]> Explored = new();

    // A template's record never changes, so every unit of one template shares one.
    internal readonly Dictionary<UnitTemplateDef, TemplateSave> Templates = new(ReferenceEqualityComparer.Instance);

    internal MapSave? Map;

    /// <summary>The next reused record of a pool, made when the pool has none left.</summary>
    internal static T Next<T>(List<T> pool, ref int used)
        where T : new()
    {
        if (used == pool.Count)
            pool.Add(new T());
        return pool[used++];
    }
}
