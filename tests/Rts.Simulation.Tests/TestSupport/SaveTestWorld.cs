using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A small still world on the game's own data with one of everything a snapshot holds: player 0's command post, lab
/// (researching), factory (with a queued scout), guard tower and launch pad; player 1's scout with orders, a path and
/// an item in each slot; a sized, two-eyed slime raiding from its pool; a tree, a mineral vein, a rock, a shot in
/// flight, a burning patch and a queued command. The players' things stand in the lower left, so the upper right
/// corner stays unseen.
/// </summary>
internal static class SaveTestWorld
{
    public const int Size = 16;

    /// <summary>A tile nobody sees at the start.</summary>
    public static readonly TileCoord FarTile = new(15, 15);

    public static GameData Data => AssetsCoreData.Data;

    public static GameSimulation Create()
    {
        GameData data = Data;
        var map = new MapGrid(Size, Size, [data.TerrainTypes.Get("grass"), data.TerrainTypes.Get("dirt")]);
        map.SetTerrain(new TileCoord(4, 4), data.TerrainTypes.Get("dirt"));
        map.SetVertexHeight(3, 2, 40);
        var sim = new GameSimulation(data, map, 2, 7, 1000, 100);
        map.SetRoad(new TileCoord(4, 0), data.Roads.Get("road_asphalt"));

        Structure Place(string id, int x, int y) =>
            sim.TryPlaceStructure(data.Structures.Get(id), 0, new TileCoord(x, y), true, out Structure? s, out string? error)
                ? s
                : throw new InvalidOperationException(error);

        Place("command_center", 0, 0);
        Structure lab = Place("research_lab", 4, 1);
        Structure factory = Place("factory", 0, 4);
        Place("guard_tower", 4, 4);
        Place("launch_pad", 6, 1);
        lab.Research!.Topic = data.Research.Get("res_mining");
        lab.Research.Paid = true;
        lab.Research.Progress = 12;
        lab.Research.StartedTick = 0;
        factory.Production!.Items.Add(new ProductionItem(data.Templates.Get("tpl_scout")) { Paid = true, Progress = 3 });

        foreach ((string id, int x, int y) in new[] { ("tree", 9, 12), ("mineral_vein", 12, 3), ("rock_mineral", 8, 8) })
        {
            if (!sim.TryPlaceScenery(data.Scenery.Get(id), new TileCoord(x, y), out _, out string? error, 3000, 80))
                throw new InvalidOperationException(error);
        }

        if (!sim.TrySpawnUnit(data.Templates.Get("tpl_scout"), 1, new TileCoord(3, 8).Center, 45, out Unit? scout, out string? why))
            throw new InvalidOperationException(why);
        scout.Orders.Add(Order.Move(new TileCoord(2, 9).Center));
        scout.Movement.MoveTo(new TileCoord(2, 9).Center);
        scout.TakeItem(data.Items.All.First(i => i.Slot == ItemSlot.Turret), 1);
        scout.TakeItem(data.Items.All.First(i => i.Slot == ItemSlot.Hull), 2);
        scout.Items.ItemRepairMilli = 250;

        if (!sim.TryPlaceScenery(data.Scenery.Get("ooze_pool"), new TileCoord(12, 8), out Scenery? pool, out why))
            throw new InvalidOperationException(why);
        pool.SpawnCreature = data.Creatures.Get("slime");
        (pool.NextSpawnTick, pool.YoungUntilTick, pool.LastHitTick) = (50, 30, 2);
        if (!sim.TrySpawnUnit(data.Templates.Get("tpl_slime"), WildlifeOwner.Id, new TileCoord(12, 11).Center, 180, out Unit? slime, out why))
            throw new InvalidOperationException(why);
        slime.Wild.Creature = data.Creatures.Get("slime");
        slime.ApplySize(3, 120, 90);
        slime.ApplyEyes(2);
        (slime.Slime.Shield, slime.Slime.ShieldMax, slime.Wild.Home, slime.Wild.Raiding, slime.Wild.RaidPlayer) = (5, 10, pool.Position, true, 0);

        sim.CompleteSetup();
        sim.Projectiles.Restore([new Projectile
        {
            Id = 4, Owner = 0, SourceId = 4, SourceKind = EntityKind.Structure, Weapon = data.Weapons.Get("wpn_rockets"),
            Origin = new WorldPos(1200, 1200), Position = new WorldPos(1100, 1500), PreviousPosition = new WorldPos(1120, 1450),
            AimPoint = scout.Position, TargetId = scout.Id, DamagePercent = 100, WillHit = true,
        }], 5);
        sim.Projectiles.RestoreFires([new GroundFire
        {
            Id = 2, Owner = 0, Weapon = data.Weapons.Get("wpn_flamer"), Position = new WorldPos(900, 2100),
            RadiusSubunits = 200, TicksLeft = 20, TotalTicks = 30,
        }], 3);
        sim.IssueAt(new MoveUnitsCommand { PlayerId = 1, UnitIds = [scout.Id], Target = new TileCoord(6, 12).Center }, 4);
        return sim;
    }

    /// <summary>A fresh snapshot of a new world, free to change.</summary>
    public static SimSnapshot Snapshot() => Snapshots.Capture(Create());

    /// <summary>The saved entity of a structure of the definition.</summary>
    public static EntitySave StructureOf(SimSnapshot snapshot, string def) =>
        snapshot.Entities.First(e => e.Structure?.Def == def);

    /// <summary>The saved entity of scenery of the definition.</summary>
    public static EntitySave SceneryOf(SimSnapshot snapshot, string def) =>
        snapshot.Entities.First(e => e.Scenery?.Def == def);

    /// <summary>The saved scout.</summary>
    public static EntitySave Scout(SimSnapshot snapshot) => snapshot.Entities.First(e => e.Unit != null && e.Unit.Creature == null);

    /// <summary>The restored entity with the saved id.</summary>
    public static T Restored<T>(GameSimulation sim, EntitySave saved)
        where T : Entity =>
        Assert.IsType<T>(sim.Entities.All.Single(e => e.Id == saved.Id));
}
