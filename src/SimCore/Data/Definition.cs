namespace SimCore.Data;

/// <summary>Base of every data definition: a string id, a display name and text, plus the load-time check and resolve steps.</summary>
public abstract class Definition
{
    /// <summary>Unique within its category; compared exactly.</summary>
    public string Id = string.Empty;

    /// <summary>Display name; the loader puts the id here when a file leaves it out.</summary>
    public string Name = string.Empty;

    /// <summary>Display text; may be absent.</summary>
    public string? Description;

    /// <summary>Runs the definition's own field checks.</summary>
    public void RunValidate(List<string> errors) => Validate(errors);

    /// <summary>Runs the lookup of the definitions this one refers to.</summary>
    public void RunResolve(DataCatalog catalog, List<string> errors) => Resolve(catalog, errors);

    /// <summary>Checks the definition's own fields; the loader runs it for every definition before any resolution.</summary>
    protected virtual void Validate(List<string> errors)
    {
    }

    /// <summary>Looks up referenced definitions and computes derived values.</summary>
    protected virtual void Resolve(DataCatalog catalog, List<string> errors)
    {
    }

    /// <summary>Adds "Class 'id': message" when the condition does not hold.</summary>
    protected void Require(bool condition, string message, List<string> errors)
    {
        if (!condition)
            errors.Add(GetType().Name + " '" + Id + "': " + message);
    }

    /// <summary>
    /// Finds the definition an id field refers to. An empty id gives null (an error only when required);
    /// an id the table lacks gives null and an "unknown id" error naming the field.
    /// </summary>
    protected T? ResolveRef<T>(DefinitionTable<T> table, string? id, string field, bool required, List<string> errors)
        where T : Definition
    {
        if (string.IsNullOrEmpty(id))
        {
            if (required)
                Require(false, "'" + field + "' is required.", errors);
            return null;
        }

        if (table.TryGet(id, out T? found))
            return found;

        errors.Add(GetType().Name + " '" + Id + "': '" + field + "' refers to unknown id '" + id + "'.");
        return null;
    }
}
