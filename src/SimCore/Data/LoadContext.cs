namespace SimCore.Data;

/// <summary>The loader's running state: the result's lists, the ids seen in the current layer and where each definition came from.</summary>
internal sealed class LoadContext
{
    public LoadContext(List<string> errors, List<string> info)
    {
        Errors = errors;
        Info = info;
    }

    public List<string> Errors { get; }

    public List<string> Info { get; }

    /// <summary>"key:id" of every definition stored from the current layer.</summary>
    public HashSet<string> SeenInLayer { get; } = new(StringComparer.Ordinal);

    /// <summary>"layer/file" of every stored definition, for messages about failures the checks did not foresee.</summary>
    public Dictionary<Definition, string> Sources { get; } = new(ReferenceEqualityComparer.Instance);
}
