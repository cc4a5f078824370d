using System.Text.Json;

namespace SimCore.Data;

/// <summary>
/// Fills a catalog from ordered layers of JSON files, then validates and resolves every definition and runs the
/// catalog's own checks. Every problem becomes a line of text; bad data never throws.
/// </summary>
public static class DataLoader
{
    /// <summary>Loads the layers into the catalog; the result carries the catalog only when no error was found.</summary>
    public static DataLoadResult<T> Load<T>(T catalog, IEnumerable<DataLayer> layers)
        where T : DataCatalog
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(layers);

        var result = new DataLoadResult<T>();
        var context = new LoadContext(result.Errors, result.Info);
        foreach (DataLayer layer in layers)
        {
            if (layer == null)
                continue;
            context.SeenInLayer.Clear();
            foreach (DataFile file in layer.Files)
            {
                if (file != null)
                    LoadFile(catalog, layer.Name + "/" + file.Name, file.Json, context);
            }
        }

        // Every definition is validated before any is resolved, and the catalog's checks run even after errors,
        // so one load reports as many problems as it can.
        foreach (Definition def in catalog.AllDefinitions())
        {
            try
            {
                def.RunValidate(result.Errors);
            }
            catch (Exception ex)
            {
                result.Errors.Add(Unforeseen(def, context, "could not be checked", ex));
            }
        }

        foreach (Definition def in catalog.AllDefinitions())
        {
            try
            {
                def.RunResolve(catalog, result.Errors);
            }
            catch (Exception ex)
            {
                result.Errors.Add(Unforeseen(def, context, "could not be resolved", ex));
            }
        }

        try
        {
            catalog.RunOnLoaded(result.Errors);
        }
        catch (Exception ex)
        {
            result.Errors.Add(catalog.GetType().Name + ": the checks after loading failed (" + ex.Message + ")");
        }

        if (result.Errors.Count == 0)
            result.Data = catalog;
        return result;
    }

    private static void LoadFile(DataCatalog catalog, string source, string? json, LoadContext context)
    {
        JsonDocument document;
        try
        {
            document = JsonDefinitionReader.ParseFile(json);
        }
        catch (DataReadException ex)
        {
            context.Errors.Add(source + ": " + ex.Message);
            return;
        }

        using (document)
        {
            foreach (JsonProperty member in document.RootElement.EnumerateObject())
            {
                if (!catalog.TryGetCategory(member.Name, out DataCatalog.ICategory? category))
                {
                    context.Errors.Add(source + ": unknown category '" + member.Name + "' (expected one of: "
                        + string.Join(", ", catalog.CategoryKeys) + ").");
                    continue;
                }

                try
                {
                    category.Merge(member.Value, source, context);
                }
                catch (DataReadException ex)
                {
                    context.Errors.Add(source + ": " + ex.Message);
                }
                catch (Exception ex)
                {
                    // A definition class the reader cannot build (a throwing constructor, say) must not take the
                    // whole load down with it: the member is skipped like one that failed to read.
                    context.Errors.Add(source + ": '" + member.Name + "' could not be read (" + ex.Message + ")");
                }
            }
        }
    }

    private static string Unforeseen(Definition def, LoadContext context, string what, Exception ex)
    {
        string prefix = context.Sources.TryGetValue(def, out string? source) ? source + ": " : string.Empty;
        return prefix + def.GetType().Name + " '" + def.Id + "': " + what + " (" + ex.Message + ")";
    }
}
