/*
 * Checks the cycle of a burrowing creature one thinking step at a time: underground, emerging, on
 * the surface, diving and underground again. DiggerWorld puts a digger into a chosen phase with a
 * chosen countdown, PreyAt sets a vehicle at an exact gap, and Step calls the rules directly, so
 * no simulation tick moves anything between set-up and check. A running countdown loses 5 per
 * step. The theories mostly pair the last value on one side of a limit with the first on the
 * other.
 */
using Rts.Simulation.Combat;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Tests.Wildlife;

// The rock digger of the game's data: leash 12 tiles, aggro 6, emerges within 1.5 tiles (384), digs 15 ticks, stays
// up 80, dives at 40 % damage and rests 40 ticks below ground.
public class BurrowRulesTests
{
    private static readonly TileCoord HomeTile = new(20, 20);

    /// <summary>
    /// Writes the phase and countdown straight into the unit, so a test can begin anywhere in the
    /// cycle without playing through the earlier phases. The digger's home is the centre of the
    /// tile it is spawned on.
    /// </summary>
    private static (WildlifeTestWorld World, Unit Digger) DiggerWorld(BurrowPhase phase, int burrowTicks)
    {
        var world = WildlifeTestWorld.Grass();
        var digger = world.Slime(HomeTile, kind: "digger");
        digger.Burrowing.Burrow = phase;
        digger.Burrowing.BurrowTicks = burrowTicks;
        world.Flush();
        return (world, digger);
    }

    // A player vehicle whose edge lies the given distance east of the digger.
    private static Unit PreyAt(WildlifeTestWorld world, Unit digger, int edgeDistance)
    {
        // Spawned on the digger first, because the collision radius is known only from the
        // finished unit. The move then adds that radius to the gap, so the distance runs to the
        // vehicle's edge and not to its centre.
        var scout = world.Vehicle("tpl_scout", 0, digger.Position);
        scout.Position = new WorldPos(digger.Position.X + edgeDistance + scout.Stats.CollisionRadius, digger.Position.Y);
        world.Flush();
        return scout;
    }

    /// <summary>
    /// Passes the wildlife system's own interval, so a countdown shrinks as it would between two of
    /// its thinking turns.
    /// </summary>
    private static void Step(WildlifeTestWorld world, Unit digger) =>
        BurrowRules.Think(world.Sim, digger, digger.Wild.Creature!, WildlifeSystem.IntervalTicks);

    [Fact]
    public void ABurrowerStartsUndergroundOutOfReach()
    {
        // The second digger is left as spawned, which shows that underground with no rest left is
        // the starting state and not something DiggerWorld made.
        var (world, digger) = DiggerWorld(BurrowPhase.Underground, 0);
        var fresh = world.Slime(new TileCoord(30, 30), kind: "digger");
        Assert.Equal((BurrowPhase.Underground, 0), (fresh.Burrowing.Burrow, fresh.Burrowing.BurrowTicks));

        world.Sim.ApplyDamage(digger, 50, 0);

        Assert.Equal(digger.MaxHealth, digger.Health);
        Assert.False(DamageRules.IsTargetable(digger));
    }

    /// <summary>
    /// The limit is 1.5 tiles of 256 units: at 384 it starts to emerge, at 385 it stays below and
    /// heads for the prey.
    /// </summary>
    [Theory]
    [InlineData(384, true)]
    [InlineData(385, false)]
    public void UndergroundItComesUpBesideItsPreyOrTravelsTowardsIt(int edgeDistance, bool emerges)
    {
        var (world, digger) = DiggerWorld(BurrowPhase.Underground, 0);
        var scout = PreyAt(world, digger, edgeDistance);
        // An older walk to a far tile shows that the queue is really changed: emerging clears it,
        // and travelling replaces it with a walk to the prey.
        OrderSystem.Give(digger, Order.Move(new TileCoord(5, 5).Center), false);

        Step(world, digger);

        Assert.Equal(emerges ? BurrowPhase.Emerging : BurrowPhase.Underground, digger.Burrowing.Burrow);
        Assert.Equal(emerges ? 15 : 0, digger.Burrowing.BurrowTicks);
        Assert.Equal(emerges ? [] : [Order.Move(scout.Position)], digger.OrderQueue);
    }

    [Fact]
    public void UndergroundItRestsOutItsTimeBeforeItHunts()
    {
        // The prey is 1000 units away, inside the aggro range of 6 tiles (1536), so only the
        // remaining rest can hold the digger back. One step takes 40 to 35 and gives no order.
        var (world, digger) = DiggerWorld(BurrowPhase.Underground, 40);
        PreyAt(world, digger, 1000);

        Step(world, digger);

        Assert.Equal((BurrowPhase.Underground, 35), (digger.Burrowing.Burrow, digger.Burrowing.BurrowTicks));
        Assert.Empty(digger.OrderQueue);
    }

    /// <summary>
    /// One tile (256) from home still counts as being there; one unit more brings a walk back.
    /// </summary>
    [Theory]
    [InlineData(256, false)]
    [InlineData(257, true)]
    public void WithNoPreyItGoesHome(int fromHome, bool travels)
    {
        var (world, digger) = DiggerWorld(BurrowPhase.Underground, 0);
        digger.Position = new WorldPos(digger.Wild.Home.X, digger.Wild.Home.Y + fromHome);

        Step(world, digger);

        Assert.Equal(travels ? [Order.Move(digger.Wild.Home)] : [], digger.OrderQueue);
    }

    [Fact]
    public void PreyBeyondItsLeashIsLeftAlone()
    {
        var (world, digger) = DiggerWorld(BurrowPhase.Underground, 0);
        // One unit past the leash of 12 tiles (3072). The prey is only 100 away, close enough to
        // emerge beside, yet the digger turns for home.
        digger.Position = new WorldPos(digger.Wild.Home.X + 12 * 256 + 1, digger.Wild.Home.Y);
        PreyAt(world, digger, 100);

        Step(world, digger);

        Assert.Equal([Order.Move(digger.Wild.Home)], digger.OrderQueue);
    }

    [Theory]
    [InlineData(256, true)] // a walk already ending this near the destination goes on
    [InlineData(257, false)]
    public void TravellingKeepsAWalkThatAlreadyEndsNearTheDestination(int off, bool kept)
    {
        var (world, digger) = DiggerWorld(BurrowPhase.Underground, 0);
        // Fifteen tiles east of home, so it has to travel. The existing walk ends beside home, not
        // on it, and is kept up to 256 units off so that small differences do not restart the
        // path.
        digger.Position = new TileCoord(35, 20).Center;
        var walk = Order.Move(new WorldPos(digger.Wild.Home.X, digger.Wild.Home.Y + off));
        OrderSystem.Give(digger, walk, false);

        Step(world, digger);

        Assert.Equal([kept ? walk : Order.Move(digger.Wild.Home)], digger.OrderQueue);
    }

    /// <summary>
    /// From 10 the countdown falls to 5 and digging goes on. From 5 it reaches 0, so the digger
    /// surfaces with 80 ticks, notes its health of 250 as the mark for later losses, and attacks.
    /// </summary>
    [Theory]
    [InlineData(10, BurrowPhase.Emerging, 5)]
    [InlineData(5, BurrowPhase.Surface, 80)]
    public void EmergingItSurfacesAndGoesForItsPrey(int burrowTicks, BurrowPhase phase, int ticksAfter)
    {
        var (world, digger) = DiggerWorld(BurrowPhase.Emerging, burrowTicks);
        var scout = PreyAt(world, digger, 200);
        digger.Health = 250;

        Step(world, digger);

        Assert.Equal((phase, ticksAfter), (digger.Burrowing.Burrow, digger.Burrowing.BurrowTicks));
        bool up = phase == BurrowPhase.Surface;
        Assert.Equal(up ? 250 : 0, digger.Burrowing.SurfaceHealth);
        Assert.Equal(up ? [Order.Attack(scout.Id)] : [], digger.OrderQueue);
    }

    /// <summary>
    /// Each row changes one thing from the first, which stays up, so a dive has a single cause. The
    /// damage limit is 40 % of the 300 noted on surfacing: 300 * 0.4 = 120, so a loss of 119 keeps
    /// it fighting and 120 sends it down.
    /// </summary>
    [Theory]
    [InlineData(80, 0, 0, true, false)]
    [InlineData(5, 0, 0, true, true)] // its time on the surface is up
    [InlineData(80, 119, 0, true, false)]
    [InlineData(80, 120, 0, true, true)] // lost 40 % of 300 since it came up
    [InlineData(80, 0, 12 * 256 + 1, true, true)] // too far from home
    [InlineData(80, 0, 0, false, true)] // nothing left to fight
    public void OnTheSurfaceItFightsUntilHurtBoredOrAlone(int burrowTicks, int lost, int fromHome, bool prey,
        bool dives)
    {
        var (world, digger) = DiggerWorld(BurrowPhase.Surface, burrowTicks);
        digger.Burrowing.SurfaceHealth = 300;
        digger.Health = 300 - lost;
        // Home is moved instead of the digger, so the gap to the prey stays the same while the
        // distance from home changes.
        digger.Wild.Home = new WorldPos(digger.Position.X - fromHome, digger.Position.Y);
        Unit? scout = prey ? PreyAt(world, digger, 200) : null;
        if (scout != null)
            scout.Position = new WorldPos(digger.Position.X, digger.Position.Y - 200 - scout.Stats.CollisionRadius);
        // Gives each weapon a made-up target, to show that diving resets it to 0 and that staying
        // up leaves it alone.
        foreach (var weapon in digger.Weapons)
            weapon.TargetId = 99;

        Step(world, digger);

        Assert.Equal(dives ? BurrowPhase.Diving : BurrowPhase.Surface, digger.Burrowing.Burrow);
        Assert.Equal(dives ? 15 : burrowTicks - 5, digger.Burrowing.BurrowTicks);
        Assert.Equal(dives ? [] : [Order.Attack(scout!.Id)], digger.OrderQueue);
        Assert.All(digger.Weapons, w => Assert.Equal(dives ? 0 : 99, w.TargetId));
    }

    [Fact]
    public void AFightGoesOnWhileItsTargetStands()
    {
        var (world, digger) = DiggerWorld(BurrowPhase.Surface, 80);
        // Equal to its present health, so it has lost nothing and cannot dive from damage during
        // the two steps.
        digger.Burrowing.SurfaceHealth = digger.Health;
        var far = world.Vehicle("tpl_scout", 1, new TileCoord(40, 40).Center); // beyond reach, already engaged
        var near = PreyAt(world, digger, 100);
        OrderSystem.Give(digger, Order.Attack(far.Id), false);

        Step(world, digger);
        Assert.Equal([Order.Attack(far.Id)], digger.OrderQueue);

        // With the engaged target gone the attack order no longer holds, and the next step picks
        // the near vehicle it had passed over.
        world.Sim.DestroyEntity(far);
        Step(world, digger);
        Assert.Equal([Order.Attack(near.Id)], digger.OrderQueue);
    }

    /// <summary>
    /// From 15 one step leaves 10 and it is still digging. From 5 the dig ends, and the countdown
    /// starts again at 40 for the rest below ground.
    /// </summary>
    [Theory]
    [InlineData(15, BurrowPhase.Diving, 10)]
    [InlineData(5, BurrowPhase.Underground, 40)] // then it rests its rest time below ground
    public void DivingTakesItsDigTime(int burrowTicks, BurrowPhase phase, int ticksAfter)
    {
        var (world, digger) = DiggerWorld(BurrowPhase.Diving, burrowTicks);
        Step(world, digger);
        Assert.Equal((phase, ticksAfter), (digger.Burrowing.Burrow, digger.Burrowing.BurrowTicks));
    }
}
