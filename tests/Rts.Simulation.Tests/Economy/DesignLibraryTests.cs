/*
 * Tests DesignLibrary as a plain object, without a simulation. AddFamily starts a design line and
 * AddVersion extends it; both draw ids from one counter, while version numbers run within a
 * family. The tests follow these numbers through lookup, removal and restore, and check how a
 * chosen range gives way to the automatic role. They also check which changes show in the revision
 * and the state hash.
 */
using Rts.Simulation.Economy;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.EntitiesTestData;

namespace Rts.Simulation.Tests.Economy;

public class DesignLibraryTests
{
    [Fact]
    public void FamiliesAndVersionsShareOneIdCounter()
    {
        var library = new DesignLibrary();
        var tank = library.AddFamily(Template("tank"), "Tank");
        var twin = library.AddFamily(Template("twin"), "Twin");
        // Set before the second version is added, so that the check on tank2 shows the setting
        // being carried over.
        library.SetRange(tank, DesignRole.LongRange);
        var tank2 = library.AddVersion(tank, Template("hundred"));

        Assert.Equal((1, 1, 1), (tank.Id, tank.Family, tank.Version));
        Assert.Equal((2, 2), (twin.Id, twin.Family));
        Assert.Equal((3, 1, 2), (tank2.Id, tank2.Family, tank2.Version));
        // Three entries used ids 1 to 3. The range change took none.
        Assert.Equal(4, library.NextId);
        Assert.Equal("Tank Mk 2", tank2.Name);
        Assert.Equal("Tank", tank.Name);
        Assert.Equal(DesignRole.LongRange, tank2.RangeSetting);
        Assert.Same(tank2, library.Latest(1));
        Assert.Same(tank2, library.UpgradeFor(1, 1));
        // Version 2 is the newest of family 1, so there is nothing to upgrade to.
        Assert.Null(library.UpgradeFor(1, 2));
        Assert.Null(library.UpgradeFor(0, 0));
        Assert.Same(tank2, library.Get(1, 2));
        Assert.Null(library.Get(0, 1));
    }

    [Fact]
    public void RemovedVersionLeavesAGapAndTheNextVersionCountsOnFromTheHighest()
    {
        var library = new DesignLibrary();
        var v1 = library.AddFamily(Template("tank"), "Tank");
        var v2 = library.AddVersion(v1, Template("twin"));
        var v3 = library.AddVersion(v2, Template("hundred"));
        Assert.True(library.Remove(v2.Id));
        Assert.False(library.Remove(v2.Id));
        // Added from v1, yet numbered 4: the count goes on from the highest version present, 3,
        // and does not refill the gap at 2.
        var v4 = library.AddVersion(v1, Template("miner"));
        Assert.Equal(4, v4.Version);
        Assert.Equal(new[] { 1, 3, 4 }, library.Entries.Select(e => e.Version));
        Assert.NotNull(v3);
    }

    [Fact]
    public void FindComparesComponentsInOrder()
    {
        var library = new DesignLibrary();
        library.AddFamily(Template("twin"), "Twin");
        Assert.Same(library.Entries[0], library.Find(Template("twin")));
        Assert.Null(library.Find(Template("tank")));
        Assert.Null(library.Find(null));
        Assert.False(DesignLibrary.SameComponents(Template("tank"), Template("hundred")));
    }

    [Fact]
    public void ChoosingTheAutomaticRangeStoresNone()
    {
        var library = new DesignLibrary();
        var twin = library.AddFamily(Template("twin"), "Twin");
        Assert.Equal(DesignRole.MediumRange, twin.AutoRole);
        library.SetRange(twin, DesignRole.ShortRange);
        Assert.Equal(DesignRole.ShortRange, twin.Role);
        // Medium is the automatic role here, so choosing it clears the stored setting instead of
        // pinning it.
        library.SetRange(twin, DesignRole.MediumRange);
        Assert.Null(twin.RangeSetting);

        var dozer = library.AddFamily(Template("dozer"), "Dozer");
        // A builder design stays a builder, whatever range is set on it.
        library.SetRange(dozer, DesignRole.LongRange);
        Assert.Equal(DesignRole.Builder, dozer.Role);
    }

    [Fact]
    public void RenameReachesEveryVersionAndEveryChangeRaisesTheRevision()
    {
        var library = new DesignLibrary();
        var v1 = library.AddFamily(Template("tank"), "Tank");
        var v2 = library.AddVersion(v1, Template("twin"));
        library.Rename(v1.Family, "Hopper");
        Assert.Equal(("Hopper", "Hopper Mk 2"), (v1.Name, v2.Name));
        library.Replace(v2, Template("hundred"));
        Assert.Same(Template("hundred"), v2.Design);
        // Two additions, one rename and one replacement make four changes.
        Assert.Equal(4, library.Revision);
    }

    [Fact]
    public void RestorePutsBackEntriesCounterAndRevision()
    {
        var library = new DesignLibrary();
        library.AddFamily(Template("tank"), "Tank");
        var saved = new DesignEntry(7, 5, 2, Template("twin"), "Twin") { RangeSetting = DesignRole.LongRange };
        // Counter and revision are taken as given, 9 and 30. Restoring does not count as a change,
        // and the tank added before is gone.
        library.Restore(new[] { saved }, 9, 30);
        Assert.Same(saved, Assert.Single(library.Entries));
        Assert.Equal((9, 30), (library.NextId, library.Revision));
        Assert.Same(saved, library.Get(7));
    }

    [Fact]
    public void HashFollowsNumbersDesignsAndRangeSettings()
    {
        var a = new DesignLibrary();
        var b = new DesignLibrary();
        a.AddFamily(Template("tank"), "Tank");
        // The differing name must not alter the hash, while the range setting below must.
        b.AddFamily(Template("tank"), "Other name");
        Assert.Equal(Hash(a), Hash(b));
        b.SetRange(b.Entries[0], DesignRole.LongRange);
        Assert.NotEqual(Hash(a), Hash(b));
    }

    private static uint Hash(DesignLibrary library)
    {
        var hasher = new StateHasher();
        // The hasher is passed by ref, so what the library mixes in is visible in the local
        // variable.
        library.AddToHash(ref hasher);
        return hasher.Hash;
    }
}
