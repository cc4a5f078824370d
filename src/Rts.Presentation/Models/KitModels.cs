using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Art;

namespace Rts.Presentation.Models;

/// <summary>Turns short model names into composite models of kit meshes, fitted to their footprint slots and recoloured for the owner.</summary>
public sealed partial class KitModels : IDisposable
{
    /// <summary>The resource folder below which every kit mesh path lies.</summary>
    public const string Folder = "Models/";


    private readonly Material template;
    private readonly Func<string, KitPrefab?> loader;
    private readonly Dictionary<string, KitPrefab?> meshCache = new(StringComparer.Ordinal);

    /// <summary>A catalogue whose generated materials are copies of template; kit meshes come from packaged models or the game's own made pieces.</summary>
    public KitModels(Material template)
        : this(template, KitArt.Find)
    {
    }

    /// <summary>A catalogue that takes its kit meshes from loader (mesh path below the folder → prefab, or null when missing).</summary>
    public KitModels(Material template, Func<string, KitPrefab?> loader)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(loader);
        this.template = template;
        this.loader = loader;
    }

    /// <summary>True when the model is in the catalogue and every one of its meshes loads.</summary>
    public bool Has(string? model)
    {
        if (string.IsNullOrEmpty(model) || !TryGetModel(model, out var parts))
        {
            return false;
        }

        foreach (var part in parts)
        {
            if (Load(part.Mesh) == null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when the kit mesh loads.</summary>
    public bool HasMesh(string mesh) => Load(mesh) != null;

    /// <summary>One recoloured instance of a kit mesh under parent in its authored local placement, or null when it is missing.</summary>
    public SceneObject? Spawn(
        string mesh,
        Transform parent,
        Color teamColor,
        Finish? paint = null,
        Color? tint = null,
        Finish? coat = null,
        IReadOnlyDictionary<string, Finish>? finishes = null)
    {
        var prefab = Load(mesh);
        if (prefab == null)
        {
            return null;
        }

        var instance = prefab.Instantiate(parent);
        Recolor(instance, teamColor, paint, tint, coat, finishes);
        return instance;
    }

    /// <summary>The box in space's local frame around every active mesh below model (a zero box at the origin without one).</summary>
    public static Bounds LocalBounds(SceneObject model, Transform space)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(space);
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers);
        var any = false;
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        var toSpace = space.WorldToLocalMatrix;
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh == null)
            {
                continue;
            }

            var matrix = renderer.Transform.LocalToWorldMatrix * toSpace;
            var b = renderer.Mesh.Bounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3(
                    (i & 1) == 0 ? b.Min.X : b.Max.X,
                    (i & 2) == 0 ? b.Min.Y : b.Max.Y,
                    (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = Vector3.Transform(corner, matrix);
                if (!any)
                {
                    min = p;
                    max = p;
                    any = true;
                }
                else
                {
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
        }

        return any ? Bounds.FromMinMax(min, max) : new Bounds(Vector3.Zero, Vector3.Zero);
    }

    /// <summary>Builds the model under parent; body is its "Body" object, turret the pivot of its last turret part; returns the body height.</summary>
    public float Build(
        string model,
        Transform parent,
        Color teamColor,
        out SceneObject body,
        out SceneObject? turret,
        Color? tint = null,
        Finish? coat = null,
        float turretScale = 1f,
        float blockStretch = 1f,
        Material? surface = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (!TryGetModel(model, out var parts))
        {
            throw new ArgumentException("The model '" + model + "' is not in the kit catalogue.", nameof(model));
        }

        body = new SceneObject("Body", parent);
        turret = null;
        ModelFinishes.TryGetValue(model, out var finishes);
        float level = 0f;
        float lastBase = 0f;
        SceneObject? lastPivot = null;
        float height = 0f;
        foreach (var part in parts)
        {
            float top;
            SceneObject placed;
            var holderParent = part.Turret ? parent : body.Transform;
            if (!part.WithPrevious || lastPivot == null)
            {
                if (!part.OnTop)
                {
                    level = part.Offset.Y;
                }

                placed = Place(part, holderParent, level, teamColor, tint, coat, part.TurretPart ? turretScale : 1f,
                    part.Block ? blockStretch : 1f, finishes, out var partHeight);
                if (part.Filled && surface != null)
                {
                    Cover(placed, surface, teamColor);
                }

                top = level + partHeight;
                lastBase = level;
                lastPivot = placed;
            }
            else
            {
                placed = new SceneObject(part.Mesh, holderParent);
                var instance = Spawn(part.Mesh, placed.Transform, teamColor, null, tint, coat, finishes);
                placed.Transform.LocalPosition = lastPivot.Transform.LocalPosition;
                placed.Transform.LocalScale = lastPivot.Transform.LocalScale;
                float g = 0f;
                if (instance != null)
                {
                    var pivotT = lastPivot.Transform;
                    instance.Transform.LocalPosition = pivotT.ChildCount > 0 ? pivotT.GetChild(0).LocalPosition : Vector3.Zero;
                    g = LocalBounds(instance, placed.Transform).Max.Y * placed.Transform.LocalScale.Y;
                }

                top = MathF.Max(level, lastBase + g);
            }

            if (part.Turret)
            {
                turret = placed;
            }
            else
            {
                height = MathF.Max(height, top);
            }

            level = top;
        }

        return height;
    }

    /// <summary>Fits one part into its slot: a pivot named after the mesh, the mesh on its bottom centre, scaled to the slot.</summary>
    private SceneObject Place(
        Part part,
        Transform parent,
        float y,
        Color teamColor,
        Color? tint,
        Finish? coat,
        float sizeFactor,
        float stretch,
        IReadOnlyDictionary<string, Finish>? finishes,
        out float height)
    {
        var pivot = new SceneObject(part.Mesh, parent);
        var instance = Spawn(part.Mesh, pivot.Transform, teamColor, null, tint, coat, finishes);
        var b = instance != null ? LocalBounds(instance, pivot.Transform) : new Bounds(Vector3.Zero, Vector3.Zero);
        if (instance != null)
        {
            var shift = new Vector3(part.OnAxis ? 0f : -b.Center.X, -b.Min.Y, part.OnAxis ? 0f : -b.Center.Z);
            instance.Transform.LocalPosition += shift;
        }

        var e = b.Extents;
        var crossed = MathF.Abs(AngleDelta(part.Yaw, 90f)) < 45f || MathF.Abs(AngleDelta(part.Yaw, 270f)) < 45f;
        var widthExtent = crossed ? e.Z : e.X;
        var depthExtent = crossed ? e.X : e.Z;
        var fit = MathF.Min(part.Size.X / MathF.Max(2f * widthExtent, 0.0001f), part.Size.Z / MathF.Max(2f * depthExtent, 0.0001f));
        if (part.Size.Y > 0f)
        {
            fit = MathF.Min(fit, part.Size.Y / MathF.Max(2f * e.Y, 0.0001f));
        }

        fit *= sizeFactor;
        pivot.Transform.LocalScale = new Vector3(fit, fit * part.Squash * stretch, fit);
        pivot.Transform.LocalRotation = Rotations.Euler(0f, part.Yaw, 0f);
        pivot.Transform.LocalPosition = new Vector3(part.Offset.X, y, part.Offset.Z);
        height = 2f * e.Y * fit * part.Squash * stretch;
        if (instance != null && part.Filled)
        {
            AddCore(instance, pivot);
        }

        if (instance != null && part.Windows)
        {
            AddWindows(instance, pivot, teamColor);
        }

        return pivot;
    }

    /// <summary>The signed shortest turn from one compass angle to another, in −180..180.</summary>
    internal static float AngleDelta(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }

        return d;
    }

    /// <summary>An inner block that fills an open frame mesh, in the frame's metal where it has one.</summary>
    private static void AddCore(SceneObject instance, SceneObject pivot)
    {
        Material? chosen = null;
        var renderers = new List<MeshRenderer>();
        instance.GetComponentsInChildren(renderers);
        foreach (var renderer in renderers)
        {
            foreach (var slot in renderer.SharedMaterials)
            {
                if (slot == null)
                {
                    continue;
                }

                if (chosen == null || slot.Name == "Kit metal")
                {
                    chosen = slot;
                }
            }
        }

        var size = LocalBounds(instance, pivot.Transform).Size;
        var core = Primitives.Create(PrimitiveType.Cube, pivot.Transform, withCollider: false);
        core.Name = "Core";
        core.Transform.LocalPosition = new Vector3(0f, 0.47f * size.Y, 0f);
        core.Transform.LocalScale = new Vector3(0.84f * size.X, 0.94f * size.Y, 0.84f * size.Z);
        if (chosen != null)
        {
            core.GetComponent<MeshRenderer>()!.SharedMaterial = chosen;
        }
    }

    /// <summary>Gives every renderer below pivot the caller's building surface, white with the owner's colour.</summary>
    private static void Cover(SceneObject pivot, Material surface, Color teamColor)
    {
        var coverBlock = new MaterialPropertyBlock();
        var renderers = new List<MeshRenderer>();
        pivot.GetComponentsInChildren(renderers);
        foreach (var renderer in renderers)
        {
            var slots = new Material?[Math.Max(1, renderer.SharedMaterials.Length)];
            Array.Fill(slots, surface);
            renderer.SharedMaterials = slots;
            coverBlock.Clear();
            coverBlock.SetColor(BaseColorId, Color.White);
            coverBlock.SetColor(TeamColorId, teamColor);
            renderer.SetPropertyBlock(coverBlock);
        }
    }

    private KitPrefab? Load(string mesh)
    {
        if (meshCache.TryGetValue(mesh, out var cached))
        {
            return cached;
        }

        var prefab = loader(mesh);
        if (prefab == null)
        {
            Log.Warning("[Views] Kit model '" + mesh + "' not found (Resources/" + Folder + mesh + "); using placeholder blocks.");
        }

        meshCache[mesh] = prefab;
        return prefab;
    }
}
