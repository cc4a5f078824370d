namespace Rts.Presentation.UI;

/// <summary>
/// The command card's cheap change key: 64-bit FNV-1a over whole values instead of bytes. The card rebuilds only when
/// the key of the shown state differs from the key of its last rebuild.
/// </summary>
public struct CommandCardSignature
{
    /// <summary>The standard 64-bit FNV offset basis.</summary>
    public const ulong OffsetBasis = 14695981039346656037UL;

    /// <summary>The standard 64-bit FNV prime.</summary>
    public const ulong Prime = 1099511628211UL;

    private ulong hash;
    private bool started;

    /// <summary>The key so far.</summary>
    public readonly ulong Value => started ? hash : OffsetBasis;

    /// <summary>Mixes a signed value, widened with its sign.</summary>
    public void Mix(long value)
    {
        if (!started)
        {
            hash = OffsetBasis;
            started = true;
        }

        hash = unchecked((hash ^ (ulong)value) * Prime);
    }

    /// <summary>Mixes a switch as 1 or 0.</summary>
    public void Mix(bool value) => Mix(value ? 1L : 0L);

    /// <summary>Mixes a text's hash code, or -1 when there is no text.</summary>
    public void MixText(string? text) => Mix(text == null ? -1L : text.GetHashCode(StringComparison.Ordinal));

    /// <summary>A quantised share: value × steps / whole, 0 when the whole is 0 (the card shows progress in 5 % steps).</summary>
    public static long Share(long value, long steps, long whole) => whole == 0 ? 0 : value * steps / whole;
}
