namespace SimCore;

/// <summary>A per-tick system of the simulation.</summary>
public interface ISimSystem<in T>
{
    /// <summary>Advances the system by one tick.</summary>
    void Tick(T sim);
}
