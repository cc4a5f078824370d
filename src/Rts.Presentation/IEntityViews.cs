using Rts.Simulation;

namespace Rts.Presentation;

/// <summary>The views of the simulation's entities, as the match runner drives them.</summary>
public interface IEntityViews
{
    /// <summary>Height of the water in height units.</summary>
    int WaterLevel { set; }

    /// <summary>Gets ready to show the simulation to the local player.</summary>
    void Initialize(GameSimulation simulation, int localPlayer);

    /// <summary>Reacts to one event of the simulation.</summary>
    void HandleEvent(in SimEvent e);

    /// <summary>Places every view between the last two ticks.</summary>
    void Sync(float alpha);
}
