namespace Platform.Storage;

/// <summary>A packaged text resource: its path (relative to the assets folder, without extension) and its text.</summary>
public sealed record TextResource(string Path, string Text)
{
    /// <summary>The last part of the path.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
}
