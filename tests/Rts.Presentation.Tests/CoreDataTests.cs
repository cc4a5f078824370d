/*
 * Checks how the packaged game data is loaded, cached and ordered, and how a failed load is
 * reported. The test framework creates the class anew for each test, so each starts with an unused
 * CoreData and its own host, whose log shows whether loading raised errors.
 */
using Platform.Core;
using Platform.Storage;
using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests;

public class CoreDataTests : IDisposable
{
    private readonly PresentationTestHost host = new();
    private readonly CoreData data = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ThePackagedDataLoadsOnceAndEveryCallerGetsTheSameCatalog()
    {
        var first = data.Get();

        Assert.NotNull(first);
        Assert.Same(first, data.Get());
        Assert.Empty(host.Lines(LogLevel.Error));
    }

    [Fact]
    public void DataLoadedAheadIsTheOneCatalogAndLoadingAheadAgainChangesNothing()
    {
        data.LoadAhead();
        var first = data.Get();
        data.LoadAhead();

        Assert.NotNull(first);
        Assert.Same(first, data.Get());
        Assert.Empty(host.Lines(LogLevel.Error));
    }

    [Fact]
    public void TheFilesAreOrderedByNameCharacterCodeByCharacterCode()
    {
        // The input is shuffled on purpose. By character code capitals come before small letters
        // (Z is 90, a is 97), so Zeta goes before ammo, where a dictionary order would put it
        // last. The file names also lose their folder.
        var layer = CoreData.Layer([
            new TextResource("Data/Core/weapons", "{}"),
            new TextResource("Data/Core/Zeta", "{}"),
            new TextResource("Data/Core/ammo", "{}"),
            new TextResource("Data/Core/Alpha", "{}"),
        ]);

        Assert.Equal("core", layer.Name);
        Assert.Equal(["Alpha", "Zeta", "ammo", "weapons"], layer.Files.Select(f => f.Name));
    }

    [Fact]
    public void ALoadWithAnErrorIsKeptAndLoggedOnce()
    {
        string assets = Path.Combine(Path.GetTempPath(), "coredata-" + Guid.NewGuid().ToString("N"));
        string core = Path.Combine(assets, "Data", "Core");
        Directory.CreateDirectory(core);
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Data", "Core")))
            File.Copy(file, Path.Combine(core, Path.GetFileName(file)));
        // Valid packaged files plus one cut-off JSON file, so the errors can come only from this
        // file.
        File.WriteAllText(Path.Combine(core, "broken.json"), "{ \"weapons\": [ { \"id\": ");
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it reads from.
            using var broken = new HeadlessHost(new HostOptions { AssetsFolder = assets });

            Assert.Null(data.Get());
            int errors = broken.Logged.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("[Data] ", StringComparison.Ordinal));
            Assert.True(errors > 0);
            Assert.Null(data.Get());
            Assert.False(data.Load().Success);
            // The first count took only "[Data] " errors and this one takes all, so equality means
            // that the later Get and Load logged nothing and that no other error was raised.
            Assert.Equal(errors, broken.Logged.Count(l => l.Level == LogLevel.Error));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
