using System.Collections.Immutable;
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.WorldViews;

namespace Rts.Presentation.Decorations;

/// <summary>
/// Flakes of stolen gold tumbling inside a slime's body: 10 to 28 flakes by the gold carried. The 28 flakes are made
/// once per slime and only shown or hidden afterwards.
/// </summary>
public sealed class SlimeGlitter : Component
{
    public const int MaxFlakes = 28;
    public const int MinFlakes = 10;
    public const int GoldPerFlake = 4;
    public const float FlakeSize = 0.024f;
    public const float Drift = 0.018f;

    public static readonly Vector3 Centre = new(0f, 0.13f, 0f);
    public static readonly Vector3 Spread = new(0.16f, 0.085f, 0.16f);

    public static readonly ImmutableArray<Color> Golds =
    [
        new(1f, 0.84f, 0.3f, 1f), new(1f, 0.74f, 0.14f, 1f), new(1f, 0.92f, 0.55f, 1f), new(0.95f, 0.95f, 1f, 1f),
    ];

    public static readonly ImmutableArray<Color> Rainbow = [new(1f, 0.45f, 0.8f, 1f), new(0.4f, 0.9f, 1f, 1f), new(0.75f, 0.55f, 1f, 1f)];

    /// <summary>One tumbling flake.</summary>
    public sealed record Flake(SceneObject Node, MeshRenderer Renderer, Vector3 Home, Vector3 Spin, Color Color, float Phase, float Speed);

    private Flake[] flakes = [];
    private int shown;

    /// <summary>The flake shapes and colours; a plain stand-in unless set.</summary>
    public WorldEffects Effects { get; set; } = new();

    /// <summary>The flakes, made once.</summary>
    public IReadOnlyList<Flake> Flakes => flakes;

    /// <summary>Flakes shown now.</summary>
    public int Shown => shown;

    /// <summary>Flakes shown for an amount of gold: none without gold, else 10 plus one per 4 gold, at most 28.</summary>
    public static int FlakesFor(int gold) => gold <= 0 ? 0 : MinFlakes + Math.Min(gold / GoldPerFlake, MaxFlakes - MinFlakes);

    /// <summary>Makes the glitter under a body on first need and shows as many flakes as the gold fills.</summary>
    public static void Show(ref SlimeGlitter? glitter, Transform body, int gold, Material? material, int seed,
        WorldEffects? effects = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (glitter == null)
        {
            if (gold <= 0)
                return;
            var holder = new SceneObject("Glitter");
            holder.Transform.SetParent(body, keepWorldPose: false);
            glitter = holder.AddComponent<SlimeGlitter>();
            if (effects != null)
                glitter.Effects = effects;
            glitter.Build(material, seed);
        }

        glitter.SetCount(FlakesFor(gold));
    }

    /// <summary>Makes the 28 flakes from a seed, all hidden; the same seed always gives the same flakes.</summary>
    public void Build(Material? material, int seed)
    {
        var r = new LookRandom(seed);
        float R() => (float)r.NextDouble();
        flakes = new Flake[MaxFlakes];
        for (int i = 0; i < MaxFlakes; i++)
        {
            float x, y, z;
            do
            {
                x = 2f * R() - 1f;
                y = 2f * R() - 1f;
                z = 2f * R() - 1f;
            }
            while (x * x + y * y + z * z > 1f);

            ImmutableArray<Color> table = R() < 0.12f ? Rainbow : Golds;
            Color color = table[Math.Min(r.Next(table.Length), table.Length - 1)];
            SceneObject node = Effects.Primitive(PrimitiveType.Cube, Vector3.Zero, color, material);
            node.Name = "Flake";
            node.Transform.SetParent(Transform, keepWorldPose: false);
            node.Transform.LocalScale = new Vector3(FlakeSize, 0.35f * FlakeSize, FlakeSize);
            node.Transform.LocalRotation = Rotations.Euler(360f * R(), 360f * R(), 360f * R());
            MeshRenderer renderer = node.GetComponent<MeshRenderer>()!;
            renderer.CastShadows = false;
            renderer.ReceiveShadows = false;
            Vector3 home = Centre + new Vector3(x, y, z) * Spread;
            var spin = new Vector3((2f * R() - 1f) * 90f, (2f * R() - 1f) * 90f, (2f * R() - 1f) * 90f);
            float phase = 10f * R();
            float speed = 0.8f * R() + 0.6f;
            node.Transform.LocalPosition = home;
            node.SetActive(false);
            flakes[i] = new Flake(node, renderer, home, spin, color, phase, speed);
        }
    }

    /// <summary>Shows the first count flakes and hides the rest.</summary>
    public void SetCount(int count)
    {
        if (count == shown)
            return;
        for (int i = 0; i < flakes.Length; i++)
        {
            if (!flakes[i].Node.IsDestroyed)
                flakes[i].Node.SetActive(i < count);
        }

        shown = count;
    }

    /// <summary>The flash factor of a flake at a phase: a short bright glint over a steady 0.55.</summary>
    public static float GlintOf(float a) => MathF.Pow(MathF.Max(0f, MathF.Sin(3.1f * a)), 8f) * 1.6f + 0.55f;

    /// <summary>Drifts, turns and glints the shown flakes.</summary>
    public void Step(float time, float deltaTime)
    {
        if (shown == 0 || !Effects.IsOnScreen(Transform.Position, 0.05f))
            return;
        int n = Math.Min(shown, flakes.Length);
        for (int i = 0; i < n; i++)
        {
            Flake f = flakes[i];
            if (f.Node.IsDestroyed)
                continue;
            float a = time * f.Speed + f.Phase;
            Transform t = f.Node.Transform;
            t.LocalPosition = f.Home + new Vector3(MathF.Sin(a) * Drift, MathF.Sin(1.3f * a + 1f) * 0.6f * Drift, MathF.Cos(0.8f * a) * Drift);
            t.LocalRotation *= Rotations.Euler(f.Spin.X * deltaTime, f.Spin.Y * deltaTime, f.Spin.Z * deltaTime);
            Effects.SetColor(f.Renderer, f.Color * GlintOf(a) + new Color(0f, 0f, 0f, 1f));
        }
    }

    /// <inheritdoc/>
    protected override void OnFrame() => Step((float)Time.Elapsed, Time.DeltaTime);
}
