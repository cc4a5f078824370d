using System.Numerics;
using Platform.Rendering;
using Rts.Presentation.Models;
using Rts.Simulation;
using SimCore;

namespace Rts.Presentation;

/// <summary>The views of the simulation's entities, as the match runner drives them and the other views follow them.</summary>
public interface IEntityViews
{
    /// <summary>Height of the water in height units; int minimum without water.</summary>
    int WaterLevel { get; set; }

    /// <summary>The material the world views' plain shapes are drawn with; null when these views draw none.</summary>
    Material? ShapeMaterial { get; }

    /// <summary>The vehicle model builder the views share, for previews; null when these views build no models.</summary>
    UnitModels? Models { get; }

    /// <summary>Gets ready to show the simulation to the local player, sharing the match's views.</summary>
    void Initialize(GameSimulation simulation, int localPlayer, MatchViews match);

    /// <summary>Reacts to one event of the simulation.</summary>
    void HandleEvent(in SimEvent e);

    /// <summary>Places every view between the last two ticks.</summary>
    void Sync(float alpha);

    /// <summary>The scene point a shot of a weapon leaves the shooter's model from and the barrel's direction; false without that barrel.</summary>
    bool TryGetMuzzle(int shooterId, string weaponId, WorldPos simOrigin, out Vector3 world, out Vector3 forward);

    /// <summary>The scene position of a view's first turret; false without one.</summary>
    bool TryGetTurretPosition(int id, out Vector3 world);

    /// <summary>The tip of a unit's tool in the scene; false when its model has no tool.</summary>
    bool TryGetToolTip(int unitId, out Vector3 world);

    /// <summary>Turns a unit's tool toward a scene point, when its tool turns.</summary>
    void AimTool(int unitId, Vector3 world);

    /// <summary>A point just above a shown view, over its health bar; false when the view is not shown.</summary>
    bool TryGetTop(int id, out Vector3 world);
}
