/*
 * Plays a scripted two-player match one tick at a time. Start builds the map, both bases and the
 * scenery, and must come first. Run then asks Step for at most one command per player per tick,
 * queues it ahead of time and advances the simulation. Step chooses by the tick the command is due
 * and by what stands in the world at that moment, using MatchScript's lookups and NearestRock. The
 * class keeps no state of its own, so Run can be called in pieces and carries on from
 * sim.CurrentTick.
 */
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A whole match on the game's own data for the mission save: two players with a command post, builders and miners
/// mine, build power, a factory, a lab, walled towers and a road, research, produce vehicles and attack each other.
/// Player 1 starts with every topic researched: it upgrades its command post, re-arms and loads a tower and fields
/// flamers, rockets and mortars, so shots fly and the ground burns.
/// Every step is a real game command, planned two ticks ahead from the state of the moment, so that at any tick
/// boundary commands are waiting in the queue, and a restored copy given the same plan plays the same match.
/// </summary>
internal static class SaveTestMatch
{
    public const int Size = 48;

    /// <summary>
    /// Ticks between planning and execution. Step's numbers are due ticks, so its case 3 is planned
    /// while CurrentTick is 1.
    /// </summary>
    private const int Lead = 2;

    /// <summary>A new match, set up and announced, before its first tick.</summary>
    public static GameSimulation Start()
    {
        GameData data = AssetsCoreData.Data;
        var map = new MapGrid(Size, Size, [data.TerrainTypes.Get("grass"), data.TerrainTypes.Get("dirt")]);
        // Lays dirt on every third column (x = 0, 3, ... 45) of rows 20 to 27, so a path between
        // the bases keeps crossing from one terrain to the other.
        for (int y = 20; y < 28; y++)
        {
            for (int x = 0; x < Size; x += 3)
                map.SetTerrain(new TileCoord(x, y), data.TerrainTypes.Get("dirt"));
        }

        // Runs to v = Size inclusive because 48 tiles have 49 vertices along a side. Only the
        // diagonal is raised, from 0 up to 144 at the far corner.
        for (int v = 0; v <= Size; v++)
            map.SetVertexHeight(v, v, v * 3);

        // The seed and starting stocks are fixed, so two calls of Start set out from the same
        // state.
        var sim = new GameSimulation(data, map, 2, 20260301, startingMineral: 2500, startingGold: 200);
        for (int player = 0; player < 2; player++)
            SetUpBase(sim, player);
        foreach (ResearchDef topic in data.Research.All)
            sim.Players[1].CompleteResearch(topic);
        Assert.True(sim.TryPlaceScenery(data.Scenery.Get("tree"), new TileCoord(24, 30), out _, out string? error), error);
        Assert.True(sim.TryPlaceScenery(data.Scenery.Get("mineral_vein"), new TileCoord(30, 3), out _, out error, 3000, 80), error);
        sim.CompleteSetup();
        return sim;
    }

    /// <summary>Plans and runs the ticks, dropping the events.</summary>
    public static void Run(GameSimulation sim, int ticks)
    {
        var events = new List<SimEvent>();
        for (int i = 0; i < ticks; i++)
        {
            // Player 0 is planned before player 1 in every tick. Keep this order fixed, as
            // commands due on the same tick are queued in it.
            for (int player = 0; player < 2; player++)
            {
                int due = sim.CurrentTick + Lead;
                SimCommand? command = Step(sim, player, due);
                if (command != null)
                {
                    // Step leaves PlayerId unset; it has to be filled in before the command is
                    // issued.
                    command.PlayerId = player;
                    // A refused command fails the test here, rather than letting the match quietly
                    // drift from its plan.
                    Assert.True(sim.IssueAt(command, due));
                }
            }

            sim.Tick();
            events.Clear();
            sim.DrainEvents(events);
        }
    }

    // Player 1's base is player 0's turned half round the map's centre.
    private static TileCoord At(int player, int x, int y, int width = 1, int depth = 1) =>
        player == 0 ? new TileCoord(x, y) : new TileCoord(Size - x - width, Size - y - depth);

    private static WorldPos Centre(TileCoord t) => t.Center;

    private static void SetUpBase(GameSimulation sim, int player)
    {
        GameData data = sim.Data;
        // The 3x3 post covers tiles 6 to 8 on both axes. For player 1, At gives 48 - 6 - 3 = 39,
        // so it covers 39 to 41; the footprint must be passed or the turned base would be shifted.
        Assert.True(sim.TryPlaceStructure(data.Structures.Get("command_center"), player, At(player, 6, 6, 3, 3), true, out _, out string? error), error);
        foreach ((int x, int y) in new[] { (14, 5), (15, 7), (14, 9), (16, 10), (13, 3) })
            Assert.True(sim.TryPlaceScenery(data.Scenery.Get("rock_mineral"), At(player, x, y), out _, out error), error);
        foreach ((string template, int x, int y) in new[] { ("tpl_builder", 10, 6), ("tpl_builder", 10, 8), ("tpl_miner", 11, 5), ("tpl_miner", 11, 9) })
            Assert.True(sim.TrySpawnUnit(data.Templates.Get(template), player, Centre(At(player, x, y)), 90, out _, out error), error);
    }

    /// <summary>
    /// The first matching rule wins and the rest are skipped for that tick. At 1200, for example,
    /// player 1's upgrade takes the place of the mining order due on multiples of 300, and from
    /// 3000 on the attack does so on multiples of 600. A rule whose building isn't found falls
    /// through to the later ones.
    /// </summary>
    private static SimCommand? Step(GameSimulation sim, int player, int due)
    {
        int enemy = 1 - player;
        switch (due)
        {
            case 3:
                return new MineCommand { UnitIds = MatchScript.Units(sim, player, u => u.CanMine), TargetId = NearestRock(sim, player) };
            case 4:
                return MatchScript.Build(sim, player, "solar_panel", At(player, 5, 12, 2, 2), false);
            case 5:
                return MatchScript.Build(sim, player, "factory", At(player, 12, 13, 3, 3), true);
            case 6:
                return MatchScript.Build(sim, player, "research_lab", At(player, 5, 16, 2, 2), true);
            case 7:
                return new BuildWalledTowersCommand
                {
                    UnitIds = MatchScript.Units(sim, player, u => u.CanBuild),
                    StructureId = "guard_tower",
                    Size = player == 0 ? TowerSize.Tall : TowerSize.Short,
                    From = At(player, 19, 8),
                    To = At(player, 19, 13),
                    Queue = true,
                };
            case 8:
                return new BuildRoadCommand
                {
                    UnitIds = MatchScript.Units(sim, player, u => u.CanBuild),
                    RoadId = "road_worn",
                    Tiles = [At(player, 10, 11), At(player, 11, 11), At(player, 12, 11)],
                    Queue = true,
                };
        }

        if (player == 1 && due == 1200 && MatchScript.First(sim, player, "command_center") is Structure post)
            return new UpgradeStructureCommand { StructureId = post.Id, UpgradeId = "command_relay" };
        if (player == 1 && due == 1500 && MatchScript.First(sim, player, "guard_tower") is Structure tower)
            return new SetTowerTurretCommand { StructureId = tower.Id, WeaponId = "wpn_auto_762" };
        // Comes 200 ticks after the weapon change and looks the tower up afresh, since the one
        // found earlier may be gone by now.
        if (player == 1 && due == 1700 && MatchScript.First(sim, player, "guard_tower") is Structure loaded)
            return new SetTowerAmmoCommand { StructureId = loaded.Id, AmmoId = "ammo_ap" };
        if (due == 1900 && MatchScript.First(sim, player, "factory") is Structure gathering)
            return new SetGatherPointCommand { StructureId = gathering.Id, Target = Centre(At(player, 16, 18)) };
        if (due == 2600)
            return new MoveUnitsCommand { UnitIds = MatchScript.Units(sim, player, u => u.IsArmed), Target = Centre(At(enemy, 14, 14)) };
        // Every 200 ticks the armed units are sent again, which takes in newly built ones. They
        // attack the enemy post only if it stands and is visible to the player; otherwise they
        // move to its corner tile, (39, 39) for player 0 and (8, 8) for player 1.
        if (due >= 3000 && due % 200 == 0)
        {
            return MatchScript.First(sim, enemy, "command_center") is Structure hq && sim.Visibility.CanSee(player, hq)
                ? new AttackCommand { UnitIds = MatchScript.Units(sim, player, u => u.IsArmed), TargetId = hq.Id }
                : new MoveUnitsCommand { UnitIds = MatchScript.Units(sim, player, u => u.IsArmed), Target = Centre(At(enemy, 8, 8)) };
        }

        // Only miners with an empty order queue are sent, so those still at work aren't
        // interrupted. Mining, research and production use remainders 0, 1 and 2, because one tick
        // has room for one command per player.
        if (due % 300 == 0)
            return new MineCommand { UnitIds = MatchScript.Units(sim, player, u => u.CanMine && u.OrderQueue.Count == 0), TargetId = NearestRock(sim, player) };
        if (due % 300 == 1 && MatchScript.First(sim, player, "research_lab") is Structure lab && lab.Research!.Topic == null &&
            MatchScript.NextTopic(sim, player) is string topic)
        {
            return new ResearchCommand { StructureId = lab.Id, ResearchId = topic };
        }

        if (due % 300 == 2 && MatchScript.First(sim, player, "factory") is Structure factory && factory.Production!.Items.Count == 0)
        {
            if (player == 0)
                return new ProduceCommand { StructureId = factory.Id, TemplateId = "tpl_scout", Count = 2 };
            // Rotates player 1's products by 300-tick period: due 302 gives 1 and a rocket truck,
            // 602 gives 2 and the mortar design, 902 gives 0 and flame rovers. A period in which
            // the factory is still busy is skipped, not made up later.
            return (due / 300 % 3) switch
            {
                0 => new ProduceCommand { StructureId = factory.Id, TemplateId = "tpl_flame_rover", Count = 2 },
                1 => new ProduceCommand { StructureId = factory.Id, TemplateId = "tpl_rocket_truck" },
                _ => new ProduceCommand { StructureId = factory.Id, Hull = "hull_warden", Drivetrain = "drive_tracks", Weapons = ["wpn_mortar"] },
            };
        }

        return null;
    }

    /// <summary>
    /// Measures from the middle tile of the player's post, (7, 7) or (40, 40) when turned. Rocks of
    /// both bases count, and the result is 0 when none is left.
    /// </summary>
    private static int NearestRock(GameSimulation sim, int player)
    {
        WorldPos home = Centre(At(player, 7, 7));
        // Equal distances do occur: the rocks at (14, 5) and (14, 9) are both 49 + 4 = 53 from (7,
        // 7) in squared tiles. The lower id then decides, which keeps the choice the same in a
        // restored copy.
        return sim.Entities.All.OfType<Scenery>().Where(s => !s.IsDestroyed && s.Def.Kind == SceneryKind.Rock)
            .OrderBy(s => s.Position.DistanceSquaredTo(home)).ThenBy(s => s.Id).Select(s => s.Id).FirstOrDefault();
    }
}
