using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Physics;
using Platform.Rendering;

namespace Rts.Presentation.EffectViews;

/// <summary>
/// The charred, tilted wreck of a destroyed vehicle or tower, or the rubble heap of a collapsed building: it smokes
/// for a while, lies for 30 s (rubble 45 s), then sinks into the ground and is gone. At most 40 lie at once.
/// </summary>
/// <remarks>Its look is drawn from a hash of its position, so a wreck at the same place always looks the same.</remarks>
public sealed class Wreck : Component
{
    /// <summary>Seconds a wreck lies before sinking.</summary>
    public const float StaySeconds = 30f;

    /// <summary>Seconds rubble lies before sinking.</summary>
    public const float RubbleStaySeconds = 45f;

    /// <summary>Seconds a wreck takes to sink.</summary>
    public const float SinkSeconds = 4f;

    /// <summary>Height factor of a collapsed building.</summary>
    public const float CollapsedHeight = 0.3f;

    /// <summary>Seconds a wreck smokes.</summary>
    public const float SmokeSeconds = 10f;

    /// <summary>Wrecks that lie at once; the oldest starts sinking when another comes.</summary>
    public const int MaxWrecks = 40;

    /// <summary>The colour everything of a wreck is burnt toward.</summary>
    public static readonly Color Charred = new(0.09f, 0.08f, 0.07f, 1f);

    /// <summary>Property id of "_BaseColor".</summary>
    public static readonly int BaseColorId = Shader.PropertyToId("_BaseColor");

    /// <summary>Property id of "_Color".</summary>
    public static readonly int ColorId = Shader.PropertyToId("_Color");

    private LinkedListNode<Wreck>? node;
    private Material? smokeMaterial;
    private float age;
    private float nextSmoke;
    private float sinkDepth;
    private float lifetime;
    private Vector3 restPosition;

    /// <summary>Wrecks of a match's effects lying now (not yet sinking).</summary>
    public static int Lying(Effects effects) => effects.Wrecks.Count;

    /// <summary>The match's effects whose wrecks this counts among and whose smoke it puffs.</summary>
    internal Effects Effects { get; private set; } = null!;

    /// <summary>How far it sinks, scene units.</summary>
    public float SinkDepth => sinkDepth;

    /// <summary>Age at which it starts sinking.</summary>
    public float Lifetime => lifetime;

    /// <summary>Seconds since it became a wreck.</summary>
    public float Age => age;

    /// <summary>Whether it still lies among the counted wrecks.</summary>
    public bool IsListed => node != null;

    /// <summary>Turns a destroyed vehicle's or tower's model into a wreck that owns and finally destroys it.</summary>
    public static Wreck Make(Effects effects, Transform root, Transform?[] turrets, float height, Material smokeMaterial, SceneObject?[] remove)
    {
        ArgumentNullException.ThrowIfNull(effects);
        ArgumentNullException.ThrowIfNull(root);
        Prepare(root, remove);
        Char(effects, root);
        var seed = Seed(root.Position);
        root.Rotation = Rotations.Euler(Lerp(-7f, 7f, Random01(seed, 1f)), 0f, Lerp(-9f, 9f, Random01(seed, 2f))) * root.Rotation;
        for (var i = 0; i < (turrets?.Length ?? 0); i++)
        {
            var turret = turrets![i];
            if (turret != null && !turret.SceneObject.IsDestroyed)
            {
                turret.LocalRotation *= Rotations.AngleAxis(Lerp(-50f, 50f, Random01(seed, i + 3f)), Vector3.UnitY);
            }
        }

        return Attach(effects, root.SceneObject, MathF.Max(height, 0.3f) + 0.1f, StaySeconds, smokeMaterial);
    }

    /// <summary>Turns a collapsed building's model into a squashed heap with scattered chunks that owns and finally destroys it.</summary>
    public static Wreck MakeRubble(Effects effects, Transform root, Vector3 centre, float width, float depth, float height, Material? material, SceneObject?[] remove)
    {
        ArgumentNullException.ThrowIfNull(effects);
        ArgumentNullException.ThrowIfNull(root);
        Prepare(root, remove);
        Char(effects, root);
        var rubble = new SceneObject(root.SceneObject.Name + " (rubble)", root.Parent);
        rubble.Transform.Position = root.Position;
        root.SetParent(rubble.Transform, true);
        var scale = root.LocalScale;
        root.LocalScale = new Vector3(scale.X * 1.04f, scale.Y * CollapsedHeight, scale.Z * 1.04f);
        var seed = Seed(centre);
        root.Rotation = Rotations.Euler(Lerp(-3f, 3f, Random01(seed, 1f)), 0f, Lerp(-3f, 3f, Random01(seed, 2f))) * root.Rotation;

        var n = ChunkCount(width, depth);
        var c = Math.Clamp(0.16f * MathF.Sqrt(width * depth), 0.14f, 0.45f);
        var b = effects.Block;
        for (var i = 0; i < n; i++)
        {
            var chunk = Primitives.Create(PrimitiveType.Cube, rubble.Transform, withCollider: false);
            chunk.Name = "Chunk";
            var f = c * Lerp(0.5f, 1.3f, Random01(seed, i + 10f));
            chunk.Transform.LocalScale = new Vector3(f, f * Lerp(0.4f, 0.9f, Random01(seed, i + 30f)), f * Lerp(0.7f, 1.2f, Random01(seed, i + 50f)));
            chunk.Transform.Position = new Vector3(
                centre.X + ((Random01(seed, i + 70f) - 0.5f) * width * 1.1f),
                centre.Y + (0.2f * f),
                centre.Z + ((Random01(seed, i + 90f) - 0.5f) * depth * 1.1f));
            chunk.Transform.Rotation = Rotations.Euler(Lerp(-20f, 20f, Random01(seed, i + 110f)), 360f * Random01(seed, i + 130f), Lerp(-20f, 20f, Random01(seed, i + 150f)));
            var renderer = chunk.GetComponent<MeshRenderer>()!;
            if (material != null)
            {
                renderer.SharedMaterial = material;
            }

            var colour = Color.Lerp(Charred, new Color(0.32f, 0.3f, 0.27f, 1f), Random01(seed, i + 170f));
            b.Clear();
            b.SetColor(BaseColorId, colour);
            b.SetColor(ColorId, colour);
            renderer.SetPropertyBlock(b);
        }

        var smoke = material ?? Primitives.DefaultMaterial;
        for (var i = 0; i < 6; i++)
        {
            var angle = (i * MathF.PI / 3f) + Random01(seed, i + 190f);
            effects.Smoke(centre + new Vector3(MathF.Cos(angle) * width * 0.4f, 0.2f, MathF.Sin(angle) * depth * 0.4f), 0.7f + (0.15f * MathF.Sqrt(width * depth)), 3f, smoke, 0.35f);
        }

        return Attach(effects, rubble, MathF.Max(0.3f * height, 0.3f) + c + 0.1f, RubbleStaySeconds, smoke);
    }

    /// <summary>Chunks of rubble a footprint leaves: 2.5 per tile, rounded half to even, 5 to 18.</summary>
    public static int ChunkCount(float width, float depth) => Math.Clamp((int)MathF.Round(width * depth * 2.5f, MidpointRounding.ToEven), 5, 18);

    /// <summary>The hash seed of a scene position.</summary>
    public static float Seed(Vector3 at) => (at.X * 1.31f) + (at.Z * 0.77f);

    /// <summary>A repeatable number in 0..1 from a seed and a salt.</summary>
    public static float Random01(float seed, float salt)
    {
        var v = MathF.Sin((seed * 12.9898f) + (salt * 78.233f)) * 43758.547f;
        return Math.Clamp(v - MathF.Floor(v), 0f, 1f);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        age += dt;
        if (age < SmokeSeconds && age >= nextSmoke && smokeMaterial != null)
        {
            var b = 1f - (age / 10f);
            Effects.Smoke(Transform.Position + new Vector3(0f, 0.35f, 0f) + (EffectRandom.InUnitBall() * 0.12f), 0.35f + (0.35f * b), 2.2f, smokeMaterial, -0.45f);
            nextSmoke = age + 0.9f - (0.65f * Math.Clamp(b, 0f, 1f));
        }

        if (age >= lifetime)
        {
            Unlist();
            var k = (age - lifetime) / SinkSeconds;
            Transform.Position = restPosition - (Vector3.UnitY * sinkDepth * Math.Clamp(k, 0f, 1f));
            if (k >= 1f)
            {
                SceneObject.Destroy();
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => Unlist();

    private static Wreck Attach(Effects effects, SceneObject go, float sinkDepth, float stay, Material smokeMaterial)
    {
        var wreck = go.AddComponent<Wreck>();
        wreck.Effects = effects;
        var all = effects.Wrecks;
        wreck.smokeMaterial = smokeMaterial;
        wreck.restPosition = go.Transform.Position;
        wreck.sinkDepth = sinkDepth;
        wreck.lifetime = stay;
        wreck.node = all.AddLast(wreck);
        while (all.Count > MaxWrecks)
        {
            var oldest = all.First!.Value;
            all.RemoveFirst();
            oldest.node = null;
            oldest.lifetime = oldest.age;
        }

        return wreck;
    }

    // Overlays go, and the view's own per-frame logic (animations and the like) stops; drawing stays.
    private static void Prepare(Transform root, SceneObject?[]? remove)
    {
        foreach (var obj in remove ?? Array.Empty<SceneObject?>())
        {
            if (obj != null && !obj.IsDestroyed)
            {
                obj.Destroy();
            }
        }

        var components = new List<Component>();
        root.SceneObject.GetComponentsInChildren(components, includeInactive: true);
        foreach (var c in components)
        {
            if (c is not MeshRenderer and not Collider and not Wreck)
            {
                c.Enabled = false;
            }
        }
    }

    private static void Char(Effects effects, Transform root)
    {
        var renderers = new List<MeshRenderer>();
        root.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        var b = effects.Block;
        foreach (var r in renderers)
        {
            var slots = r.SharedMaterials;
            var first = slots.Length > 0 ? slots[0] : null;
            r.GetPropertyBlock(b);
            var charred = Burnt(b.HasProperty("_BaseColor") ? b.GetColor(BaseColorId) : ColorOf(first));
            b.SetColor(BaseColorId, charred);
            b.SetColor(ColorId, charred);
            r.SetPropertyBlock(b);
            // Surfaces with colours of their own (merged parts keep one per surface) are burnt from their own colour.
            for (var slot = 0; slot < slots.Length; slot++)
            {
                r.GetPropertyBlock(b, slot);
                if (b.IsEmpty && slots[slot] == first)
                {
                    continue;
                }

                var own = Burnt(b.HasProperty("_BaseColor") ? b.GetColor(BaseColorId) : ColorOf(slots[slot]));
                b.SetColor(BaseColorId, own);
                b.SetColor(ColorId, own);
                r.SetPropertyBlock(b, slot);
            }

            r.CastShadows = true;
        }
    }

    private static Color ColorOf(Material? material) =>
        material != null && material.HasProperty(BaseColorId) ? material.GetColor(BaseColorId)
        : material != null && material.HasProperty(ColorId) ? material.GetColor(ColorId)
        : new Color(0.5f, 0.5f, 0.5f, 1f);

    private static Color Burnt(Color c) => new(
        c.R + ((Charred.R - c.R) * 0.82f),
        c.G + ((Charred.G - c.G) * 0.82f),
        c.B + ((Charred.B - c.B) * 0.82f),
        1f);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private void Unlist()
    {
        if (node != null)
        {
            Effects.Wrecks.Remove(node);
            node = null;
        }
    }
}
