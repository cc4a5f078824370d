using System.Globalization;
using System.Text.Json;
using Rts.Simulation.AI;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Simulation.Save;

public static partial class Snapshots
{
    /// <summary>
    /// Builds a new simulation, fully set up, from a snapshot. A snapshot that can't be rebuilt raises
    /// <see cref="SnapshotException"/>; the partly built simulation is then dropped and nothing else was touched.
    /// </summary>
    public static GameSimulation Restore(GameData data, SimSnapshot? snapshot)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (snapshot == null)
            throw new SnapshotException("no saved game.");
        if (snapshot.Version != SimSnapshot.CurrentVersion)
        {
            throw new SnapshotException(string.Format(CultureInfo.InvariantCulture,
                "saved with format {0}; this version reads {1}.", snapshot.Version, SimSnapshot.CurrentVersion));
        }

        CheckCounters(snapshot);
        try
        {
            return Rebuild(data, snapshot);
        }
        catch (SavedStateException e)
        {
            // A kernel's refusal of a saved value says what is wrong in the game's own words.
            throw new SnapshotException(e.Message, e);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or KeyNotFoundException
                                      or OverflowException or InvalidDataException)
        {
            // The kernel's own refusals (a taken id, a map or player count out of range, an unknown tool) say what
            // is wrong with the records; the player sees them as a damaged save.
            throw new SnapshotException(SnapshotJson.DamagedReason + e.Message, e);
        }
    }

    // The clock and the id counters of a save must leave a continued match room to count on: a value past
    // SimSnapshot.MaxCounter would wrap round during play into a save that can't be loaded.
    private static void CheckCounters(SimSnapshot snapshot)
    {
        CheckCounter("Tick", snapshot.Tick);
        CheckCounter("NextEntityId", snapshot.NextEntityId);
        CheckCounter("NextProjectileId", snapshot.NextProjectileId);
        CheckCounter("NextGroundFireId", snapshot.NextGroundFireId);
        if (snapshot.Items != null)
            ItemSystem.CheckCounters(snapshot.Items);
        foreach (PlayerSave? player in snapshot.Players ?? [])
        {
            if (player != null)
                DesignLibrary.CheckCounters(player);
        }
    }

    internal static void CheckCounter(string name, int value)
    {
        if (value > SimSnapshot.MaxCounter)
        {
            throw new SnapshotException(string.Format(CultureInfo.InvariantCulture,
                "the saved {0} of {1} is out of range.", name, value));
        }
    }

    private static GameSimulation Rebuild(GameData data, SimSnapshot snapshot)
    {
        MapGrid map = RestoreMap(data, snapshot.Map);
        var sim = new GameSimulation(data, map, snapshot.PlayerCount, 0, 0, 0);
        var resolver = new Resolver(data, sim);
        sim.RestoreClock(snapshot.Tick);
        sim.Random.Restore(snapshot.RandomState);

        List<PlayerSave> players = Listed(snapshot.Players, "Players");
        if (players.Count < sim.PlayerCount)
        {
            throw new SnapshotException(string.Format(CultureInfo.InvariantCulture,
                "the save holds {0} players of {1}.", players.Count, sim.PlayerCount));
        }

        List<byte[]> explored = Listed(snapshot.Explored, "Explored");
        for (int player = 0; player < sim.PlayerCount; player++)
        {
            sim.Players[player].RestoreSaved(players[player], resolver);
            if (player < explored.Count)
                sim.Visibility.Fog.RestoreExplored(player, UnpackBits(explored[player], map.Width * map.Height));
        }

        foreach (EntitySave entity in Listed(snapshot.Entities, "Entities"))
            sim.RestoreEntity(RestoreEntity(resolver, entity), entity.Id);
        sim.Entities.RestoreNextId(snapshot.NextEntityId);

        var shots = new List<Projectile>();
        foreach (ProjectileSave p in Listed(snapshot.Projectiles, "Projectiles"))
            shots.Add(RestoreProjectile(resolver, p));
        sim.Projectiles.Restore(shots, snapshot.NextProjectileId);
        var fires = new List<GroundFire>();
        foreach (GroundFireSave saved in Listed(snapshot.GroundFires, "GroundFires"))
        {
            var fire = new GroundFire();
            fire.RestoreSaved(saved, resolver);
            fires.Add(fire);
        }

        sim.Projectiles.RestoreFires(fires, snapshot.NextGroundFireId);

        RestoreWorldSystems(resolver, snapshot);

        sim.Ai.Clear();
        foreach (AiSave ai in Listed(snapshot.Ai, "Ai"))
        {
            Known(ai.Difficulty, "AI difficulty");
            Known(ai.Personality, "AI personality");
            sim.Ai.Add(OpponentAi.RestoreState(ai));
            sim.CapAiResearch(ai.Player);
        }

        foreach (CommandSave command in Listed(snapshot.Commands, "Commands"))
        {
            SimCommand<GameSimulation> restored = RestoreCommand(command);
            if (!sim.IssueAt(restored, Math.Max(sim.CurrentTick, restored.Tick)))
                throw new InvalidOperationException("A saved command could not be queued.");
        }

        sim.CompleteSetup();
        return sim;
    }

    /// <summary>Builds the map grid of a saved map.</summary>
    private static MapGrid RestoreMap(GameData data, MapSave? saved)
    {
        if (saved == null || saved.Tiles == null || saved.Width < 1 || saved.Height < 1 ||
            saved.Tiles.Length != (long)saved.Width * saved.Height)
        {
            throw new SnapshotException("the map is missing or damaged.");
        }

        var palette = new List<TerrainTypeDef>();
        foreach (string? id in saved.Palette ?? [])
        {
            if (!data.TerrainTypes.TryGet(id, out TerrainTypeDef? terrain))
                throw new SnapshotException("unknown terrain '" + id + "'.");
            palette.Add(terrain);
        }

        var map = new MapGrid(saved.Width, saved.Height, palette) { Mirrored = saved.Mirrored };
        int corners = (saved.Width + 1) * (saved.Height + 1);
        if (saved.Heights == null || saved.Heights.Length < corners ||
            (saved.Roads != null && saved.Roads.Length != saved.Tiles.Length))
        {
            throw new SnapshotException("the map is missing or damaged.");
        }

        for (int y = 0; y < map.Height; y++)
        {
            for (int x = 0; x < map.Width; x++)
            {
                var tile = new TileCoord(x, y);
                int index = saved.Tiles[map.TileIndex(tile)];
                if (index >= palette.Count)
                    throw new SnapshotException("the map is damaged.");
                map.SetTerrain(tile, palette[index]);
            }
        }

        for (int vy = 0; vy <= map.Height; vy++)
        {
            for (int vx = 0; vx <= map.Width; vx++)
                map.SetVertexHeight(vx, vy, saved.Heights[vy * (map.Width + 1) + vx]);
        }

        map.SetRoadTypes(data.Roads.All);
        if (saved.Roads != null)
        {
            List<string> roadTypes = saved.RoadTypes ?? [];
            for (int i = 0; i < saved.Roads.Length; i++)
            {
                int n = saved.Roads[i];
                if (n == 0)
                    continue;
                string? id = n <= roadTypes.Count ? roadTypes[n - 1] : string.Empty;
                if (!data.Roads.TryGet(id, out RoadDef? road))
                    throw new SnapshotException("unknown road '" + id + "'.");
                map.SetRoad(new TileCoord(i % map.Width, i / map.Width), road);
            }
        }

        return map;
    }


    private static Projectile RestoreProjectile(Resolver resolver, ProjectileSave saved)
    {
        var shot = new Projectile();
        shot.RestoreSaved(saved, resolver);
        return shot;
    }

    // A counter raised above a number it handed out, while there is room above it.
    internal static int Above(int next, int id) => id >= next && id < int.MaxValue ? id + 1 : next;

    // A list whose items no two may share a key: a key given twice refuses the whole record.
    internal static void Unique<T>(List<T> items, Func<T, int> key, string twice)
    {
        var seen = new HashSet<int>();
        foreach (T item in items)
        {
            if (!seen.Add(key(item)))
                throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, twice, key(item)));
        }
    }

    // A list of the records with no missing entries; a missing list reads as an empty one.
    internal static List<T> Listed<T>(List<T>? list, string name)
    {
        if (list == null)
            return [];
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == null)
                throw new SnapshotException(string.Format(CultureInfo.InvariantCulture, "entry {0} of {1} is missing.", i, name));
        }

        return list;
    }

    // A saved enumeration value the game knows; a number beyond the enumeration would steer the rules off their cases.
    internal static T Known<T>(T value, string what)
        where T : struct, Enum =>
        SavedStateException.Unknown(value, what) is { } reason ? throw new SnapshotException(reason) : value;
}
