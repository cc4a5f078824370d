using Rts.Simulation;

namespace Rts.Presentation;

/// <summary>The fog-of-war overlay of a match.</summary>
public interface IFogView
{
    /// <summary>Darkness of ground never explored, 0 to 1.</summary>
    float UnexploredAlpha { get; }

    /// <summary>Gets ready to show the local player's fog.</summary>
    void Initialize(GameSimulation simulation, int localPlayer);
}
