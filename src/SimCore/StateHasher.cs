namespace SimCore;

/// <summary>
/// Running 32-bit FNV-1a hash of the simulation state, used to prove that two runs are in step.
/// It is a value type: pass it by <c>ref</c> to every <c>AddToHash</c> so that the caller sees what was added.
/// </summary>
public struct StateHasher
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    private uint hash;
    private bool started;

    /// <summary>The hash of everything added so far (the offset basis when nothing was added).</summary>
    public readonly uint Hash => started ? hash : OffsetBasis;

    /// <summary>Adds the four bytes of the value, least significant first.</summary>
    public void Add(int value)
    {
        Start();
        uint v = unchecked((uint)value);
        hash = (hash ^ (v & 0xFF)) * Prime;
        hash = (hash ^ ((v >> 8) & 0xFF)) * Prime;
        hash = (hash ^ ((v >> 16) & 0xFF)) * Prime;
        hash = (hash ^ (v >> 24)) * Prime;
    }

    /// <summary>Adds the low 32 bits, then the high 32 bits.</summary>
    public void Add(long value) => Add(unchecked((ulong)value));

    /// <summary>Adds the low 32 bits, then the high 32 bits.</summary>
    public void Add(ulong value)
    {
        Add(unchecked((int)(uint)value));
        Add(unchecked((int)(uint)(value >> 32)));
    }

    /// <summary>Adds 1 for true, 0 for false.</summary>
    public void Add(bool value) => Add(value ? 1 : 0);

    /// <summary>Adds −1 for null, else the length and then every UTF-16 code unit.</summary>
    public void Add(string? value)
    {
        if (value == null)
        {
            Add(-1);
            return;
        }

        Add(value.Length);
        foreach (char c in value)
            Add((int)c);
    }

    private void Start()
    {
        if (started)
            return;
        hash = OffsetBasis;
        started = true;
    }
}
