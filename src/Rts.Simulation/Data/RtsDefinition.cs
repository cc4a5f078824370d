using SimCore.Data;

namespace Rts.Simulation.Data;

/// <summary>Base of every game definition: adds the wildlife flag and resolution against the typed game catalog.</summary>
public abstract class RtsDefinition : Definition
{
    /// <summary>The definition belongs to the wildlife only: research can't unlock it and players can't use it.</summary>
    public bool Wildlife;

    /// <summary>Resolves against the game's catalog; any other catalog is a programming error.</summary>
    protected sealed override void Resolve(DataCatalog catalog, List<string> errors) => Resolve((GameData)catalog, errors);

    /// <summary>The game definition's resolution step.</summary>
    protected virtual void Resolve(GameData data, List<string> errors)
    {
    }
}
