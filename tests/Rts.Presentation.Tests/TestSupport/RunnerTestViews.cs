/*
 * Stands in for both the entity views and the projectile views of a match, writing down calls
 * instead of drawing anything. Both Initialize overloads feed one counter, and events and sync
 * alphas are kept in the order they arrive. The position queries answer false with a zero vector,
 * and the materials and models are null, so callers get the "nothing to show" answer.
 */
using System.Numerics;
using Platform.Rendering;
using Rts.Presentation.Models;
using Rts.Simulation;
using SimCore;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>Entity and projectile views that only note what the runner gave them.</summary>
public sealed class RunnerTestViews : IEntityViews, IProjectileViews
{
    public List<SimEventType> Events { get; } = new();

    public List<float> Syncs { get; } = new();

    public int Initialized { get; private set; }

    /// <summary>
    /// Starts at -1 so that a test can tell a level that was never set from a level of 0.
    /// </summary>
    public int Water { get; private set; } = -1;

    /// <summary>Events of this type make the view fail, as a broken view would.</summary>
    public SimEventType? FailOn { get; set; }

    public int WaterLevel { get => Water; set => Water = value; }

    /// <summary>Getting ready fails with this, as a view that cannot show the match would.</summary>
    public Exception? FailOnStart { get; set; }

    public Material? Material => null;

    public void Initialize(GameSimulation simulation, int localPlayer, MatchViews match)
    {
        // Thrown before the counter goes up, so a failed start leaves Initialized unchanged; the
        // projectile overload does not look at FailOnStart.
        if (FailOnStart != null)
            throw FailOnStart;
        Initialized++;
    }

    public void Initialize(GameSimulation simulation, int localPlayer, IEntityViews? entityViews, MatchViews match) => Initialized++;

    public void HandleEvent(in SimEvent e)
    {
        // Noted before the possible throw, so the event that breaks the view is still listed.
        // While FailOn is null no event type equals it.
        Events.Add(e.Type);
        if (e.Type == FailOn)
            throw new InvalidOperationException("the view broke");
    }

    public void Sync(float alpha) => Syncs.Add(alpha);

    public Material? ShapeMaterial => null;

    public UnitModels? Models => null;

    public bool TryGetMuzzle(int shooterId, string weaponId, WorldPos simOrigin, out Vector3 world, out Vector3 forward)
    {
        world = forward = Vector3.Zero;
        return false;
    }

    public bool TryGetTurretPosition(int id, out Vector3 world) => NoPoint(out world);

    public bool TryGetToolTip(int unitId, out Vector3 world) => NoPoint(out world);

    public void AimTool(int unitId, Vector3 world)
    {
    }

    public bool TryGetTop(int id, out Vector3 world) => NoPoint(out world);

    private static bool NoPoint(out Vector3 world)
    {
        world = Vector3.Zero;
        return false;
    }
}
