namespace SimCore;

/// <summary>A command that applies one operation to the simulation at the start of its tick.</summary>
public abstract class SimCommand<T> : CommandBase
{
    /// <summary>Applies the command; a rule violation is reported through the simulation, never thrown.</summary>
    public abstract void Execute(T sim);
}
