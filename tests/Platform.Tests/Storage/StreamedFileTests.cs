using Platform.Storage;
using Platform.Tests.TestSupport;

namespace Platform.Tests.Storage;

public class StreamedFileTests
{
    private const int Chunk = StreamedFile.ChunkBytes;

    // How the text arrives: pieces of a size, each asked for with a size hint (0: whatever room is left).
    public static TheoryData<string, int, int, int> Pieces => new()
    {
        { "nothing at all", 0, 0, 0 },
        { "small pieces across many chunks", 7, 100_000, 0 },
        { "pieces asked for by size", 4_000, 200, 4_096 },
        { "pieces of exactly a chunk", Chunk, 3, Chunk },
        { "one piece bigger than a chunk", 2 * Chunk + 3, 1, 2 * Chunk + 3 },
        { "big and small mixed", Chunk + 1, 4, 0 },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_file_holds_exactly_the_bytes_made_whatever_their_pieces(string how, int piece, int count, int hint)
    {
        using var folder = new PlatformTempFolder();
        // Twice in a row, so the second file is written through the chunks the first gave back.
        for (int round = 0; round < 2; round++)
        {
            string path = System.IO.Path.Combine(folder.Path, "file" + round);
            var made = new List<byte>();
            using (var file = new StreamedFile(path))
            {
                for (int i = 0; i < count; i++)
                {
                    byte[] bytes = Bytes(piece, seed: i + round * 31);
                    int left = bytes.Length;
                    while (left > 0)
                    {
                        Span<byte> room = file.GetSpan(hint == 0 ? 0 : Math.Min(hint, left));
                        int n = Math.Min(room.Length, left);
                        bytes.AsSpan(bytes.Length - left, n).CopyTo(room);
                        file.Advance(n);
                        left -= n;
                    }

                    made.AddRange(bytes);
                }

                Assert.Equal(made.Count, file.Length);
                file.Finish();
            }

            Assert.True(made.SequenceEqual(File.ReadAllBytes(path)), how);
        }
    }

    // A disk that fails a write part way, or refuses the flush after every byte was written: the failure itself is
    // raised, nothing after it is written, and the file is closed.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(5, 4)] // the four chunks written, the flush refused
    public void A_failing_disk_is_raised_by_Finish_and_stops_the_writing(int failingStep, int chunksWritten)
    {
        using var folder = new PlatformTempFolder();
        string path = System.IO.Path.Combine(folder.Path, "file");
        var full = new IOException("No space left on device", 28);
        int steps = 0;
        var file = new StreamedFile(path, () => Interlocked.Increment(ref steps) == failingStep ? full : null);
        for (int i = 0; i < 4; i++)
        {
            Bytes(Chunk, i).CopyTo(file.GetSpan(Chunk));
            file.Advance(Chunk);
        }

        IOException raised = Assert.Throws<IOException>(file.Finish);

        Assert.Same(full, raised);
        Assert.Equal(failingStep, steps);
        Assert.Equal(chunksWritten * (long)Chunk, new FileInfo(path).Length);
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // closed: the file can be had alone
        }
    }

    [Fact]
    public void A_file_given_up_before_its_end_is_closed_and_takes_nothing_more()
    {
        using var folder = new PlatformTempFolder();
        string path = System.IO.Path.Combine(folder.Path, "file");
        var file = new StreamedFile(path);
        Bytes(Chunk, 1).CopyTo(file.GetSpan(Chunk));
        file.Advance(Chunk);
        Assert.Throws<InvalidOperationException>(() => file.Advance(file.GetSpan().Length + 1));

        file.Dispose();

        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // closed: the file can be had alone
        }

        Assert.Throws<ObjectDisposedException>(() => file.GetSpan());
        Assert.Throws<ObjectDisposedException>(file.Finish);
        file.Dispose();
    }

    [Fact]
    public void A_file_that_cant_be_created_fails_at_once()
    {
        using var folder = new PlatformTempFolder();

        Assert.ThrowsAny<IOException>(() => new StreamedFile(System.IO.Path.Combine(folder.Path, "missing", "file")));
    }

    private static byte[] Bytes(int count, int seed)
    {
        var bytes = new byte[count];
        for (int i = 0; i < count; i++)
            bytes[i] = (byte)(i * 7 + seed * 13 + (i >> 9));
        return bytes;
    }
}
