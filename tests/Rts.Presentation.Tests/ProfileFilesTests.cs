using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests;

/// <summary>The atomic write: the new text in the file, the one before it kept as ".bak", no ".tmp" left.</summary>
public sealed class ProfileFilesTests : IDisposable
{
    private readonly PresentationTestHost host = new();
    private readonly ProfileFiles files = new();
    private readonly string path;

    public ProfileFilesTests() => path = Path.Combine(host.DataFolder, "files", "mission.json");

    public void Dispose() => host.Dispose();

    // Three writes in a row, small and as big as a big match's mission: each leaves its text in the file, the one
    // before as ".bak" (the third replacing a ".bak" there already, held open while it is replaced), and no ".tmp".
    [Theory]
    [InlineData(100)]
    [InlineData(3_000_017)]
    public void EachWriteLeavesItsTextWithThePreviousAsBackup(int size)
    {
        byte[]? before = null;
        for (int round = 0; round < 3; round++)
        {
            byte[] text = Text(size + round, round);

            Assert.True(files.TryWriteAtomically(path, text, out string? failure), failure);

            Assert.Equal(text, File.ReadAllBytes(path));
            if (before != null)
                Assert.Equal(before, File.ReadAllBytes(path + ProfileStore.BackupSuffix));
            Assert.False(File.Exists(path + ProfileStore.TempSuffix));
            before = text;
        }
    }

    // A ".tmp" alone is what a write that stopped before its last step left, and what a load reads: the next write
    // keeps it, as ".bak" when that write lands and as the file when it fails.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoneTemporaryCopySurvivesTheNextWrite(bool nextWriteFails)
    {
        string temporary = path + ProfileStore.TempSuffix;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        byte[] left = Text(500, 1);
        File.WriteAllBytes(temporary, left);
        byte[] text = Text(600, 2);
        if (nextWriteFails)
            files.Fault = p => p == temporary ? new IOException("No space left on device", 28) : null;

        bool written = files.TryWriteAtomically(path, text, out string? failure);

        Assert.Equal(!nextWriteFails, written);
        Assert.False(File.Exists(temporary));
        if (nextWriteFails)
        {
            Assert.Equal("the disk is full.", failure);
            Assert.Equal(left, File.ReadAllBytes(path));
        }
        else
        {
            Assert.Equal(text, File.ReadAllBytes(path));
            Assert.Equal(left, File.ReadAllBytes(path + ProfileStore.BackupSuffix));
        }
    }

    private static byte[] Text(int size, int seed)
    {
        var text = new byte[size];
        for (int i = 0; i < size; i++)
            text[i] = (byte)('a' + (i * 7 + seed) % 26);
        return text;
    }
}
