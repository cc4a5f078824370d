/*
 * Checks the waiting list that spreads the making of entity views over several frames. Hold puts
 * an entity in, and it leaves through TakeDue, TryTake or Drop. TakeDue fills the caller's list
 * from a frame number, a budget and a test for entities needed at once.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.Views;

public class LaterViewsTests
{
    // (frame the wait is asked on, budget, ids needed now) -> ids due, in spawn order; the views wait from frame 5.
    [Theory]
    [InlineData(5, 10, "", "")]
    [InlineData(6, 10, "", "1 2 3 4")]
    [InlineData(6, 2, "", "1 2")]
    [InlineData(6, 2, "4", "1 2 4")]
    [InlineData(6, 0, "3", "3")]
    public void Views_fall_due_after_the_held_frame_in_spawn_order_within_the_budget_or_when_needed(int frame, int budget,
        string needed, string expected)
    {
        using var world = new ViewsTestWorld();
        List<Entity> spawned = SpawnFour(world);
        var waiting = new LaterViews();
        // Holding starts on frame 5, so a call on frame 5 itself yields nothing and frame 6 is the
        // first that can.
        waiting.StartHolding(true, 5);
        foreach (Entity entity in spawned)
            waiting.Hold(entity);
        // The numbers in the rows are places in spawn order counted from 1, turned here into real
        // ids. With budget 2 and "4" needed, 1 and 2 come from the budget and 4 comes on top of
        // it.
        HashSet<int> now = Ids(needed).Select(k => spawned[k - 1].Id).ToHashSet();
        var due = new List<Entity>();

        waiting.TakeDue(frame, budget, e => now.Contains(e.Id), due);

        Assert.Equal(Ids(expected).Select(k => spawned[k - 1]).ToList(), due);
        // Whatever TakeDue hands out must also leave the waiting list.
        Assert.Equal(spawned.Count - due.Count, waiting.Count);
    }

    [Fact]
    public void An_entity_is_held_once_and_taken_once()
    {
        using var world = new ViewsTestWorld();
        List<Entity> spawned = SpawnFour(world);
        var waiting = new LaterViews();
        waiting.Hold(spawned[0]);
        waiting.Hold(spawned[0]);

        Assert.Equal(1, waiting.Count);
        Assert.True(waiting.TryTake(spawned[0].Id, out Entity taken));
        Assert.Same(spawned[0], taken);
        Assert.False(waiting.TryTake(spawned[0].Id, out _));
        var due = new List<Entity>();
        // The budget is ample and everything counts as needed, so only the earlier TryTake can
        // explain an empty result.
        waiting.TakeDue(1, 10, _ => true, due);
        Assert.Empty(due);
    }

    [Fact]
    public void A_dropped_entity_never_comes_due()
    {
        using var world = new ViewsTestWorld();
        List<Entity> spawned = SpawnFour(world);
        var waiting = new LaterViews();
        waiting.Hold(spawned[0]);
        waiting.Hold(spawned[1]);

        waiting.Drop(spawned[0].Id);
        var due = new List<Entity>();
        waiting.TakeDue(1, 10, _ => true, due);

        Assert.Equal([spawned[1]], due);
        Assert.Equal(0, waiting.Count);
    }

    private static List<Entity> SpawnFour(ViewsTestWorld world)
    {
        var spawned = new List<Entity>();
        for (int i = 0; i < 4; i++)
            spawned.Add(world.Spawn("tpl_scout", 0, (2 + i) * 256, 2 * 256));
        world.Flush();
        return spawned;
    }

    /// <summary>
    /// Blank pieces are removed because int.Parse would throw on them, so a row without ids gives
    /// an empty sequence.
    /// </summary>
    private static IEnumerable<int> Ids(string list) =>
        list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse);
}
