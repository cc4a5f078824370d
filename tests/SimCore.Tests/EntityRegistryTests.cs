/*
 * Tests how entities join and leave a registry and which ids they get. Add, Restore and Remove act
 * on lookups by id at once, but the All list, its Count and the Ids beside it change only at
 * Flush, which reports arrivals and departures through callbacks. Ids start at 1, rise and are not
 * reused after a removal, and All is kept in ascending id order. Refused calls throw and leave the
 * entity and the next id as they were.
 */
using SimCore.Tests.TestSupport;

namespace SimCore.Tests;

public class EntityRegistryTests
{
    [Fact]
    public void AddGivesRisingIdsFromOneAndTheEntityJoinsAllAtTheFlush()
    {
        var registry = new EntityRegistry<RegistryTestEntity>();
        var first = registry.Add(new RegistryTestEntity());
        var second = registry.Add(new RegistryTestEntity());

        Assert.Equal((1, 2, 3), (first.Id, second.Id, registry.NextId));
        Assert.True(registry.TryGet(1, out var found));
        Assert.Same(first, found);
        // All holds still between flushes, so code walking it is not disturbed by an Add on the
        // way.
        Assert.Empty(registry.All);
        Assert.Equal(0, registry.Count);

        var recorder = new RegistryFlushRecorder();
        recorder.Flush(registry);

        Assert.Equal(new[] { "added 1", "added 2" }, recorder.Calls);
        Assert.Equal(new[] { first, second }, registry.All);
        Assert.Equal(2, registry.Count);
    }

    // Caches over the entity list are kept while a flush says nothing joined, left or moved in it.
    [Theory]
    [InlineData("none", false)]
    [InlineData("add", true)]
    [InlineData("remove", true)]
    [InlineData("restore out of order", true)]
    public void AFlushSaysWhetherTheListChanged(string change, bool changed)
    {
        var registry = new EntityRegistry<RegistryTestEntity>();
        var first = registry.Add(new RegistryTestEntity());
        // Leaves a gap between ids 1 and 5, into which the out-of-order case can restore 3.
        registry.Restore(new RegistryTestEntity(), 5);
        // Settles the two arrivals first, so that the next flush reports only the change under
        // test.
        Assert.True(registry.Flush(null, null));
        switch (change)
        {
            case "add":
                registry.Add(new RegistryTestEntity());
                break;
            case "remove":
                registry.Remove(first);
                break;
            case "restore out of order":
                registry.Restore(new RegistryTestEntity(), 3);
                break;
        }

        Assert.Equal(changed, registry.Flush(null, null));
        // The answer covers one flush only: with nothing new since the last, it is false again.
        Assert.False(registry.Flush(null, null));
    }

    [Fact]
    public void AddingTwiceIsAProgrammingError()
    {
        var registry = new EntityRegistry<RegistryTestEntity>();
        var entity = registry.Add(new RegistryTestEntity());
        var error = Assert.Throws<InvalidOperationException>(() => registry.Add(entity));
        Assert.Equal("Entity has already been added.", error.Message);
        // Id 9 is free, so it is the entity, already registered, that causes the refusal.
        Assert.Throws<InvalidOperationException>(() => registry.Restore(entity, 9));
        Assert.Equal(2, registry.NextId);
    }

    [Fact]
    public void AddedThenRemovedBeforeTheFlushIsNeverAnnouncedAsSpawned()
    {
        var registry = new EntityRegistry<RegistryTestEntity>();
        var entity = registry.Add(new RegistryTestEntity());
        registry.Remove(entity);
        // A repeated Remove is accepted and does nothing more: the flush reports the removal once.
        registry.Remove(entity);

        var recorder = new RegistryFlushRecorder();
        recorder.Flush(registry);

        // The removal is still reported, marked unseen, so a listener can tell that no arrival was
        // announced for this entity.
        Assert.Equal(new[] { "removed 1 unseen" }, recorder.Calls);
        Assert.Empty(registry.All);
        Assert.False(registry.TryGet(1, out _));
    }

    [Fact]
    public void RemovedEntityLeavesTryGetAtOnceAndAllAtTheNextFlush()
    {
        var registry = new EntityRegistry<RegistryTestEntity>();
        var a = registry.Add(new RegistryTestEntity());
        var b = registry.Add(new RegistryTestEntity());
        var c = registry.Add(new RegistryTestEntity());
        var recorder = new RegistryFlushRecorder();
        recorder.Flush(registry);

        registry.Remove(b);

        Assert.True(b.IsDestroyed);
        Assert.False(registry.TryGet(b.Id, out var missing));
        Assert.Null(missing);
        // The destroyed entity stays in All until the flush, so code walking the list has to check
        // IsDestroyed.
        Assert.Equal(new[] { a, b, c }, registry.All);

        recorder.Flush(registry);

        Assert.Equal(new[] { "added 1", "added 2", "added 3", "removed 2 visible" }, recorder.Calls);
        Assert.Equal(new[] { a, c }, registry.All);
        // Id 2 is not handed out again, so an old id can't come to mean a different entity.
        Assert.Equal(4, registry.NextId);
    }

    [Fact]
    public void NeverShownEntitiesAreForgottenBetweenFlushes()
    {
        var registry = new EntityRegistry<RegistryTestEntity>();
        var recorder = new RegistryFlushRecorder();
        var early = registry.Add(new RegistryTestEntity());
        registry.Remove(registry.Add(new RegistryTestEntity()));
        recorder.Flush(registry);

        // Id 1 was announced by the flush above, so its removal counts as visible; the unseen mark
        // of id 2 must not carry over.
        registry.Remove(early);
        recorder.Flush(registry);

        Assert.Equal(new[] { "added 1", "removed 2 unseen", "removed 1 visible" }, recorder.Calls);
    }

    [Fact]
    public void RestoredIdsIterateInAscendingOrderAfterTheFlush()
    {
        var registry = new EntityRegistry<RegistryTestEntity>();
        foreach (int id in new[] { 7, 3, 5 })
            registry.Restore(new RegistryTestEntity(), id);

        registry.Flush(null, null);

        Assert.Equal(new[] { 3, 5, 7 }, registry.All.Select(e => e.Id));
        // The next id is one above the highest restored, 7, and not one above the last restored,
        // 5.
        Assert.Equal(8, registry.NextId);

        // With 6 as the next id, a later Add would reach 7, which is taken.
        var error = Assert.Throws<ArgumentException>(() => registry.RestoreNextId(6));
        Assert.StartsWith("Id 7 is already in use.", error.Message, StringComparison.Ordinal);
        Assert.Equal("next", error.ParamName);
        Assert.Equal(8, registry.NextId);

        // Moving ahead is allowed and leaves a gap: ids 8 to 11 are skipped.
        registry.RestoreNextId(12);
        Assert.Equal(12, registry.Add(new RegistryTestEntity()).Id);
    }

    [Fact]
    public void RestoredAndAddedEntitiesAreSortedTogether()
    {
        var registry = new EntityRegistry<RegistryTestEntity>();
        registry.Add(new RegistryTestEntity());
        registry.Restore(new RegistryTestEntity(), 9);
        registry.Restore(new RegistryTestEntity(), 4);
        registry.Add(new RegistryTestEntity());

        registry.Flush(null, null);

        // Add gives 1, and restoring 9 moves the next id to 10. Restoring 4 does not pull it back,
        // so the last Add gives 10.
        Assert.Equal(new[] { 1, 4, 9, 10 }, registry.All.Select(e => e.Id));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    [InlineData(2)]
    [InlineData(int.MaxValue)] // leaves no next id to hand out
    public void RestoreRefusesIdsThatAreNotFree(int id)
    {
        var registry = new EntityRegistry<RegistryTestEntity>();
        registry.Restore(new RegistryTestEntity(), 2);
        var entity = new RegistryTestEntity();

        var error = Assert.Throws<ArgumentException>(() => registry.Restore(entity, id));

        Assert.StartsWith($"Id {id} is not free.", error.Message, StringComparison.Ordinal);
        Assert.Equal("id", error.ParamName);
        Assert.Equal(0, entity.Id);
        // Id 2 was restored before, so the next id was 3 already, and the refused call did not
        // move it.
        Assert.Equal(3, registry.NextId);
    }

    [Fact]
    public void AddAtTheLastIdStopsInsteadOfHandingOutANegativeId()
    {
        var registry = new EntityRegistry<RegistryTestEntity>();
        // Accepted as a next id, but Add can't use it, since no id would be left to follow it.
        registry.RestoreNextId(int.MaxValue);
        var entity = new RegistryTestEntity();

        Assert.Throws<InvalidOperationException>(() => registry.Add(entity));

        Assert.Equal(0, entity.Id);
        Assert.Equal(int.MaxValue, registry.NextId);
    }

    [Fact]
    public void RestoreNextIdBelowOneIsRefusedSoNoEntityCanGetIdZero()
    {
        var registry = new EntityRegistry<RegistryTestEntity>();
        Assert.Throws<ArgumentOutOfRangeException>(() => registry.RestoreNextId(0));
        Assert.Equal(1, registry.Add(new RegistryTestEntity()).Id);
    }

    [Fact]
    public void RemovingAnEntityOfNoRegistryIsAProgrammingError()
    {
        var registry = new EntityRegistry<RegistryTestEntity>();
        var other = new EntityRegistry<RegistryTestEntity>();
        var stranger = other.Add(new RegistryTestEntity());
        // Gives this registry its own entity with id 1, the same id as the stranger's, so
        // comparing ids alone would let the wrong Remove through.
        registry.Add(new RegistryTestEntity());

        Assert.Throws<InvalidOperationException>(() => registry.Remove(new RegistryTestEntity()));
        Assert.Throws<InvalidOperationException>(() => registry.Remove(stranger));
        Assert.False(stranger.IsDestroyed);
    }

    [Fact]
    public void FlushCallbacksCannotChangeTheRegistry()
    {
        var registry = new EntityRegistry<RegistryTestEntity>();
        registry.Add(new RegistryTestEntity());

        // The exception thrown inside the callback passes out through Flush to the caller.
        var adding = Assert.Throws<InvalidOperationException>(() => registry.Flush(_ => registry.Add(new RegistryTestEntity()), null));
        Assert.Equal("Entities can't be added or removed while the registry is flushing.", adding.Message);

        // A new registry, since the flush of the first one was broken off by an exception.
        var fresh = new EntityRegistry<RegistryTestEntity>();
        var doomed = fresh.Add(new RegistryTestEntity());
        var bystander = fresh.Add(new RegistryTestEntity());
        fresh.Flush(null, null);
        fresh.Remove(doomed);
        Assert.Throws<InvalidOperationException>(() => fresh.Flush(null, (_, _) => fresh.Remove(bystander)));
        // The refusal comes before the entity is marked, so the bystander stays alive.
        Assert.False(bystander.IsDestroyed);
    }

    // The ids beside the list must follow it through every kind of flush: arrivals, restores put back in order,
    // departures from the front, middle and end, and an emptied list.
    [Fact]
    public void TheIdsStayInStepWithTheListThroughEveryFlush()
    {
        var registry = new EntityRegistry<RegistryTestEntity>();
        // Compares both sequences position by position, so a right set of ids in the wrong order
        // fails too.
        void Check() => Assert.Equal(registry.All.Select(e => e.Id).ToArray(), registry.Ids.ToArray());

        var added = Enumerable.Range(0, 20).Select(_ => registry.Add(new RegistryTestEntity())).ToList();
        registry.Flush(null, null);
        Check();

        registry.Restore(new RegistryTestEntity(), 40);
        // Restored after 40 but sorts before it, so the flush has to reorder; the Add below then
        // gets 41.
        registry.Restore(new RegistryTestEntity(), 30);
        registry.Add(new RegistryTestEntity());
        registry.Flush(null, null);
        Assert.Equal(new[] { 30, 40, 41 }, registry.Ids[^3..].ToArray());
        Check();

        // Positions 0, 7, 8 and 19 hold ids 1, 8, 9 and 20: the front, two neighbours in the
        // middle, and the last of the first twenty.
        foreach (int i in new[] { 0, 7, 8, 19 })
            registry.Remove(added[i]);
        registry.Flush(null, null);
        Assert.DoesNotContain(1, registry.Ids.ToArray());
        Check();

        foreach (var entity in registry.All.ToList())
            registry.Remove(entity);
        registry.Flush(null, null);
        Assert.Equal(0, registry.Ids.Length);
    }
}
