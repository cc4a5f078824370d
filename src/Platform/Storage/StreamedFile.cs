using System.Buffers;
using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Platform.Storage;

/// <summary>
/// A new file written while its text is still being made: whoever makes the text writes it into this buffer, and
/// each chunk that fills up goes to a writer thread of its own, which writes it to the file (and, on Linux, starts
/// it on its way to the disk) while the next chunk is made. <see cref="Finish"/> waits for the last chunk and the
/// flush to the disk, so a big save costs little more than making its text. A write that fails stops the writer;
/// <see cref="Finish"/> raises what it failed with. Used from one thread at a time; made for saves, not per frame.
/// </summary>
public sealed class StreamedFile : IBufferWriter<byte>, IDisposable
{
    /// <summary>The size of the chunks handed to the writer.</summary>
    public const int ChunkBytes = 128 << 10;

    // Chunks kept between files (a little over the few a writer that keeps up has in flight), so a save neither
    // allocates its chunks nor touches fresh memory for them.
    private const int SparesKept = 12;
    private static readonly ConcurrentBag<byte[]> Spares = new();

    private readonly object gate = new();
    private readonly Queue<Chunk> ready = new();
    private readonly FileStream stream;
    private readonly Func<Exception?>? fault;
    private readonly Thread writer;
    private byte[]? current;
    private int used;
    private bool ended;     // no more chunks are coming (under the gate)
    private bool abandoned; // the file is not wanted: chunks still waiting are dropped (under the gate)
    private bool finished;
    private Exception? failure; // set by the writer thread, read after it has ended

    /// <summary>
    /// Creates (or empties) the file and starts its writer thread. <paramref name="fault"/>, when given, is asked
    /// before each write the writer makes and fails that write with the exception it gives, as a failing disk would.
    /// Raises the failure to create the file.
    /// </summary>
    public StreamedFile(string path, Func<Exception?>? fault = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        this.fault = fault;
        writer = new Thread(Write) { IsBackground = true, Name = "file write" };
        try
        {
            writer.Start();
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>How many bytes have been made so far.</summary>
    public long Length { get; private set; }

    /// <inheritdoc />
    public void Advance(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (current == null || count > current.Length - used)
            throw new InvalidOperationException("Advanced past the memory handed out.");
        used += count;
        Length += count;
    }

    /// <inheritdoc />
    public Memory<byte> GetMemory(int sizeHint = 0) => Room(sizeHint).AsMemory(used);

    /// <inheritdoc />
    public Span<byte> GetSpan(int sizeHint = 0) => Room(sizeHint).AsSpan(used);

    /// <summary>
    /// Hands over the last chunk and waits until the writer has written everything and flushed the file to the disk,
    /// then closes it. Raises the failure of any write, of the flush or of the close: only a return means the whole
    /// file is on the disk.
    /// </summary>
    public void Finish()
    {
        ObjectDisposedException.ThrowIf(finished, this);
        finished = true;
        Hand(abandon: false);
        if (failure != null)
            ExceptionDispatchInfo.Throw(failure);
    }

    /// <summary>Stops the writer when the file was not finished (what it holds is then incomplete) and closes it.</summary>
    public void Dispose()
    {
        if (finished)
            return;
        finished = true;
        Hand(abandon: true);
    }

    // The chunk being filled, with room for at least the size asked for; a full one goes to the writer first.
    private byte[] Room(int sizeHint)
    {
        ObjectDisposedException.ThrowIf(finished, this);
        int needed = Math.Max(sizeHint, 1);
        if (current != null && current.Length - used >= needed)
            return current;
        Send();
        current = needed <= ChunkBytes && Spares.TryTake(out byte[]? spare)
            ? spare
            : GC.AllocateUninitializedArray<byte>(Math.Max(needed, ChunkBytes));
        used = 0;
        return current;
    }

    // A chunk of the usual size is kept for the next file while there are few spares; a bigger one goes.
    private static void GiveBack(byte[] chunk)
    {
        if (chunk.Length == ChunkBytes && Spares.Count < SparesKept)
            Spares.Add(chunk);
    }

    private void Send()
    {
        if (current == null)
            return;
        var chunk = new Chunk(current, used);
        current = null;
        used = 0;
        lock (gate)
        {
            ready.Enqueue(chunk);
            Monitor.Pulse(gate);
        }
    }

    // Ends the writer, after the chunk being filled unless the file is abandoned, and waits for it to stop.
    private void Hand(bool abandon)
    {
        if (abandon && current != null)
        {
            GiveBack(current);
            current = null;
        }

        Send();
        lock (gate)
        {
            ended = true;
            abandoned = abandon;
            Monitor.Pulse(gate);
        }

        writer.Join();
    }

    // The writer thread: each chunk in turn, then the flush to the disk and the close; the first failure stops the
    // writing (the chunks after it are only given back).
    private void Write()
    {
        long written = 0;
        while (true)
        {
            Chunk chunk;
            bool drop;
            lock (gate)
            {
                while (ready.Count == 0 && !ended)
                    Monitor.Wait(gate);
                if (ready.Count == 0)
                    break;
                chunk = ready.Dequeue();
                drop = abandoned;
            }

            if (failure == null && !drop)
            {
                try
                {
                    if (fault?.Invoke() is { } failed)
                        throw failed;
                    stream.Write(chunk.Bytes, 0, chunk.Length);
                    WriteBack.Start(stream.SafeFileHandle, written, chunk.Length);
                    written += chunk.Length;
                }
                catch (Exception e)
                {
                    failure = e;
                }
            }

            GiveBack(chunk.Bytes);
        }

        try
        {
            if (failure == null && !abandoned)
            {
                if (fault?.Invoke() is { } failed)
                    throw failed;
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception e)
        {
            failure = e;
        }

        try
        {
            stream.Dispose();
        }
        catch (Exception e)
        {
            failure ??= e;
        }
    }

    private readonly record struct Chunk(byte[] Bytes, int Length);
}
