using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Decorations;

/// <summary>
/// Colours a flamer's barrels from cold steel to glowing red as the weapon heats. It works on its own copies of the
/// barrel materials, so other models sharing those materials stay cold.
/// </summary>
public sealed class HeatGlow : Component
{
    /// <summary>Heat units per second the glow follows the weapon by (a full heat-up takes a third of a second).</summary>
    public const float FollowRate = 3f;

    public static readonly Color ColdPaint = new(0.06f, 0.06f, 0.07f, 1f);
    public static readonly Color HotPaint = new(0.62f, 0.07f, 0.025f, 1f);
    public static readonly Color ColdGlow = new(0.1f, 0.03f, 0.02f, 1f);
    public static readonly Color HotGlow = new(1f, 0.28f, 0.05f, 1f);

    public static readonly int BaseColorId = Shader.PropertyToId("_BaseColor");
    public static readonly int EmissionId = Shader.PropertyToId("_EmissionColor");

    private readonly List<Material> paint = new();
    private readonly List<Material> glow = new();

    /// <summary>The heat to move towards, 0..1 (the weapon's heat / 1000).</summary>
    public float Target;

    /// <summary>The heat shown now.</summary>
    public float Heat { get; private set; }

    /// <summary>The barrel paint copies this glow colours.</summary>
    public IReadOnlyList<Material> Paint => paint;

    /// <summary>The glowing barrel-tip copies this glow colours.</summary>
    public IReadOnlyList<Material> Glow => glow;

    /// <summary>Takes over the barrel materials of the active renderers under it and shows them cold.</summary>
    public void Init()
    {
        var renderers = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(renderers);
        foreach (MeshRenderer renderer in renderers)
        {
            Material?[] slots = renderer.SharedMaterials;
            bool changed = false;
            for (int i = 0; i < slots.Length; i++)
            {
                Material? shared = slots[i];
                string name = shared?.Name ?? string.Empty;
                List<Material>? into = name.Contains("BarrelGlow", StringComparison.Ordinal) ? glow
                    : name.Contains("Barrel", StringComparison.Ordinal) ? paint : null;
                if (into == null || shared == null)
                    continue;
                var copy = new Material(shared) { Name = shared.Name + " (heat)" };
                copy.EnableKeyword("_EMISSION");
                into.Add(copy);
                slots[i] = copy;
                changed = true;
            }

            if (changed)
                renderer.SharedMaterials = slots;
        }

        Apply(0f);
    }

    /// <summary>Shows a heat: paint and glow blend towards hot, and both emit in proportion to the heat itself.</summary>
    public void Apply(float h)
    {
        float t = Math.Clamp(h, 0f, 1f);
        Color paintColor = ColdPaint + (HotPaint - ColdPaint) * t;
        Color paintEmission = HotGlow * (1.3f * h * h);
        foreach (Material m in paint)
        {
            m.SetColor(BaseColorId, paintColor);
            m.SetColor(EmissionId, paintEmission);
        }

        Color glowColor = ColdGlow + (HotGlow - ColdGlow) * t;
        Color glowEmission = HotGlow * (3f * h);
        foreach (Material m in glow)
        {
            m.SetColor(BaseColorId, glowColor);
            m.SetColor(EmissionId, glowEmission);
        }
    }

    /// <summary>Moves the shown heat towards the target by at most the follow rate.</summary>
    public void Step(float deltaTime)
    {
        float most = FollowRate * deltaTime;
        float d = Target - Heat;
        Heat = MathF.Abs(d) <= most ? Target : Heat + MathF.Sign(d) * most;
        Apply(Heat);
    }

    /// <inheritdoc/>
    protected override void OnFrame() => Step(Time.DeltaTime);

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        foreach (Material m in paint)
            m.Destroy();
        foreach (Material m in glow)
            m.Destroy();
        paint.Clear();
        glow.Clear();
    }
}
