using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using Rts.Simulation.World;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Tests.World;

public class EntityRolesTests
{
    private const int Players = 3;
    private const int Size = 40;

    private static readonly string[] Machines =
        ["tpl_builder", "tpl_miner", "tpl_transport", "tpl_scout", "tpl_repair", "tpl_flame_rover", "tpl_rocket_truck"];

    private static readonly string[] Slimes = ["slime", "slime_sticky", "slime_spark", "slime_acid", "gloop"];

    private static readonly string[] Buildings = ["depot", "factory", "guard_tower", "wall", "solar_panel"];

    // Each list beside the plain test of the entity list that its pass makes.
    private static readonly (string Name, Func<GameSimulation, IReadOnlyList<Entity>> List, Func<Entity, bool> Test)[]
        Lists =
    [
        ("haulers and miners", s => s.Roles.HaulersAndMiners(s),
            e => e is Unit { Owner: >= 0 } u && (u.CanHaul || u.CanMine)),
        ("haulers", s => s.Roles.Haulers(s), e => e is Unit { Owner: >= 0, CanHaul: true }),
        ("builders", s => s.Roles.Builders(s), e => e is Unit { Owner: >= 0, CanBuild: true }),
        ("repairers", s => s.Roles.Repairers(s), e => e is Unit { Owner: >= 0, CanRepair: true }),
        ("unarmed", s => s.Roles.Unarmed(s), e => e is Unit { Owner: >= 0, IsArmed: false }),
        ("creatures", s => s.Roles.Creatures(s),
            e => e is Unit u && (u.Owner < 0 || u.Wild.Creature != null || u.Wild.Raiding)),
        ("carriers", s => s.Roles.Carriers(s), e => e is Unit { HasItem: true }),
        ("owned", s => s.Roles.Owned(s), e => e.Owner >= 0),
        ("structures", s => s.Roles.Structures(s), e => e is Structure),
        ("structures of 0", s => s.Roles.StructuresOf(s, 0), e => e is Structure { Owner: 0 }),
        ("structures of 2", s => s.Roles.StructuresOf(s, 2), e => e is Structure { Owner: 2 }),
        ("structures of the wildlife", s => s.Roles.StructuresOf(s, WildlifeOwner.Id), _ => false),
    ];

    // Random spawns, placements, removals, refits, items, fires, conditions, orders and walks, written through the
    // game's own methods and straight into the fields, between and during ticks: after every change each list holds,
    // in registry order, exactly the live entities its test finds in the entity list, the burning, the units with a
    // condition, with orders or walking are all among the entities kept for their steps, and every unit's sight and
    // population slots are what its template and hull item give.
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void TheListsFollowTheEntityListThroughRandomChanges(ulong seed)
    {
        var data = AssetsCoreData.Data;
        var sim = new GameSimulation(data, new MapGrid(Size, Size, [data.TerrainTypes.Get("grass")]), Players, seed);
        sim.CompleteSetup();
        var random = new DeterministicRandom(seed, 7);
        var made = new List<Entity>();
        var seen = new HashSet<string>();
        for (int step = 0; step < 1500; step++)
        {
            // A pass walking a list while its work changes what the lists test walks that list to its end as it was.
            var (name, list, _) = Lists[random.NextInt(Lists.Length)];
            var walked = list(sim);
            var before = walked.ToArray();
            if (!Change(sim, random, made, seen))
            {
                _ = sim.Roles.Owned(sim);
                Assert.True(before.SequenceEqual(walked), name + " changed under a pass walking it");
            }
            Check(sim);
        }

        Assert.Equal(["burning", "carrier", "conditioned", "creature", "ordered", "refit", "walking"], seen.Order());
    }

    // Machines of three players and slimes that stun, slow and blind fight it out while builders, miners, transports
    // and repair units go about their work; some carry items, one is refitted, one is blinded and a building set
    // alight by writing their fields, and some run home hurt. Played with the
    // lists and with every pass over the whole entity list, the state is the same all the way.
    [Fact]
    public void TheListsPlayTheSameBattleAsThePlainPasses()
    {
        var (withLists, seen) = Battle(true);
        var (plain, _) = Battle(false);

        Assert.Equal(plain, withLists);
        Assert.Equal(["blinded", "burning", "refit", "slowed", "stunned"], seen.Order());
    }

    // One random change; true when it was a tick, at whose end the lists the passes walked may be reused.
    private static bool Change(GameSimulation sim, DeterministicRandom random, List<Entity> made, HashSet<string> seen)
    {
        var data = sim.Data;
        var tile = new TileCoord(random.NextInt(1, Size - 3), random.NextInt(1, Size - 3));
        Entity? any = Pick(random, made);
        Unit? unit = any as Unit;
        int owner = random.NextInt(Players);
        switch (random.NextInt(14))
        {
            case 0:
                var template = data.Templates.Get(OneOf(random, Machines));
                if (sim.TrySpawnUnit(template, owner, tile.Center, 0, out var machine, out _))
                {
                    made.Add(machine);
                }

                break;
            case 1:
                var kind = data.Creatures.Get(OneOf(random, Slimes));
                if (WildlifeSetup.SpawnOne(sim, kind, tile, 0, tile.Center, random.NextInt(3) == 0) is { } slime)
                {
                    made.Add(slime);
                }

                break;
            case 2:
                var def = data.Structures.Get(OneOf(random, Buildings));
                if (sim.TryPlaceStructure(def, owner, tile, true, out var building, out _))
                {
                    made.Add(building);
                }

                break;
            case 3:
                if (any != null && random.NextInt(3) == 0)
                    sim.DestroyEntity(any);
                break;
            case 4:
                if (unit is { Owner: >= 0 })
                {
                    unit.Refit(data.Templates.Get(OneOf(random, Machines)), 0, 0);
                    seen.Add("refit");
                }

                break;
            case 5:
                if (unit == null)
                    break;
                var item = data.Items.All[random.NextInt(data.Items.All.Count)];
                if (random.NextInt(3) == 0)
                {
                    // Straight into a slot, as a debug tool or a test might.
                    if (random.NextInt(2) == 0)
                        unit.Items.HullItem = unit.Items.HullItem == null ? item : null;
                    else
                        unit.Items.TurretItem = unit.Items.TurretItem == null ? item : null;
                }
                else if (unit.HasItem)
                {
                    unit.LoseItem(unit.Items.TurretItem != null ? ItemSlot.Turret : ItemSlot.Hull);
                }
                else
                {
                    unit.TakeItem(item, made.Count);
                }

                if (unit.HasItem)
                    seen.Add("carrier");

                break;
            case 6:
                if (any == null)
                    break;
                if (random.NextInt(2) == 0)
                    any.Ignite(random.NextInt(1, 30), random.NextInt(500, 5000), owner);
                else
                    any.BurnTicks = random.NextInt(-1, 20);
                if (any.IsBurning)
                    seen.Add("burning");
                break;
            case 7:
                if (unit == null)
                    break;
                switch (random.NextInt(5))
                {
                    case 0: unit.Stun(random.NextInt(1, 15)); break;
                    case 1: unit.Slow(random.NextInt(1, 15), 30); break;
                    case 2: unit.Conditions.BlindTicks = random.NextInt(0, 15); break;
                    case 3: unit.Conditions.StunImmuneTicks = random.NextInt(0, 15); break;
                    default: unit.Conditions.SlowTicks = random.NextInt(0, 15); break;
                }

                if (unit.Conditions.Any)
                    seen.Add("conditioned");
                break;
            case 8:
                // A machine made a creature or sent raiding, straight through its fields.
                if (unit is { Owner: >= 0 })
                {
                    if (random.NextInt(2) == 0)
                    {
                        var nature = data.Creatures.Get(OneOf(random, Slimes));
                        unit.Wild.Creature = unit.Wild.Creature == null ? nature : null;
                    }
                    else
                    {
                        unit.Wild.Raiding = !unit.Wild.Raiding;
                    }

                    seen.Add("creature");
                }

                break;
            case 9:
                // Orders given, queued, dropped and finished through the order step, and straight into the queue.
                if (unit == null)
                    break;
                var goal = new TileCoord(random.NextInt(1, Size - 1), random.NextInt(1, Size - 1)).Center;
                switch (random.NextInt(6))
                {
                    case 5:
                        // A whole army ordered at once, some of it with orders already.
                        foreach (var mover in made.OfType<Unit>().Where(u => !u.IsDestroyed))
                            OrderSystem.Give(sim, mover, Order.Move(goal), random.NextInt(2) == 0);
                        break;
                    case 0: OrderSystem.Give(sim, unit, Order.Move(goal), random.NextInt(2) == 0); break;
                    case 1: OrderSystem.Give(unit, Order.Attack(Pick(random, made)?.Id ?? 0), false); break;
                    case 2: OrderSystem.Stop(sim, unit); break;
                    case 3: unit.Orders.Add(Order.Move(goal)); break;
                    default: unit.Orders.Clear(); break;
                }

                if (unit.Orders.Count > 0)
                    seen.Add("ordered");
                break;
            case 10:
                // Walks started and halted outside any order, as a scripted move or a push might.
                if (unit == null)
                    break;
                if (random.NextInt(3) == 0)
                    unit.Movement.Reset();
                else
                    unit.Movement.MoveTo(new TileCoord(random.NextInt(1, Size - 1), random.NextInt(1, Size - 1)).Center);
                if (unit.Movement.State != MoveState.Idle)
                    seen.Add("walking");
                break;
            default:
                sim.Tick();
                return true;
        }

        return false;
    }

    private static string OneOf(DeterministicRandom random, string[] ids) => ids[random.NextInt(ids.Length)];

    private static Entity? Pick(DeterministicRandom random, List<Entity> made)
    {
        for (int tries = 0; tries < 4 && made.Count > 0; tries++)
        {
            var e = made[random.NextInt(made.Count)];
            if (!e.IsDestroyed)
                return e;
        }

        return null;
    }

    private static void Check(GameSimulation sim)
    {
        var all = sim.Entities.All;
        var listed = new HashSet<Entity>(all, ReferenceEqualityComparer.Instance);
        foreach (var (name, list, test) in Lists)
        {
            var kept = list(sim);
            Assert.All(kept, e => Assert.True(listed.Contains(e), name + " holds an entity the entity list does not"));
            Assert.True(all.Where(e => !e.IsDestroyed && test(e)).SequenceEqual(kept.Where(e => !e.IsDestroyed)), name);
        }

        // What the units keep of their template and hull item for the fog and the population count, and of their
        // walk for the order and combat steps.
        foreach (var unit in all.OfType<Unit>())
        {
            var hull = unit.Items.HullItem;
            Assert.Equal(unit.Stats.SightSubunits + (hull?.SightSubunits ?? 0), unit.SightSubunits);
            Assert.Equal(hull != null && hull.TerrainProof >= 2, unit.IgnoresHazardSight);
            Assert.Equal(unit.Stats.PopulationSlots, unit.PopulationSlots);
            Assert.Equal((unit.Movement.State != MoveState.Idle, unit.Movement.IsMoving), (unit.Walks, unit.WalkMoving));
        }

        CheckStep(sim.Roles.Burning(sim), all.Where(e => !e.IsDestroyed && e.BurnTicks > 0), listed, "burning");
        var withConditions = all.Where(e => e is Unit { IsDestroyed: false, Conditions.Any: true });
        CheckStep(sim.Roles.Conditioned(sim), withConditions, listed, "conditioned");
        CheckStep(sim.Roles.Ordered(sim)!, all.Where(e => e is Unit { IsDestroyed: false, Orders.Count: > 0 }), listed,
            "ordered");
        CheckStep(sim.Roles.Walking(sim)!, all.Where(e => e is Unit { IsDestroyed: false } u && u.Movement.State != MoveState.Idle),
            listed, "walking");
    }

    private static void CheckStep(IReadOnlyList<Entity> kept, IEnumerable<Entity> wanted, HashSet<Entity> listed,
        string name)
    {
        for (int i = 1; i < kept.Count; i++)
            Assert.True(kept[i - 1].Id < kept[i].Id, name + " is out of registry order");
        Assert.All(kept, e => Assert.True(listed.Contains(e), name + " holds an entity the entity list does not"));
        var set = new HashSet<Entity>(kept, ReferenceEqualityComparer.Instance);
        Assert.All(wanted, e => Assert.True(set.Contains(e), name + " misses entity " + e.Id));
    }

    private static (uint[] Hashes, HashSet<string> Seen) Battle(bool useLists)
    {
        var data = AssetsCoreData.Data;
        var map = new MapGrid(48, 48, [data.TerrainTypes.Get("grass")]);
        var sim = new GameSimulation(data, map, 2, 99, startingMineral: 2000);
        sim.Roles.Enabled = useLists;
        var armed = new List<Unit>[2];
        for (int p = 0; p < 2; p++)
        {
            armed[p] = new List<Unit>();
            int x = 4 + p * 30;
            Place(sim, "command_center", p, x, 4);
            Place(sim, "factory", p, x + 5, 4);
            var depot = Place(sim, "depot", p, x, 10);
            depot.Health = depot.MaxHealth / 2;
            for (int i = 0; i < Machines.Length * 2; i++)
            {
                var unit = Spawn(sim, Machines[i % Machines.Length], p, x + i % 7, 14 + i / 7);
                if (unit.IsArmed)
                    armed[p].Add(unit);
                if (i % 4 == 0)
                    unit.TakeItem(data.Items.All[i % data.Items.All.Count], i + 1);
                if (i % 5 == 0)
                    unit.Health = unit.MaxHealth / 3;
            }
        }

        for (int i = 0; i < 12; i++)
        {
            var tile = new TileCoord(18 + i % 6, 16 + i / 6 * 2);
            WildlifeSetup.SpawnOne(sim, data.Creatures.Get(Slimes[i % Slimes.Length]), tile, 0, tile.Center, false);
        }

        sim.CompleteSetup();
        for (int p = 0; p < 2; p++)
        {
            sim.Issue(new MoveUnitsCommand
            {
                PlayerId = p, UnitIds = armed[p].Select(u => u.Id).ToArray(), Target = new TileCoord(24, 18).Center,
            });
        }

        var hashes = new List<uint>();
        var seen = new HashSet<string>();
        for (int t = 0; t < 500; t++)
        {
            if (t == 120)
            {
                armed[0][0].Refit(data.Templates.Get("tpl_transport"), 0, 0);
                seen.Add("refit");
            }

            // Written straight into the fields between ticks, as a debug tool or a test might.
            if (t == 60)
            {
                armed[1][0].Conditions.BlindTicks = 30;
                sim.Entities.All.OfType<Structure>().First(s => s.Owner == 1).BurnTicks = 40;
            }

            sim.Tick();
            foreach (var e in sim.Entities.All)
            {
                if (e.IsBurning)
                    seen.Add("burning");
                if (e is not Unit u)
                    continue;
                if (u.IsStunned)
                    seen.Add("stunned");
                if (u.IsSlowed)
                    seen.Add("slowed");
                if (u.IsBlinded)
                    seen.Add("blinded");
            }

            if (t % 20 == 19)
                hashes.Add(sim.ComputeStateHash());
        }

        return (hashes.ToArray(), seen);
    }

    private static Structure Place(GameSimulation sim, string id, int owner, int x, int y)
    {
        var def = sim.Data.Structures.Get(id);
        Assert.True(sim.TryPlaceStructure(def, owner, new TileCoord(x, y), true, out var s, out string? error), error);
        return s;
    }

    private static Unit Spawn(GameSimulation sim, string template, int owner, int x, int y)
    {
        var def = sim.Data.Templates.Get(template);
        var at = new TileCoord(x, y).Center;
        Assert.True(sim.TrySpawnUnit(def, owner, at, 0, out var unit, out string? error), error);
        return unit;
    }
}
