using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace SimCore.Data;

/// <summary>Base of a game's definition catalog: categories of definitions, each filled from one top-level JSON key.</summary>
public abstract class DataCatalog
{
    private readonly List<ICategory> categories = new();
    private readonly Dictionary<string, ICategory> byKey = new(StringComparer.Ordinal);

    /// <summary>One category as the loader sees it.</summary>
    public interface ICategory
    {
        /// <summary>The top-level JSON key the category is read from.</summary>
        string Key { get; }

        /// <summary>The category's definitions, in table order.</summary>
        IReadOnlyList<Definition> Items { get; }

        /// <summary>Reads one file member's array into the table.</summary>
        internal void Merge(JsonElement value, string source, LoadContext context);
    }

    /// <summary>The category keys, in registration order.</summary>
    public IReadOnlyList<string> CategoryKeys => categories.ConvertAll(c => c.Key);

    /// <summary>Every definition: categories in registration order, each in table order.</summary>
    public IEnumerable<Definition> AllDefinitions()
    {
        foreach (ICategory category in categories)
        {
            foreach (Definition def in category.Items)
                yield return def;
        }
    }

    /// <summary>Finds a category by its exact key.</summary>
    internal bool TryGetCategory(string key, [MaybeNullWhen(false)] out ICategory category) =>
        byKey.TryGetValue(key, out category);

    internal void RunOnLoaded(List<string> errors) => OnLoaded(errors);

    /// <summary>Adds a category read from the given key and returns its table; call from the constructor.</summary>
    protected DefinitionTable<T> Register<T>(string jsonKey)
        where T : Definition, new()
    {
        if (string.IsNullOrWhiteSpace(jsonKey))
            throw new ArgumentException("A category needs a JSON key.", nameof(jsonKey));
        if (byKey.ContainsKey(jsonKey))
            throw new ArgumentException("Category '" + jsonKey + "' is already registered.", nameof(jsonKey));

        var category = new Category<T>(jsonKey);
        categories.Add(category);
        byKey.Add(jsonKey, category);
        return category.Table;
    }

    /// <summary>Whole-catalog checks and derived data, run once after every definition was validated and resolved.</summary>
    protected virtual void OnLoaded(List<string> errors)
    {
    }

    /// <summary>A category of definitions of one class.</summary>
    public sealed class Category<T> : ICategory
        where T : Definition, new()
    {
        internal Category(string key)
        {
            Key = key;
        }

        /// <inheritdoc />
        public string Key { get; }

        /// <summary>The category's table.</summary>
        public DefinitionTable<T> Table { get; } = new();

        /// <inheritdoc />
        public IReadOnlyList<Definition> Items => Table.All;

        void ICategory.Merge(JsonElement value, string source, LoadContext context)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                context.Errors.Add(source + ": '" + Key + "' must be an array.");
                return;
            }

            List<T?> entries = JsonDefinitionReader.ReadList<T>(value, Key);
            foreach (T? entry in entries)
            {
                if (entry == null)
                {
                    context.Errors.Add(source + ": null entry in '" + Key + "'.");
                    continue;
                }

                if (string.IsNullOrWhiteSpace(entry.Id))
                {
                    context.Errors.Add(source + ": an entry in '" + Key + "' has no id.");
                    continue;
                }

                if (!context.SeenInLayer.Add(Key + ":" + entry.Id))
                {
                    context.Errors.Add(source + ": duplicate id '" + entry.Id + "' in '" + Key + "'.");
                    continue;
                }

                if (string.IsNullOrEmpty(entry.Name))
                    entry.Name = entry.Id;
                context.Sources[entry] = source;
                if (Table.Set(entry))
                    context.Info.Add(source + ": '" + entry.Id + "' in '" + Key + "' overrides an earlier definition.");
            }
        }
    }
}
