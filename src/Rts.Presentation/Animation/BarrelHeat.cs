using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Models;

namespace Rts.Presentation.Animation;

/// <summary>Makes the tips of machine-gun barrels glow orange while they keep firing, and cool down afterwards.</summary>
public sealed class BarrelHeat : Component
{
    public const float HeatUpSeconds = 6f;
    public const float CoolSeconds = 4f;
    public const float ShowsFrom = 0.25f;
    public const float TipShare = 0.3f;
    public const string GlowName = "Heat Glow";

    public static readonly Color HotColor = new(1f, 0.28f, 0.06f, 1f);

    private static readonly Lazy<Material> OwnGlow = new(() => new Material(ShaderLibrary.Find(ShaderLibrary.AdditiveName) ?? ShaderLibrary.Unlit)
    {
        Name = "Barrel heat glow",
    });

    private readonly List<MeshRenderer> glows = new();
    private MaterialPropertyBlock? block;
    private float heat;
    private bool shown = true;

    /// <summary>Set by the views while the turret keeps shooting.</summary>
    public bool Firing;

    /// <summary>The glow material the sleeves share, made once for the whole game.</summary>
    public static Material? GlowMaterial => OwnGlow.Value;

    internal float Heat => heat;

    internal IReadOnlyList<MeshRenderer> Glows => glows;

    /// <summary>Adds the component and a tip glow per barrel under a barrel head; nothing without barrels or glow material.</summary>
    public static BarrelHeat? AddTo(SceneObject head)
    {
        ArgumentNullException.ThrowIfNull(head);
        var material = GlowMaterial;
        if (material == null)
        {
            return null;
        }

        var renderers = new List<MeshRenderer>();
        head.GetComponentsInChildren(renderers, includeInactive: true);
        var barrels = renderers.Where(r => r.Mesh != null && r.Name.StartsWith("Barrel", StringComparison.Ordinal)).ToList();
        if (barrels.Count == 0)
        {
            return null;
        }

        var heat = head.AddComponent<BarrelHeat>();
        foreach (var barrel in barrels)
        {
            heat.glows.Add(TipGlow(barrel.SceneObject, material));
        }

        heat.Apply(0f);
        return heat;
    }

    /// <summary>A glow sleeve 30 % of the barrel long, a little wider than it, ending at the barrel's tip.</summary>
    public static MeshRenderer TipGlow(SceneObject barrel, Material material)
    {
        ArgumentNullException.ThrowIfNull(barrel);
        var mesh = barrel.GetComponent<MeshRenderer>()?.Mesh;
        var b = mesh?.Bounds ?? new Bounds(Vector3.Zero, Vector3.Zero);
        var c = b.Center;
        var e = b.Extents;
        var axis = e.X >= e.Y && e.X >= e.Z ? 0 : e.Y >= e.Z ? 1 : 2;
        float Along(Vector3 v) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
        var length = 2f * Along(e);
        var plus = Along(c) + Along(e);
        var minus = Along(c) - Along(e);
        var tip = MathF.Abs(plus) >= MathF.Abs(minus) ? plus : minus;
        var at = tip - (MathF.Sign(tip) * 0.15f * length);
        var position = axis == 0 ? c with { X = at } : axis == 1 ? c with { Y = at } : c with { Z = at };
        var across = axis == 0 ? MathF.Max(e.Y, e.Z) : axis == 1 ? MathF.Max(e.X, e.Z) : MathF.Max(e.X, e.Y);
        var d = 1.4f * 2f * across;
        // A plain open sleeve: the glow adds light, so the ends a closed one would have add nothing that shows.
        var glow = new SceneObject(GlowName, barrel.Transform);
        glow.Transform.LocalPosition = position;
        glow.Transform.LocalRotation = axis == 0 ? Rotations.Euler(0f, 0f, 90f) : axis == 2 ? Rotations.Euler(90f, 0f, 0f) : Quaternion.Identity;
        glow.Transform.LocalScale = new Vector3(d, TipShare * length * 0.5f, d);
        var renderer = glow.AddComponent<MeshRenderer>();
        renderer.Mesh = KitShapes.Round(8, top: false, bottom: false);
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        return renderer;
    }

    /// <summary>Shows the glows for a heat value: nothing below a quarter, then brighter toward full heat.</summary>
    public void Apply(float value)
    {
        var t = Math.Clamp((value - ShowsFrom) / (1f - ShowsFrom), 0f, 1f);
        t *= t;
        var visible = t > 0.01f;
        if (visible != shown)
        {
            shown = visible;
            foreach (var glow in glows)
            {
                if (!glow.IsDestroyed)
                {
                    glow.Enabled = visible;
                }
            }
        }

        if (visible)
        {
            block ??= new MaterialPropertyBlock();
            block.SetColor(KitModels.BaseColorId, HotColor.WithAlpha(0.9f * t));
            foreach (var glow in glows)
            {
                if (!glow.IsDestroyed)
                {
                    glow.SetPropertyBlock(block);
                }
            }
        }
    }

    protected override void OnFrame()
    {
        var before = heat;
        heat = Firing ? MathF.Min(1f, heat + (Time.DeltaTime / HeatUpSeconds)) : MathF.Max(0f, heat - (Time.DeltaTime / CoolSeconds));
        if (heat != before)
        {
            Apply(heat);
        }
    }
}
