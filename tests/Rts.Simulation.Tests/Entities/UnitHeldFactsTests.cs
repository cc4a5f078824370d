using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Movement;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Tests.Entities;

/// <summary>
/// The few facts every gun reads about every unit it weighs (its radius, whether it is underground or stunned, the
/// reach its turret item adds, its guns, whether its walk is under way and whether it moves) come from the unit's own
/// fields. They must say what the template, the parts, the weapon list and the walk say however the unit changes:
/// refits, items taken and lost, burrowing, stuns wearing off, orders, walks, saves and loads.
/// </summary>
public class UnitHeldFactsTests
{
    private static void AssertHeldFactsMatch(Unit u)
    {
        int radius = u.Template.Stats!.CollisionRadius;
        Assert.Equal(radius, u.CollisionRadius);
        Assert.Equal(radius, DamageRules.TargetRadius(u));
        Assert.Equal(!u.IsDestroyed && u.Burrowing.Burrow != BurrowPhase.Underground, DamageRules.IsTargetable(u));
        Assert.Equal(u.Conditions.StunTicks > 0 && !u.IsDestroyed, u.IsStunned);
        Assert.Equal(u.Items.TurretItem?.RangeSubunits ?? 0, CombatSystem.RangeBonus(u));
        Assert.Equal(u.Weapons, u.Guns.ToArray());
        Assert.Same(u.Weapons.FirstOrDefault(), u.FirstGun);
        Assert.Equal((u.Weapons.Count > 0, u.Weapons.Count > 1), (u.IsArmed, u.HasSeveralGuns));
        Assert.True((u.Movement.State != MoveState.Idle, u.Movement.IsMoving) == (u.Walks, u.WalkMoving),
            "unit " + u.Id + " holds " + (u.Walks, u.WalkMoving) + " of a walk that is " + u.Movement.State);
    }

    private static void AssertHeldFactsMatch(GameSimulation sim)
    {
        foreach (Unit u in sim.Entities.All.OfType<Unit>())
            AssertHeldFactsMatch(u);
    }

    public enum Change
    {
        RefitLarger,
        RefitTwoGuns,
        RefitBack,
        TakeTurretItem,
        LoseTurretItem,
        Stun,
        WearOffStun,
        Dive,
        GoUnderground,
        Surface,
        Destroy,
    }

    // One unit through every way its held facts change, each after the one before, checked after every step.
    [Fact]
    public void EveryWayAUnitChangesKeepsItsHeldFactsWithItsPartsAndTemplate()
    {
        var world = new CombatTestWorld();
        Unit unit = world.Unit("car", 0, 4, 4);
        world.Settle();
        UnitTemplateDef car = unit.Template;
        AssertHeldFactsMatch(unit);
        foreach (Change change in Enum.GetValues<Change>())
        {
            switch (change)
            {
                case Change.RefitLarger:
                    unit.Refit(CombatTestData.Catalog.Templates.Get("big_tank"), 1, 1);
                    Assert.NotEqual(car.Stats!.CollisionRadius, unit.CollisionRadius);
                    break;
                case Change.RefitTwoGuns:
                    unit.Refit(CombatTestData.Catalog.Templates.Get("twin"), 2, 1);
                    break;
                case Change.RefitBack:
                    unit.Refit(car, 0, 0);
                    break;
                case Change.TakeTurretItem:
                    unit.TakeItem(AssetsCoreData.Data.Items.All.First(i => i.Slot == ItemSlot.Turret && i.RangeSubunits > 0), 3);
                    Assert.True(CombatSystem.RangeBonus(unit) > 0);
                    break;
                case Change.LoseTurretItem:
                    unit.LoseItem(ItemSlot.Turret);
                    break;
                case Change.Stun:
                    Assert.True(unit.Stun(2));
                    break;
                case Change.WearOffStun:
                    CombatSystem.WearOffStuns(world.Sim);
                    Assert.True(unit.IsStunned);
                    CombatSystem.WearOffStuns(world.Sim);
                    Assert.False(unit.IsStunned);
                    break;
                case Change.Dive:
                    unit.Burrowing.Burrow = BurrowPhase.Diving;
                    break;
                case Change.GoUnderground:
                    unit.Burrowing.Burrow = BurrowPhase.Underground;
                    Assert.False(DamageRules.IsTargetable(unit));
                    break;
                case Change.Surface:
                    unit.Burrowing.Burrow = BurrowPhase.Surface;
                    break;
                case Change.Destroy:
                    // A destroyed unit is neither stunned nor targetable, whatever its parts still hold.
                    unit.Conditions.StunTicks = 5;
                    world.Sim.Entities.Remove(unit);
                    Assert.False(unit.IsStunned || DamageRules.IsTargetable(unit));
                    break;
            }

            AssertHeldFactsMatch(unit);
        }
    }

    // One unit through every way its walk's state changes, each after the one before: a move order walked and
    // finished, a chase halted in range, a walk put back that runs into a wall until it fails, a stop, walks put
    // back standing and waiting, a refit and a save and load on the way, and its destruction. After every step and
    // every tick every unit holds of its walk what the walk says, and the walk has been in every state.
    [Fact]
    public void EveryWayAUnitsWalkChangesKeepsWhatTheUnitHoldsOfIt()
    {
        var world = new CombatTestWorld();
        Unit tank = world.Unit("tank", 0, 4, 4, 90);
        Unit car = world.Unit("car", 1, 4, 17);
        world.Settle();
        GameSimulation sim = world.Sim;
        var seen = new HashSet<MoveState>();

        void Check()
        {
            AssertHeldFactsMatch(sim);
            seen.Add(tank.Movement.State);
        }

        void RunUntil(string name, Func<bool> done)
        {
            for (int t = 0; t < 300 && !done(); t++)
            {
                sim.Tick();
                Check();
            }

            Assert.True(done(), name + ": the walk is " + tank.Movement.State);
        }

        Check();
        OrderSystem.Give(sim, tank, Order.Move(CombatTestWorld.At(4, 10)), false);
        Check();
        RunUntil("move order finished", () => tank.Orders.Count == 0);
        Assert.Equal([MoveState.Idle, MoveState.Moving, MoveState.Arrived], seen.Order());

        // The car stands seen but out of reach: the tank closes in and halts where its gun reaches, firing on.
        OrderSystem.Give(sim, tank, Order.Attack(car.Id), false);
        Check();
        RunUntil("chasing", () => tank.Movement.IsMoving);
        RunUntil("halted in range", () => !tank.Walks);
        Assert.Single(tank.Orders);
        OrderSystem.Stop(sim, tank);
        Check();
        sim.DestroyEntity(car);
        Check();

        // Put back walking into a wall with no new plans left: it stands stuck until its walk fails.
        world.Building("wall", 0, 7, 10);
        tank.Position = CombatTestWorld.At(6, 10);
        tank.Movement.Restore(new MovementSave
        {
            State = MoveState.Moving, Goal = CombatTestWorld.At(9, 10), Path = [CombatTestWorld.At(9, 10)],
            Repaths = GridMovement.MaxRepaths, BestDistance = long.MaxValue,
        });
        Check();
        RunUntil("stuck until the walk failed", () => tank.Movement.State == MoveState.Failed);
        tank.Movement.Restore(new MovementSave());
        Check();
        tank.Movement.Restore(new MovementSave { State = MoveState.WaitingForPath, Goal = CombatTestWorld.At(4, 4) });
        Check();
        tank.Movement.Reset();
        Check();
        MovementSystem.StartMove(sim, tank, CombatTestWorld.At(4, 6));
        Check();
        OrderSystem.Stop(sim, tank);
        Check();

        // Sent off, refitted on the way, saved and loaded mid-walk, and destroyed walking.
        OrderSystem.Give(sim, tank, Order.Move(CombatTestWorld.At(12, 4)), false);
        RunUntil("walking again", () => tank.Movement.State == MoveState.Moving);
        tank.Refit(CombatTestData.Catalog.Templates.Get("twin"), 2, 1);
        Check();
        sim.Tick();
        Check();
        string saved = new MissionSave { Sim = Snapshots.Capture(sim) }.ToJson();
        sim = Snapshots.Restore(CombatTestData.Catalog, MissionSave.FromJson(saved).Sim);
        tank = sim.Entities.All.OfType<Unit>().Single(u => u.Id == tank.Id);
        Assert.True(tank.Walks && tank.WalkMoving);
        Check();
        RunUntil("walked on loaded", () => tank.Orders.Count == 0);
        OrderSystem.Give(sim, tank, Order.Move(CombatTestWorld.At(4, 4)), false);
        RunUntil("walking once more", () => tank.Walks);
        sim.DestroyEntity(tank);
        Check();
        sim.Tick();
        Check();
        Assert.Equal(Enum.GetValues<MoveState>(), seen.Order());
    }

    // A saved match holding a burrowing digger, items and sized creatures, played on from its load and loaded
    // again from its own save: at every tick every unit's held facts say what its parts and template say.
    [Fact]
    public void AMatchLoadedFromItsSaveKeepsEveryUnitsHeldFactsWithItsPartsAndTemplate()
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Save", "Fixtures", "unit-details-mission.json"));
        GameSimulation sim = Snapshots.Restore(AssetsCoreData.Data, MissionSave.FromJson(text).Sim);
        Assert.Contains(sim.Entities.All.OfType<Unit>(), u => u.Burrowing.Burrow != BurrowPhase.Surface);
        for (int round = 0; round < 2; round++)
        {
            AssertHeldFactsMatch(sim);
            for (int t = 0; t < 150; t++)
            {
                sim.Tick();
                AssertHeldFactsMatch(sim);
            }

            // The load brings back what a walker's speed and turn read, so each walks on as it did.
            var walks = sim.Entities.All.OfType<Unit>().ToDictionary(u => u.Id, u => (u.SpeedSubunitsPerTick, u.TurnDegreesPerTick));
            string saved = new MissionSave { Sim = Snapshots.Capture(sim) }.ToJson();
            sim = Snapshots.Restore(AssetsCoreData.Data, MissionSave.FromJson(saved).Sim);
            Assert.Equal(walks, sim.Entities.All.OfType<Unit>().ToDictionary(u => u.Id, u => (u.SpeedSubunitsPerTick, u.TurnDegreesPerTick)));
        }

        AssertHeldFactsMatch(sim);
    }

    // A walker's speed and turn, worked out the long way from its template and parts: each factor in turn,
    // truncating after every one.
    private static (int Speed, int Turn) PlainWalk(Unit u)
    {
        int speed = u.Stats.SpeedSubunitsPerTick * u.Slime.SpeedPercent / 100;
        speed = speed * (u.Conditions.SlowTicks > 0 && !u.IsDestroyed ? 100 - u.Conditions.SlowPercent : 100) / 100;
        speed = speed * (u.Wild.Creature != null || u.MaxHealth <= 0 ? 100 : (int)Math.Max(Unit.MinDamagedSpeedPercent, u.Health * 100L / u.MaxHealth)) / 100;
        speed = speed * u.CargoSpeedPercent / 100;
        speed = speed * (100 + (u.OwnerUpgrades?.UnitSpeed ?? 0)) / 100;
        speed = speed * (100 + (u.Items.HullItem?.SpeedPercent ?? 0)) / 100;
        int turn = u.Stats.TurnDegreesPerTick;
        int bonus = u.Items.HullItem?.TurnPercent ?? 0;
        return (Math.Max(1, speed), bonus > 0 ? Math.Max(1, turn * (100 + bonus) / 100) : turn);
    }

    // A machine and a creature through everything their walk reads, each change after the one before: the speed and
    // turn the unit gives always match the long way through its parts, and the parts show each change.
    [Fact]
    public void EveryChangeAWalkReadsShowsInTheUnitsSpeedAndTurn()
    {
        var world = new CombatTestWorld();
        Unit car = world.Unit("car", 0, 4, 4);
        Unit slime = world.Unit("car", 0, 8, 4);
        world.Settle();
        ItemDef hull = AssetsCoreData.Data.Items.All.First(i => i.Slot == ItemSlot.Hull && i.SpeedPercent > 0);
        ItemDef turning = AssetsCoreData.Data.Items.All.First(i => i.Slot == ItemSlot.Hull && i.TurnPercent > 0);
        UnitTemplateDef other = AssetsCoreData.Data.Templates.All.First(t => t.Stats != null &&
            (t.Stats.SpeedSubunitsPerTick, t.Stats.TurnDegreesPerTick) != (car.Stats.SpeedSubunitsPerTick, car.Stats.TurnDegreesPerTick));
        CreatureDef creature = AssetsCoreData.Data.Creatures.All.First();
        var changes = new (string Name, Action Apply)[]
        {
            ("slowed", () => car.Conditions.Slow(30, 40)),
            ("damaged", () => car.Health = car.MaxHealth / 2),
            ("hull item", () => car.TakeItem(hull, 2)),
            ("slow wears off", () => car.Conditions.SlowTicks = 0),
            ("hull item lost", () => car.LoseItem(ItemSlot.Hull)),
            ("healed whole", () => car.Health = car.MaxHealth),
            ("healed past whole", () => car.Health = car.MaxHealth + car.MaxHealth / 5),
            ("whole again", () => car.Health = car.MaxHealth),
            ("speed upgrade", () => car.OwnerUpgrades!.UnitSpeed += 20),
            ("speed upgrade undone", () => car.OwnerUpgrades!.UnitSpeed -= 20),
            ("turning item", () => car.TakeItem(turning, 3)),
            ("refitted", () => car.Refit(other, 0, 0)),
            ("turning item lost", () => car.LoseItem(ItemSlot.Hull)),
            ("damaged machine", () => slime.Health = slime.MaxHealth / 3),
            ("turned creature", () => slime.Wild.Creature = creature),
            ("sized", () => slime.ApplySize(SlimeSizes.VeryLarge)),
            ("resized", () => slime.ApplySize(SlimeSizes.Tiny)),
            ("load on board", () => slime.Cargo.Carried = 7),
        };
        foreach (var (name, apply) in changes)
        {
            var before = (PlainWalk(car), PlainWalk(slime));
            apply();
            Assert.True(before != (PlainWalk(car), PlainWalk(slime)) || name is "load on board", name);
            foreach (Unit u in new[] { car, slime })
                Assert.Equal(PlainWalk(u), (u.SpeedSubunitsPerTick, u.TurnDegreesPerTick));
        }

        Assert.Equal(7, slime.Cargo.Carried);
        Assert.Equal(SlimeSizes.SpeedPercent(SlimeSizes.Tiny), slime.Slime.SpeedPercent);
    }
}
