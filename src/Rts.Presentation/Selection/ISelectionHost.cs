using System.Numerics;
using MobileKit;
using Rts.Simulation;
using Rts.Simulation.Commands;
using Rts.Simulation.Entities;
using Color = Platform.Mathx.Color;

namespace Rts.Presentation.Selection;

/// <summary>What the selection's tools share with the controller that runs them: the match, the selection, and how
/// orders, tap markers and gestures go out.</summary>
internal interface ISelectionHost
{
    /// <summary>The running match, none before it starts.</summary>
    GameSimulation? Sim { get; }

    /// <summary>The player at this screen.</summary>
    int LocalPlayer { get; }

    /// <summary>The selected unit ids in selection order.</summary>
    IReadOnlyList<int> Selected { get; }

    /// <summary>The scene's strategy camera, whose gestures a tool may capture and release.</summary>
    StrategyCamera? StrategyCamera { get; }

    /// <summary>Pixels a press may move and still be a tap.</summary>
    float TapMaxPixels { get; }

    /// <summary>The ground point under a screen point; false when there is none.</summary>
    bool RaycastGround(Vector2 screenPosition, out Vector3 ground);

    /// <summary>Whether a screen point lies over the interface.</summary>
    bool OverUi(Vector2 screen);

    /// <summary>Queues a command of the local player for the start of the next tick.</summary>
    void Issue(SimCommand command);

    /// <summary>Leaves a short-lived marker on the ground.</summary>
    void Marker(Vector3 ground, Color color);

    /// <summary>Ends every mode: placing, road and wall lines and the guard pick.</summary>
    void CancelModes();

    /// <summary>Appends the live selected units, in selection order, to the list.</summary>
    void CollectSelectedUnits(List<Unit> into);
}
