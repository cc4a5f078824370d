using System.Numerics;
using Platform.Rendering;
using Rts.Presentation.MapLook;
using Rts.Presentation.Models;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>
/// Kit meshes for the decoration tests: the code-built vehicle parts plus plain boxes standing in for the power
/// plant, its chimney, the gold formation, rocks and trees, so the views take their kit paths.
/// </summary>
public static class ViewsDecorKit
{
    public static readonly string[] Boxes =
    [
        "SpaceKit/machine_generatorLarge", "SpaceKit/chimney_detailed", "SanctuaryRocks/rock_formation1",
        "SpaceKit/rock_largeA", "SpaceKit/rock_largeB", "StonePack/rock1x1_mid1", "StonePack/rock1x1_mid2",
        "StonePack/rock1x1_small1",
    ];

    /// <summary>A loader with the code kit, the boxes above and leafy boxes for every tree mesh of the kit and the palettes.</summary>
    public static Func<string, KitPrefab?> Loader(bool trees = true) => path =>
    {
        if (CodeKit.Find(path) is { } coded)
            return coded;
        if (Array.IndexOf(Boxes, path) >= 0)
            return ModelsTestKit.BoxMesh(path, new Vector3(1f, 1f, 1f));
        if (trees && (path.StartsWith("NatureKit/tree", StringComparison.Ordinal) || AlienPalette.TreePool.Contains(path)))
            return ModelsTestKit.BoxMesh(path, new Vector3(0.5f, 1f, 0.5f), default, "leafsGreen");
        return null;
    };

    /// <summary>Every component of a type under a view object, inactive ones included.</summary>
    public static List<T> All<T>(Platform.Core.Transform root)
        where T : Platform.Core.Component
    {
        var found = new List<T>();
        root.SceneObject.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>A view world whose manager builds from <see cref="Loader"/>.</summary>
    public static ViewsTestWorld World(bool trees = true)
    {
        var world = new ViewsTestWorld();
        world.Manager.KitLoader = Loader(trees);
        return world;
    }
}
