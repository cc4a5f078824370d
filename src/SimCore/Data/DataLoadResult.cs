namespace SimCore.Data;

/// <summary>What a load produced: the catalog when nothing went wrong, every error line and every information line.</summary>
public sealed class DataLoadResult<T>
    where T : DataCatalog
{
    /// <summary>The filled catalog, or null when the load had errors.</summary>
    public T? Data { get; internal set; }

    /// <summary>Every problem found, one line each.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Notes that are not errors (definitions replaced by a later layer).</summary>
    public List<string> Info { get; } = new();

    /// <summary>True exactly when no error was collected.</summary>
    public bool Success => Errors.Count == 0;
}
