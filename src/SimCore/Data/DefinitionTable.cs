using System.Diagnostics.CodeAnalysis;

namespace SimCore.Data;

/// <summary>The definitions of one category, in order of first appearance, with an exact lookup by id.</summary>
public sealed class DefinitionTable<T>
    where T : Definition
{
    private readonly List<T> items = new();
    private readonly Dictionary<string, int> indexById = new(StringComparer.Ordinal);

    /// <summary>Every definition, in load order.</summary>
    public IReadOnlyList<T> All => items;

    /// <summary>How many definitions the table holds.</summary>
    public int Count => items.Count;

    /// <summary>Finds a definition by its exact id; a null id finds nothing.</summary>
    public bool TryGet(string? id, [MaybeNullWhen(false)] out T def)
    {
        if (id != null && indexById.TryGetValue(id, out int index))
        {
            def = items[index];
            return true;
        }

        def = null;
        return false;
    }

    /// <summary>The definition with this id; an unknown id is a programming error.</summary>
    public T Get(string id)
    {
        if (TryGet(id, out T? def))
            return def;
        throw new KeyNotFoundException("No " + typeof(T).Name + " with id '" + id + "'.");
    }

    /// <summary>Stores a definition; one with a known id replaces the old one in its place and returns true.</summary>
    internal bool Set(T def)
    {
        if (indexById.TryGetValue(def.Id, out int index))
        {
            items[index] = def;
            return true;
        }

        indexById.Add(def.Id, items.Count);
        items.Add(def);
        return false;
    }
}
