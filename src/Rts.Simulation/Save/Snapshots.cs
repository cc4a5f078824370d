using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>
/// Turns a running simulation into a snapshot and builds a new, complete simulation back from one: same tick, same
/// generator state, same entity ids and the same pending commands in the same order.
/// </summary>
public static partial class Snapshots
{
    /// <summary>
    /// The towers of earlier versions, which became the one guard tower with a chosen turret: each old structure id
    /// with the turret weapon it stands for.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> OldTowers = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["rotary_tower"] = "wpn_rotary",
        ["cannon_tower"] = "wpn_cannon",
        ["mortar_tower"] = "wpn_mortar",
        ["rocket_tower"] = "wpn_rockets",
        ["flame_tower"] = "wpn_flamer",
        ["artillery_tower"] = "wpn_artillery",
    };

    /// <summary>The structure every old tower becomes.</summary>
    public const string GuardTower = "guard_tower";

    private static readonly HashSet<string> OldResearchIds = new(StringComparer.Ordinal)
    {
        "res_tower_rotary",
        "res_tower_cannon",
        "res_tower_mortar",
        "res_tower_rocket",
        "res_tower_flame",
        "res_tower_artillery",
    };

    /// <summary>Whether the id is the research of one of the old towers, which no longer exists.</summary>
    public static bool OldResearch(string? id) => id != null && OldResearchIds.Contains(id);

    /// <summary>The library's entries in library order, as saved designs.</summary>
    public static List<DesignSave> CaptureDesigns(DesignLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var saved = new List<DesignSave>(library.Entries.Count);
        CaptureAll(library.Entries, saved, static (entry, record) => entry.CaptureSaved(record));
        return saved;
    }

    /// <summary>
    /// Puts saved designs back into a player's library, keeping those the filter accepts (all without a filter).
    /// Designs that no longer resolve are skipped; the next id ends above every resolved saved id, kept or not, and
    /// the library's revision goes up by one.
    /// </summary>
    public static void RestoreDesigns(GameSimulation sim, DesignLibrary library, IEnumerable<DesignSave?>? saved,
        int nextId, Func<UnitTemplateDef, bool>? filter)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(library);
        var resolver = new Resolver(sim.Data, sim);
        var kept = new List<DesignEntry>();
        foreach (DesignSave? design in saved ?? [])
        {
            if (design == null)
                continue;
            DesignEntry entry;
            try
            {
                entry = DesignEntry.Made(design, resolver)!;
            }
            catch (SnapshotException)
            {
                continue;
            }

            nextId = Above(nextId, design.Id);
            if (filter == null || filter(entry.Design))
                kept.Add(entry);
        }

        library.Restore(kept, nextId, library.Revision + 1);
    }

    /// <summary>
    /// The flags packed eight to a byte: flag i is bit (i mod 8) of byte (i div 8), the least significant bit first.
    /// </summary>
    public static byte[] PackBits(IReadOnlyList<bool> flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        var bytes = new byte[(flags.Count + 7) / 8];
        for (int i = 0; i < flags.Count; i++)
        {
            if (flags[i])
                bytes[i >> 3] |= (byte)(1 << (i & 7));
        }

        return bytes;
    }

    /// <summary>
    /// Count flags unpacked from bytes packed by <see cref="PackBits"/>; flags beyond the bytes given stay false, and a
    /// count of 0 or less gives none.
    /// </summary>
    public static bool[] UnpackBits(byte[]? bytes, int count)
    {
        if (count <= 0)
            return [];
        var flags = new bool[count];
        int available = bytes == null ? 0 : (int)Math.Min(count, bytes.Length * 8L);
        for (int i = 0; i < available; i++)
            flags[i] = (bytes![i >> 3] & (1 << (i & 7))) != 0;
        return flags;
    }

    /// <summary>The tiles by row from the top, then from the left within a row: the order a map keyed by tiles is saved and hashed in.</summary>
    internal static TileCoord[] InRows(ICollection<TileCoord> tiles)
    {
        if (tiles.Count == 0)
            return [];
        var sorted = new TileCoord[tiles.Count];
        tiles.CopyTo(sorted, 0);
        Array.Sort(sorted, static (a, b) => a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.X.CompareTo(b.X));
        return sorted;
    }

    /// <summary>
    /// A definition's id as one number for the state hash (FNV-1a over its UTF-16 code units): stable across runs and
    /// platforms, unlike <see cref="string.GetHashCode()"/>.
    /// </summary>
    internal static int IdNumber(string? id)
    {
        uint hash = 2166136261;
        if (id != null)
        {
            foreach (char c in id)
            {
                hash ^= c;
                hash *= 16777619;
            }
        }

        return unchecked((int)hash);
    }
}
