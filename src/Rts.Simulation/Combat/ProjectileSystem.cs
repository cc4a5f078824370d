using SimCore;

namespace Rts.Simulation.Combat;

/// <summary>Flies the shots in the air and burns the ground fires.</summary>
public class ProjectileSystem : ISimSystem
{
    /// <summary>Moves and lands the shots of this tick.</summary>
    public void Tick(GameSimulation sim)
    {
    }

    /// <summary>Adds the shots and fires to the state hash.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
    }
}
