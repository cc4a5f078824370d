using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Orders;

public class RememberedTargetTests
{
    public enum MidBattle
    {
        Nothing,
        TheTargetDies,
        TheTargetDiesUnflushed,
        TheTargetStepsOutOfRange,
        TheTargetVanishesIntoTheFog,
        TheTargetIsRefitted,
        TheUnitLosesItsGun,
        TheUnitIsRetargeted,
    }

    // An attack order takes its target again from the unit, a gun its chosen and its ordered target from itself,
    // and a shot in flight its target from itself, rather than looking them up by id while that entity still bears the id and stands. Two copies of a crowd fight side by side, one of them made to look every target up
    // on every tick; after each way the remembered target could go wrong, done alike to both, the two stay in the
    // same state tick by tick.
    [Theory]
    [InlineData(MidBattle.Nothing)]
    [InlineData(MidBattle.TheTargetDies)]
    [InlineData(MidBattle.TheTargetDiesUnflushed)]
    [InlineData(MidBattle.TheTargetStepsOutOfRange)]
    [InlineData(MidBattle.TheTargetVanishesIntoTheFog)]
    [InlineData(MidBattle.TheTargetIsRefitted)]
    [InlineData(MidBattle.TheUnitLosesItsGun)]
    [InlineData(MidBattle.TheUnitIsRetargeted)]
    public void ARememberedTargetDecidesAsTheLookupWould(MidBattle change)
    {
        bool shotsRemembered = false;
        foreach (ulong seed in new[] { 31UL, 32UL, 33UL })
        {
            var remembering = Battle(seed);
            var lookingUp = Battle(seed);
            for (int t = 0; t < 10; t++)
                StepBoth(remembering, lookingUp);

            // The attackers whose target each change is made to, the same ones in both copies.
            var attackers = Attackers(remembering.Sim).Take(6).ToList();
            Assert.True(attackers.Count >= 3, $"{attackers.Count} attackers");
            Assert.All(attackers, a => Assert.NotNull(a.OrderTarget));
            foreach (var world in new[] { remembering, lookingUp })
            {
                foreach (int id in attackers.Select(a => a.Id))
                    Disturb(world, (Unit)Find(world.Sim, id), change);
            }

            for (int t = 0; t < 30; t++)
            {
                shotsRemembered |= remembering.Sim.Projectiles.Active.Any(p => p.RememberedTarget != null);
                StepBoth(remembering, lookingUp);
            }
        }

        Assert.True(shotsRemembered, "no shot in flight held its target");
    }

    // Shots taken back into another world find their targets there, not among the entities they last found in
    // the world they were fired in: that world's same-id entities stand too, and would take the hits.
    [Fact]
    public void RestoredShotsFindTheirTargetsInTheirNewWorld()
    {
        var fired = Battle(31);
        var taking = Battle(31);
        var plain = Battle(31);
        for (int t = 0; t < 12; t++)
        {
            fired.Run(1);
            taking.Run(1);
            plain.Run(1);
        }

        var shots = fired.Sim.Projectiles.Active;
        Assert.Contains(shots, p => p.RememberedTarget != null);
        taking.Sim.Projectiles.Restore(shots.ToList(), fired.Sim.Projectiles.NextId);
        for (int t = 0; t < 20; t++)
        {
            taking.Run(1);
            plain.Run(1);
            Assert.Equal(plain.Sim.ComputeStateHash(), taking.Sim.ComputeStateHash());
        }
    }

    // What the registry answers, whatever was remembered: another id finds its own entity, and a destroyed
    // entity is found no more, flushed or not, and is forgotten.
    [Fact]
    public void ARememberedEntityIsTakenOnlyForItsIdWhileItStands()
    {
        var world = new CombatTestWorld();
        Unit a = world.Unit("tank", 0, 2, 2);
        Unit b = world.Unit("tank", 1, 6, 6);
        world.Settle();
        Entity? held = null;
        Assert.True(RememberedEntity.TryGet(world.Sim.Entities, a.Id, ref held, out var found));
        Assert.Same(a, found);
        Assert.Same(a, held);
        Assert.True(RememberedEntity.TryGet(world.Sim.Entities, b.Id, ref held, out found));
        Assert.Same(b, found);
        Assert.Same(b, held);
        world.Sim.Entities.Remove(b);
        Assert.False(RememberedEntity.TryGet(world.Sim.Entities, b.Id, ref held, out _));
        Assert.Null(held);
        held = b;
        world.Settle();
        Assert.False(RememberedEntity.TryGet(world.Sim.Entities, b.Id, ref held, out _));
        Assert.False(RememberedEntity.TryGet(world.Sim.Entities, 999, ref held, out _));
    }

    private static CombatTestWorld Battle(ulong seed)
    {
        var world = StanceSystemTests.RandomCrowd(seed, 40, 2, 90, 0);
        var random = new DeterministicRandom(seed, 5);
        // Guns whose shots fly a while, so that shots are in flight when a target goes.
        string[] slow = ["shell_tank", "bullet_tank", "quad_shell_tank"];
        for (int k = 0; k < 18; k++)
            world.Unit(slow[k % slow.Length], k % 2, random.NextInt(40), random.NextInt(40));
        world.Settle();
        var units = world.Sim.Entities.All.OfType<Unit>().ToList();
        // Besides the orders the stances give, a few attacks across the field.
        foreach (var unit in units.Where(u => u.IsArmed && random.NextInt(3) == 0))
        {
            var enemies = units.Where(u => u.Owner != unit.Owner).ToList();
            OrderSystem.Give(unit, Order.Attack(enemies[random.NextInt(enemies.Count)].Id), false);
        }

        return world;
    }

    // One tick of each; the copy that looks up forgets every remembered target first. The targets are not part of
    // the state, so the hashes only stay equal while the two decide alike.
    private static void StepBoth(CombatTestWorld remembering, CombatTestWorld lookingUp)
    {
        foreach (var unit in lookingUp.Sim.Entities.All.OfType<Unit>())
        {
            unit.OrderTarget = null;
            foreach (var weapon in unit.Weapons)
            {
                weapon.RememberedTarget = null;
                weapon.RememberedForcedTarget = null;
            }
        }

        foreach (var shot in lookingUp.Sim.Projectiles.Active)
            shot.RememberedTarget = null;

        remembering.Run(1);
        lookingUp.Run(1);
        Assert.Equal(lookingUp.Sim.ComputeStateHash(), remembering.Sim.ComputeStateHash());
    }

    private static IEnumerable<Unit> Attackers(GameSimulation sim) => sim.Entities.All.OfType<Unit>()
        .Where(u => !u.IsDestroyed && u.OrderQueue.Count > 0 && u.OrderQueue[0].Type == OrderType.Attack
            && sim.Entities.TryGet(u.OrderQueue[0].TargetId, out var target) && target is Unit);

    private static Entity Find(GameSimulation sim, int id)
    {
        Assert.True(sim.Entities.TryGet(id, out var entity));
        return entity;
    }

    private static void Disturb(CombatTestWorld world, Unit attacker, MidBattle change)
    {
        var sim = world.Sim;
        if (!sim.Entities.TryGet(attacker.OrderQueue[0].TargetId, out var found))
            return;
        var target = (Unit)found;
        switch (change)
        {
            case MidBattle.TheTargetDies:
                sim.Entities.Remove(target);
                world.Settle();
                break;
            case MidBattle.TheTargetDiesUnflushed:
                sim.Entities.Remove(target);
                break;
            case MidBattle.TheTargetStepsOutOfRange:
                // Just past the gun's reach, still in sight of the attacker.
                target.Position = new WorldPos(attacker.Position.X + 2400, attacker.Position.Y);
                break;
            case MidBattle.TheTargetVanishesIntoTheFog:
                target.Position = new WorldPos(39 * 256, 39 * 256);
                break;
            case MidBattle.TheTargetIsRefitted:
                target.Refit(CombatTestData.Catalog.Templates.Get("big_tank"), 0, 0);
                break;
            case MidBattle.TheUnitLosesItsGun:
                attacker.Refit(CombatTestData.Catalog.Templates.Get("car"), 0, 0);
                break;
            case MidBattle.TheUnitIsRetargeted:
                var other = sim.Entities.All.OfType<Unit>()
                    .First(u => !u.IsDestroyed && u.Owner == target.Owner && u.Id != target.Id);
                OrderSystem.Give(attacker, Order.Attack(other.Id), false);
                break;
        }
    }
}
