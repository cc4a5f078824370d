using System.Text.Json;
using Rts.Simulation.AI;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Save;

public static partial class Snapshots
{
    /// <summary>
    /// Copies the whole simulation between ticks. Nothing in the simulation changes, and the snapshot shares no
    /// changeable object with it, so it may be written out while the simulation runs on.
    /// </summary>
    public static SimSnapshot Capture(GameSimulation sim) => Capture(sim, new SnapshotBuffers());

    /// <summary>
    /// Copies the whole simulation between ticks into the records of an earlier capture into the same buffers, so
    /// a running match's saves make next to nothing new. The snapshot shares no changeable object with the
    /// simulation; it stays valid until the next capture into the buffers.
    /// </summary>
    public static SimSnapshot Capture(GameSimulation sim, SnapshotBuffers buffers)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(buffers);
        var snapshot = new SimSnapshot
        {
            Version = SimSnapshot.CurrentVersion,
            Tick = sim.CurrentTick,
            RandomState = sim.Random.State,
            PlayerCount = sim.PlayerCount,
            NextEntityId = sim.Entities.NextId,
            Map = CaptureMap(sim.Map, buffers),
            NextProjectileId = sim.Projectiles.NextId,
        };

        snapshot.Match = new MatchSave();
        sim.Match.CaptureSaved(snapshot.Match);
        snapshot.SlimeWaves = sim.SlimeWaves.CaptureState();
        snapshot.SlimeShields = sim.SlimeShields.CaptureState();
        snapshot.Hazards = sim.Hazards.CaptureState();
        snapshot.PointsOfInterest = sim.PointsOfInterest.CaptureState();
        snapshot.Items = sim.Items.CaptureState();
        snapshot.Objectives = sim.Objectives.Capture();

        FogOfWar fog = sim.Visibility.Fog;
        for (int player = 0; player < sim.PlayerCount; player++)
        {
            snapshot.Explored.Add(PackExplored(fog.Explored(player), buffers, player));
            snapshot.Players.Add(CapturePlayer(sim.Players[player]));
        }

        var counts = new PoolCounts();
        var all = sim.Entities.All;
        snapshot.Entities.Capacity = all.Count;
        for (int i = 0; i < all.Count; i++)
        {
            if (!all[i].IsDestroyed)
                snapshot.Entities.Add(CaptureEntity(all[i], buffers, ref counts));
        }

        foreach (Projectile p in sim.Projectiles.Active)
        {
            ProjectileSave saved = SnapshotBuffers.Next(buffers.Projectiles, ref counts.Projectiles);
            p.CaptureSaved(saved);
            snapshot.Projectiles.Add(saved);
        }

        foreach (GroundFire fire in sim.Projectiles.Fires)
        {
            var saved = new GroundFireSave();
            fire.CaptureSaved(saved);
            snapshot.GroundFires.Add(saved);
        }

        snapshot.NextGroundFireId = sim.Projectiles.NextFireId;

        foreach (OpponentAi ai in sim.Ai.Players)
            snapshot.Ai.Add(ai.CaptureState());
        var pending = new List<SimCommand<GameSimulation>>(sim.Commands.Count);
        sim.Commands.CopyPending(pending);
        foreach (SimCommand<GameSimulation> command in pending)
        {
            Type type = command.GetType();
            snapshot.Commands.Add(new CommandSave
            {
                Type = type.FullName,
                Json = JsonSerializer.Serialize(command, type, SnapshotJson.Settings),
            });
        }

        return snapshot;
    }

    /// <summary>A template as its id and parts, as a declared member saves it.</summary>
    internal static TemplateSave ToRecord(UnitTemplateDef template) => CaptureTemplate(template);

    /// <summary>A template as its id and parts.</summary>
    public static TemplateSave CaptureTemplate(UnitTemplateDef template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var saved = new TemplateSave
        {
            Id = template.Id,
            Hull = template.HullRef?.Id ?? template.Hull,
            Drivetrain = template.DrivetrainRef?.Id ?? template.Drivetrain,
            Tool = UnitTemplateDef.ToolSpec(template.ToolRefs),
        };
        foreach (WeaponDef weapon in template.WeaponRefs)
            saved.Weapons.Add(weapon.Id);
        return saved;
    }

    // The map's layers are copied byte for byte through a small table per layer: a terrain that stands twice in the
    // palette is saved under its last place there, a road type under its first, as the map grid itself numbers them.
    private static MapSave CaptureMap(MapGrid map, SnapshotBuffers buffers)
    {
        MapSave saved = buffers.Map ??= new MapSave();
        saved.Width = map.Width;
        saved.Height = map.Height;
        saved.Mirrored = map.Mirrored;
        saved.Palette.Clear();
        saved.RoadTypes.Clear();
        var terrainIndex = new Dictionary<TerrainTypeDef, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < map.Palette.Count; i++)
        {
            saved.Palette.Add(map.Palette[i].Id);
            terrainIndex[map.Palette[i]] = i;
        }

        Span<byte> terrainByte = stackalloc byte[256];
        for (int i = 0; i < map.Palette.Count; i++)
            terrainByte[i] = (byte)terrainIndex[map.Palette[i]];

        var roadIndex = new Dictionary<RoadDef, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < map.RoadTypes.Count; i++)
        {
            saved.RoadTypes.Add(map.RoadTypes[i].Id);
            roadIndex.TryAdd(map.RoadTypes[i], i + 1);
        }

        Span<byte> roadByte = stackalloc byte[256];
        for (int i = 0; i < map.RoadTypes.Count; i++)
            roadByte[i + 1] = (byte)roadIndex[map.RoadTypes[i]];

        int count = map.Width * map.Height;
        byte[] tiles = saved.Tiles?.Length == count ? saved.Tiles : new byte[count];
        byte[] roads = saved.Roads?.Length == count ? saved.Roads : new byte[count];
        ReadOnlySpan<byte> mapTiles = map.TileBytes;
        ReadOnlySpan<byte> mapRoads = map.RoadBytes;
        for (int i = 0; i < count; i++)
        {
            tiles[i] = terrainByte[mapTiles[i]];
            roads[i] = roadByte[mapRoads[i]];
        }

        ReadOnlySpan<int> corners = map.Heights.Values;
        int[] heights = saved.Heights?.Length == corners.Length ? saved.Heights : new int[corners.Length];
        corners.CopyTo(heights);

        saved.Tiles = tiles;
        saved.Roads = roads;
        saved.Heights = heights;
        return saved;
    }

    // The explored flags packed eight to a byte into the player's reused array.
    private static byte[] PackExplored(ReadOnlySpan<bool> flags, SnapshotBuffers buffers, int player)
    {
        int length = (flags.Length + 7) / 8;
        while (buffers.Explored.Count <= player)
            buffers.Explored.Add([]);
        byte[] bytes = buffers.Explored[player];
        if (bytes.Length != length)
            buffers.Explored[player] = bytes = new byte[length];
        else
            Array.Clear(bytes);
        for (int i = 0; i < flags.Length; i++)
        {
            if (flags[i])
                bytes[i >> 3] |= (byte)(1 << (i & 7));
        }

        return bytes;
    }

    private static TemplateSave SharedTemplate(UnitTemplateDef template, SnapshotBuffers buffers)
    {
        if (!buffers.Templates.TryGetValue(template, out TemplateSave? saved))
            buffers.Templates[template] = saved = CaptureTemplate(template);
        return saved;
    }

    // How many records of each pool this capture has taken.
    private struct PoolCounts
    {
        public int Entities;
        public int Units;
        public int Structures;
        public int Sceneries;
        public int Projectiles;
    }

    private static PlayerSave CapturePlayer(PlayerState player)
    {
        var saved = new PlayerSave();
        player.CaptureSaved(saved);
        return saved;
    }

    // Every field of a reused record is set on every capture, so nothing of the entity it held before stays.
    private static EntitySave CaptureEntity(Entity entity, SnapshotBuffers buffers, ref PoolCounts counts)
    {
        EntitySave saved = SnapshotBuffers.Next(buffers.Entities, ref counts.Entities);
        entity.CaptureSaved(saved);
        saved.Unit = null;
        saved.Structure = null;
        saved.Scenery = null;
        switch (entity)
        {
            case Unit unit:
                saved.Unit = CaptureUnit(unit, SnapshotBuffers.Next(buffers.Units, ref counts.Units), buffers);
                break;
            case Structure structure:
                saved.Structure = CaptureStructure(structure, SnapshotBuffers.Next(buffers.Structures, ref counts.Structures));
                break;
            case Scenery scenery:
                saved.Scenery = SnapshotBuffers.Next(buffers.Sceneries, ref counts.Sceneries);
                scenery.CaptureSaved(saved.Scenery);
                break;
        }

        return saved;
    }

    private static UnitSave CaptureUnit(Unit unit, UnitSave saved, SnapshotBuffers buffers)
    {
        saved.Template = SharedTemplate(unit.Template, buffers);
        unit.CaptureSaved(saved);
        foreach (IUnitPart part in unit.Parts)
            part.Capture(saved);
        return saved;
    }

    internal static void CaptureOrders(IReadOnlyList<Order> orders, List<OrderSave> saved) =>
        CaptureAll(orders, saved, static (order, record) =>
        {
            record.Type = order.Type;
            record.Target = order.Target;
            record.TargetId = order.TargetId;
        });

    /// <summary>Makes a reused list of records one per item, reusing the records it holds, each captured by its item.</summary>
    internal static void CaptureAll<TItem, TSave>(IReadOnlyList<TItem> items, List<TSave> saved, Action<TItem, TSave> capture)
        where TSave : new()
    {
        if (saved.Count > items.Count)
            saved.RemoveRange(items.Count, saved.Count - items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            if (i == saved.Count)
                saved.Add(new TSave());
            capture(items[i], saved[i]);
        }
    }

    private static StructureSave CaptureStructure(Structure structure, StructureSave saved)
    {
        structure.CaptureSaved(saved);
        return saved;
    }
}
