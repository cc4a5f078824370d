using System.Buffers;
using Platform.Storage;
using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests;

/// <summary>
/// The atomic write of a text made while it is written: the same file, ".tmp" and ".bak" as the write of a whole
/// text, and a text that fails part way changes nothing.
/// </summary>
public sealed class ProfileFilesTests : IDisposable
{
    private readonly PresentationTestHost host = new();
    private readonly ProfileFiles files = new();
    private readonly string path;

    public ProfileFilesTests() => path = Path.Combine(host.DataFolder, "files", "mission.json");

    public void Dispose() => host.Dispose();

    // Three writes in a row, small and over many chunks: each leaves its text in the file, the one before as ".bak"
    // (the third replacing a ".bak" there already), and no ".tmp".
    [Theory]
    [InlineData(100)]
    [InlineData(3 * StreamedFile.ChunkBytes + 17)]
    public void EachWriteLeavesItsTextWithThePreviousAsBackup(int size)
    {
        byte[]? before = null;
        for (int round = 0; round < 3; round++)
        {
            byte[] text = Text(size + round, round);

            Assert.True(files.TryWriteAtomically(path, output => Write(output, text), out string? failure), failure);

            Assert.Equal(text, File.ReadAllBytes(path));
            if (before != null)
                Assert.Equal(before, File.ReadAllBytes(path + ProfileStore.BackupSuffix));
            Assert.False(File.Exists(path + ProfileStore.TempSuffix));
            before = text;
        }
    }

    // A text that fails after some of it reached the disk: the failure is raised, the half-written ".tmp" removed,
    // and the file and its backup stay as they were.
    [Fact]
    public void ATextThatFailsPartWayLeavesTheFilesAsTheyWere()
    {
        byte[] first = Text(200, 1), second = Text(300, 2);
        Assert.True(files.TryWriteAtomically(path, output => Write(output, first), out _));
        Assert.True(files.TryWriteAtomically(path, output => Write(output, second), out _));

        Assert.Throws<InvalidOperationException>(() => files.TryWriteAtomically(path, output =>
        {
            Write(output, Text(2 * StreamedFile.ChunkBytes + 5, 3));
            throw new InvalidOperationException("the text broke off");
        }, out _));

        Assert.Equal(second, File.ReadAllBytes(path));
        Assert.Equal(first, File.ReadAllBytes(path + ProfileStore.BackupSuffix));
        Assert.False(File.Exists(path + ProfileStore.TempSuffix));
    }

    private static void Write(IBufferWriter<byte> output, byte[] text)
    {
        // In pieces of a few hundred bytes, as a JSON writer hands them over.
        for (int at = 0; at < text.Length; at += 500)
        {
            int n = Math.Min(500, text.Length - at);
            text.AsSpan(at, n).CopyTo(output.GetSpan(n));
            output.Advance(n);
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
