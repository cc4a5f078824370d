using Platform.Rendering;
using Rts.Simulation;

namespace Rts.Presentation;

/// <summary>The views of projectiles in flight, as the match runner drives them.</summary>
public interface IProjectileViews
{
    /// <summary>The glow material the match's beams, fires and dust are drawn with; null when these views draw none.</summary>
    Material? Material { get; }

    /// <summary>Gets ready to show the simulation's projectiles to the local player with the match's effects.</summary>
    void Initialize(GameSimulation simulation, int localPlayer, IEntityViews? entityViews, MatchViews match);

    /// <summary>Reacts to a projectile event: fired, impact, deflected shot, chained lightning.</summary>
    void HandleEvent(in SimEvent e);

    /// <summary>Places every projectile between the last two ticks.</summary>
    void Sync(float alpha);
}
