namespace SimCore.Data;

/// <summary>One data file: its name (used in load messages) and its JSON text.</summary>
public sealed class DataFile
{
    public DataFile(string name, string? json)
    {
        Name = name;
        Json = json;
    }

    /// <summary>The file's name.</summary>
    public string Name { get; }

    /// <summary>The file's text; null counts as empty.</summary>
    public string? Json { get; }
}
