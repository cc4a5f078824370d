namespace SimCore.Data;

/// <summary>A named, ordered set of data files; later layers may replace definitions of earlier ones.</summary>
public sealed class DataLayer
{
    public DataLayer(string name, params IEnumerable<DataFile> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        Name = name;
        Files = files.ToArray();
    }

    /// <summary>The layer's name, the first part of every load message about its files.</summary>
    public string Name { get; }

    /// <summary>The files, in load order.</summary>
    public IReadOnlyList<DataFile> Files { get; }
}
