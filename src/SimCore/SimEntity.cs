namespace SimCore;

/// <summary>Base of everything kept in an entity registry: an id given by the registry and a destroyed flag.</summary>
public abstract class SimEntity
{
    // The registry's count of moves, shared by all its entities; none before the entity is registered.
    private MoveCounter? moves;

    /// <summary>The entity's id, from 1; 0 until the entity is registered.</summary>
    public int Id { get; internal set; }

    /// <summary>Set when the entity is removed; never cleared.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Tells the registry that the entity stands elsewhere or takes up another space, so that what was worked out
    /// from where its entities stood is known to be out of date.
    /// </summary>
    protected void NoteMoved()
    {
        if (moves != null)
            moves.Count++;
    }

    internal void CountMovesIn(MoveCounter counter) => moves = counter;
}
