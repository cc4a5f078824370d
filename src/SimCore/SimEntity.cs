namespace SimCore;

/// <summary>Base of everything kept in an entity registry: an id given by the registry and a destroyed flag.</summary>
public abstract class SimEntity
{
    /// <summary>The entity's id, from 1; 0 until the entity is registered.</summary>
    public int Id { get; internal set; }

    /// <summary>Set when the entity is removed; never cleared.</summary>
    public bool IsDestroyed { get; internal set; }
}
