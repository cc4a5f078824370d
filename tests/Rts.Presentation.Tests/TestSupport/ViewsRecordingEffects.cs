/*
 * Turns each effect request into a Call in one list, in request order, which tests read whole or
 * by kind through Of. Materials and turrets are dropped. Wreck and rubble requests are noted
 * whether or not TakesWrecks accepts them, whereas an explosion that is switched off leaves no
 * entry.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Views;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>Effects that only note what the views asked for; explosions can be switched off as the particle setting does.</summary>
public sealed class ViewsRecordingEffects : IViewEffects
{
    public sealed record Call(string Kind, Vector3 Position, float Size, float Duration, Color Color, float Shade);

    public List<Call> Calls { get; } = new();

    public bool ExplosionsShown { get; set; } = true;

    public bool TakesWrecks { get; set; }

    /// <summary>
    /// One entry per wreck or rubble call, in call order; the array is kept as passed, so a
    /// caller's later change to it shows here.
    /// </summary>
    public List<SceneObject?[]> Removed { get; } = new();

    public Material? GlowMaterial => null;

    public IEnumerable<Call> Of(string kind) => Calls.Where(c => c.Kind == kind);

    public void Flash(Vector3 position, Color color, float size, float duration, Material material) =>
        Calls.Add(new Call("flash", position, size, duration, color, 0f));

    public void Smoke(Vector3 position, float size, float duration, Material material, float shade) =>
        Calls.Add(new Call("smoke", position, size, duration, default, shade));

    public void Scorch(Vector3 ground, float diameter, float seconds) =>
        Calls.Add(new Call("scorch", ground, diameter, seconds, default, 0f));

    public bool Explosion(Vector3 position, float size)
    {
        if (ExplosionsShown)
            Calls.Add(new Call("explosion", position, size, 0f, default, 0f));
        return ExplosionsShown;
    }

    public bool MakeWreck(Transform root, Transform?[] turrets, float height, Material material, SceneObject?[] remove)
    {
        Calls.Add(new Call("wreck", root.Position, height, 0f, default, 0f));
        Removed.Add(remove);
        return TakesWrecks;
    }

    public bool MakeRubble(Transform root, Vector3 centre, float width, float depth, float height, Material material, SceneObject?[] remove)
    {
        // Call has no field for an area, so Duration carries the footprint here: width 2 and depth
        // 3 give 6, while Size holds the height.
        Calls.Add(new Call("rubble", centre, height, width * depth, default, 0f));
        Removed.Add(remove);
        return TakesWrecks;
    }
}
