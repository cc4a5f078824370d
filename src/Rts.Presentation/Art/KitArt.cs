using System.Collections.Concurrent;
using Platform.Core;
using Platform.Rendering;
using Platform.Storage;
using Rts.Presentation.Models;

namespace Rts.Presentation.Art;

/// <summary>
/// Where kit meshes come from: a glTF model packaged under "Models/" with the mesh's path wins, so an artist can
/// replace any piece without code; otherwise the game's own made piece of that path. Each is made once per process.
/// </summary>
public static class KitArt
{
    private static readonly IReadOnlyDictionary<string, Func<KitPrefab>>[] Families =
    [
        BaseKit.Pieces, LaunchKit.Pieces, DefenceKit.Pieces, PumpjackKit.Pieces, RockKit.Pieces, TreeKit.Pieces,
        RoverKit.Pieces, CreatureKit.Pieces, JellyKit.Pieces, SolarKit.Pieces, WallKit.Pieces,
    ];

    private static readonly ConcurrentDictionary<string, Lazy<KitPrefab?>> Cache = new(StringComparer.Ordinal);

    /// <summary>Every mesh path (below "Models/") the game makes itself.</summary>
    public static IEnumerable<string> MadePaths
    {
        get
        {
            foreach (var path in CodeKit.Paths)
            {
                yield return path;
            }

            foreach (var family in Families)
            {
                foreach (var path in family.Keys)
                {
                    yield return path;
                }
            }
        }
    }

    /// <summary>The kit piece of a mesh path below "Models/", or null when there is neither a file nor a made piece.</summary>
    public static KitPrefab? Find(string mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return Cache.GetOrAdd(mesh, static m => new Lazy<KitPrefab?>(() => Make(m))).Value;
    }

    /// <summary>
    /// Starts making these mesh paths on the thread pool, so that whoever asks for one later finds it made (or waits
    /// only for the rest of its making); a failure comes out of that later look-up as it would have without this.
    /// The task ends when all are made.
    /// </summary>
    public static Task MakeAhead(IEnumerable<string> meshes)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        var paths = meshes.Where(m => !Cache.ContainsKey(m)).ToArray();
        if (paths.Length == 0)
        {
            return Task.CompletedTask;
        }

        return Task.Run(() =>
        {
            foreach (var path in paths)
            {
                try
                {
                    Find(path);
                }
                catch (Exception)
                {
                    // Kept in the cache: the view that needs the mesh meets the failure where it always did.
                }
            }
        });
    }

    private static KitPrefab? Make(string mesh)
    {
        var file = Engine.Current == null ? null : Resources.FindFile(KitModels.Folder + mesh, ResourceKind.Model);
        if (file != null && (file.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".glb", StringComparison.OrdinalIgnoreCase)))
        {
            var node = GltfModel.Load(file);
            if (node != null)
            {
                return FromNode(node);
            }
        }

        if (CodeKit.Find(mesh) is { } coded)
        {
            return coded;
        }

        foreach (var family in Families)
        {
            if (family.TryGetValue(mesh, out var build))
            {
                return build();
            }
        }

        return null;
    }

    private static KitPrefab FromNode(ModelNode node)
    {
        var prefab = new KitPrefab(node.Name, node.Mesh, node.Materials)
        {
            Position = node.Position,
            Rotation = node.Rotation,
            Scale = node.Scale,
        };
        foreach (var child in node.Children)
        {
            prefab.Add(FromNode(child));
        }

        return prefab;
    }
}
