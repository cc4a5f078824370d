using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// Two armies of every armed vehicle of the game's data, walkers and hover skimmers among them, on ground of every
/// speed with a steep ridge from edge to edge, a steep hill, a gentle one and roads across, with towers, a broken
/// wall and slimes between them. Half of each army is
/// sent across the field; the rest stand on their stances, so short, medium and long range units chase, close in and
/// keep away at their reaches. Flamers set the ground burning, shells fly at units that drive on, splash and misses
/// fall among the crowd, armour turns shots aside, items change guns and hulls and crates on the road are picked up. The state after the battle is pinned.
/// </summary>
public class RoughGroundBattleGoldenTests
{
    // The state hash after the battle. Change it only when a rule of moving or fighting, or the hashed state,
    // changes on purpose, and say why.
    private const uint GoldenHash = 4058221258u;

    // The state hash after the convoy's run, changed on the same terms.
    private const uint ConvoyHash = 2556952144u;

    private const int Size = 40;
    private const int Ticks = 700;

    private static readonly string[] Templates =
    [
        "tpl_scout", "tpl_flame_rover", "tpl_raider", "tpl_warden_cannon", "tpl_rocket_truck", "tpl_mortar_carrier",
        "tpl_twin_cannon", "tpl_howitzer", "tpl_siege_tank",
    ];

    [Fact]
    public void ABattleOnRoughGroundEndsInItsPinnedState()
    {
        var (sim, run) = Play();

        // The battle reaches what it is meant to: fires on the ground, splash, shots turned aside, losses and
        // crates picked up.
        run.AssertRaised(SimEventType.ProjectileFired, SimEventType.ShotDeflected, SimEventType.EntityDestroyed, SimEventType.ItemPickedUp);
        Assert.True(sim.Projectiles.NextFireId > 1, "no ground fire: " + run);
        Assert.Equal(GoldenHash, sim.ComputeStateHash());
    }

    // A convoy of unarmed plated giants and light trucks drives to and fro across the rough ground under the fire of
    // mortars and cannons that stand their ground, with rotary guns pouring on until they overheat: many shells land
    // where a driving target was, some just within reach of it, some just beyond.
    [Fact]
    public void AConvoyUnderShellfireEndsInItsPinnedState()
    {
        GameData data = AssetsCoreData.Data;
        GameSimulation sim = new(data, Ground(data), 2, 20261229);
        // Two columns of mortars, cannons before them, artillery behind and one rotary gun.
        var guns = new List<(string Weapon, int X, int Y)>();
        for (int y = 3; y < Size - 3; y += 2)
            guns.Add(("wpn_mortar", 3 + y % 4 / 2, y));
        for (int y = 6; y < Size - 6; y += 6)
            guns.Add(("wpn_cannon", 7, y));
        guns.AddRange([("wpn_artillery", 1, 14), ("wpn_artillery", 1, 26), ("wpn_rotary_30", 8, 20)]);
        foreach ((string weapon, int x, int y) in guns)
        {
            string hull = weapon == "wpn_artillery" ? "hull_bastion" : "hull_warden";
            Assert.True(sim.TrySpawnUnit(Design(sim, hull, "drive_tracks", weapon), 0, new TileCoord(x, y).Center, 90, out _, out string? error), error);
        }

        // Plated giants, which shells hardly hurt, and tougher trucks that drive faster.
        UnitTemplateDef giant = Tool(sim, "hull_goliath:plate_ceramic", "drive_tracks");
        UnitTemplateDef truck = Tool(sim, "hull_twin", "drive_wheels");
        var convoy = new List<int>();
        for (int k = 0; k < 16; k++)
        {
            var at = new TileCoord(11 + k % 4 * 2, 4 + k / 4 * 8);
            Assert.True(sim.TrySpawnUnit(k % 2 == 1 ? truck : giant, 1, at.Center, 0, out Unit? unit, out string? error), error);
            convoy.Add(unit.Id);
        }

        sim.CompleteSetup();
        for (int leg = 0; leg < 12; leg++)
        {
            int[] ids = convoy.ToArray();
            sim.IssueAt(new MoveUnitsCommand { PlayerId = 1, UnitIds = ids, Target = new TileCoord(leg % 2 == 0 ? 13 : 16, leg % 2 == 0 ? 36 : 3).Center, Queue = leg > 0 }, 1);
        }

        GoldenEvents run = GoldenEvents.Run(sim, 1800);
        run.AssertRaised(SimEventType.ProjectileFired, SimEventType.EntityDamaged);
        Assert.Equal(ConvoyHash, sim.ComputeStateHash());
    }

    private static (GameSimulation Sim, GoldenEvents Run) Play()
    {
        GameData data = AssetsCoreData.Data;
        GameSimulation sim = new(data, Ground(data), 2, 20261228);
        var random = new DeterministicRandom(47, 1);
        var sent = new List<int>[] { new(), new() };
        for (int player = 0; player < 2; player++)
        {
            // Towers a little ahead of each army; the east side is the west side turned half round.
            Place(sim, data.Structures.Get("guard_tower"), player, Mirror(player, 11, 12));
            Place(sim, data.Structures.Get("guard_tower"), player, Mirror(player, 11, 27));
            var kinds = Templates.Select(t => data.Templates.Get(t)).ToList();
            kinds.Add(Design(sim, "hull_light", "drive_walker", "wpn_hmg_127"));
            kinds.Add(Design(sim, "hull_rover", "drive_hover", "wpn_flamer"));
            kinds.Add(Design(sim, "hull_bastion", "drive_tracks", "wpn_flamer_large"));
            kinds.Add(Design(sim, "hull_twin", "drive_tracks", "wpn_rotary_30"));
            kinds.Add(Design(sim, "hull_goliath:plate_ceramic", "drive_tracks", "wpn_rotary_30_twin"));
            for (int k = 0; k < kinds.Count * 2; k++)
            {
                TileCoord tile = Mirror(player, 2 + random.NextInt(7), 4 + random.NextInt(32));
                var at = new WorldPos(tile.X * 256 + random.NextInt(256), tile.Y * 256 + random.NextInt(256));
                Assert.True(sim.TrySpawnUnit(kinds[k % kinds.Count], player, at, player == 0 ? 90 : 270, out Unit? unit,
                    out string? error), error);
                if (k % 2 == 0)
                    sent[player].Add(unit.Id);
            }
        }

        // A wall across the field with gaps in it: shots pass the gaps close by the walls' ends.
        for (int y = 4; y < Size - 4; y++)
        {
            if (y % 5 != 0)
                Place(sim, data.Structures.Get("wall"), y < Size / 2 ? 0 : 1, new TileCoord(23, y));
        }

        foreach ((string kind, int x, int y) in new[] { ("slime", 20, 8), ("slime_acid", 19, 31), ("gloop", 20, 20), ("slime_spark", 21, 14) })
            Assert.NotNull(WildlifeSetup.SpawnOne(sim, data.Creatures.Get(kind), new TileCoord(x, y), 0, new TileCoord(x, y).Center, false));

        sim.CompleteSetup();

        // Items in the first vehicles of each side, and crates on the road between them.
        string[] items = ["item_scope", "item_long_barrel", "item_tungsten_core", "item_blast_charge", "item_armor_kit", "item_turbo", "item_gyro"];
        for (int player = 0; player < 2; player++)
        {
            Unit[] first = sim.Entities.All.OfType<Unit>().Where(u => u.Owner == player).Take(items.Length).ToArray();
            for (int k = 0; k < first.Length; k++)
                sim.Items.Give(sim, first[k], data.Items.Get(items[k]), sim.Items.NewInstance());

            // The plated giants carry living armour too: so heavy that flames and light guns only scratch them.
            foreach (Unit giant in sim.Entities.All.OfType<Unit>().Where(u => u.Owner == player && u.IsArmed && u.Stats.Armor > 20))
                sim.Items.Give(sim, giant, data.Items.Get("item_relic_carapace"), sim.Items.NewInstance());
        }

        foreach ((string item, int x) in new[] { ("item_drum_magazine", 16), ("item_periscope", 20), ("item_overcharger", 24) })
            sim.Items.Drop(sim, data.Items.Get(item), sim.Items.NewInstance(), new TileCoord(x, 20).Center, SimConstants.NeutralPlayer);

        // The sent halves cross over the hills and along the roads; later some are stopped, some pulled back.
        for (int player = 0; player < 2; player++)
        {
            int[] ids = sent[player].ToArray();
            sim.IssueAt(new MoveUnitsCommand { PlayerId = player, UnitIds = ids, Target = Mirror(player, 30, 20).Center }, 1);
            sim.IssueAt(new StopUnitsCommand { PlayerId = player, UnitIds = ids[..4] }, 250);
            sim.IssueAt(new RetreatCommand { PlayerId = player, UnitIds = ids[4..7] }, 400);
        }

        return (sim, GoldenEvents.Run(sim, Ticks));
    }

    // Patches of every ground from grass to mud and rock, a steep hill and a gentle one in the middle, an asphalt
    // road from side to side and a worn one across it.
    private static MapGrid Ground(GameData data)
    {
        TerrainTypeDef[] grounds = new[] { "grass", "grass_low", "grass_tall", "dirt", "mud", "sand", "rock", "rubble" }
            .Select(id => data.TerrainTypes.Get(id)).ToArray();
        var map = new MapGrid(Size, Size, grounds);
        map.SetRoadTypes(data.Roads.All);
        var patches = new DeterministicRandom(47, 2);
        for (int py = 0; py < Size; py += 4)
        {
            for (int px = 0; px < Size; px += 4)
            {
                TerrainTypeDef ground = grounds[patches.NextInt(grounds.Length)];
                for (int y = py; y < py + 4; y++)
                {
                    for (int x = px; x < px + 4; x++)
                        map.SetTerrain(new TileCoord(x, y), ground);
                }
            }
        }

        for (int vy = 0; vy <= Size; vy++)
        {
            for (int vx = 0; vx <= Size; vx++)
                map.SetVertexHeight(vx, vy, Hill(vx, vy, 17, 13, 4, 900) + Hill(vx, vy, 23, 27, 7, 350) + Ridge(vx));
        }

        map.HeightsChanged();
        for (int x = 2; x < Size - 2; x++)
            map.SetRoad(new TileCoord(x, 20), data.Roads.Get("road_asphalt"));
        for (int y = 6; y < Size - 6; y++)
            map.SetRoad(new TileCoord(20, y), data.Roads.Get("road_worn"));
        return map;
    }

    // A steep ridge from edge to edge that every crossing climbs.
    private static int Ridge(int vx) => vx is >= 12 and <= 14 ? 300 + (vx == 13 ? 200 : 0) : 0;

    // A cone of the given peak over the radius in tiles around the corner (cx, cy).
    private static int Hill(int vx, int vy, int cx, int cy, int radius, int peak)
    {
        long d2 = (long)(vx - cx) * (vx - cx) + (long)(vy - cy) * (vy - cy);
        int d = (int)IntMath.Sqrt(d2 * 256 * 256);
        return Math.Max(0, peak - peak * d / (radius * 256));
    }

    private static TileCoord Mirror(int player, int x, int y) => player == 0 ? new TileCoord(x, y) : new TileCoord(Size - 1 - x, Size - 1 - y);

    private static void Place(GameSimulation sim, StructureDef def, int player, TileCoord at) =>
        Assert.True(sim.TryPlaceStructure(def, player, at, true, out _, out string? error), error);

    private static UnitTemplateDef Tool(GameSimulation sim, string hull, string drivetrain)
    {
        Assert.True(sim.TryGetDesign(hull, drivetrain, null, "tool_haul", out UnitTemplateDef? design, out string? error), error);
        return design;
    }

    private static UnitTemplateDef Design(GameSimulation sim, string hull, string drivetrain, string weapon)
    {
        Assert.True(sim.TryGetDesign(hull, drivetrain, [weapon], null, out UnitTemplateDef? design, out string? error), error);
        return design;
    }
}
