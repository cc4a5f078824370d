using System.Runtime.CompilerServices;

namespace Platform.Core;

/// <summary>
/// State a running engine keeps its own of, made on first use and let go with the engine: what a static facade of the
/// game would otherwise share between two engines running side by side in one process. Without a running engine the
/// one value kept for that case is used.
/// </summary>
public sealed class PerEngine<T>
    where T : class, new()
{
    private readonly ConditionalWeakTable<Engine, T> values = new();
    private readonly T outside = new();

    /// <summary>The value of the engine running on this flow of control.</summary>
    public T Value => Engine.Current is { } engine ? values.GetValue(engine, static _ => new T()) : outside;

    /// <summary>Drops the running engine's value, so the next read starts afresh.</summary>
    public void Forget()
    {
        if (Engine.Current is { } engine)
        {
            values.Remove(engine);
        }
    }
}
