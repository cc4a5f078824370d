using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Views;

/// <summary>The glowing materials of gold ore, which all pulse together.</summary>
public sealed class GoldPulse
{
    /// <summary>Seconds of one pulse.</summary>
    public const float Seconds = 3.5f;

    /// <summary>How far the glow swells and fades about its own strength.</summary>
    public const float Depth = 0.45f;

    private static readonly int EmissionColorId = Shader.PropertyToId("_EmissionColor");

    private readonly HashSet<Material> materials = new();

    /// <summary>Takes the glowing materials of a gold model's renderers.</summary>
    public void Collect(List<MeshRenderer> renderers)
    {
        foreach (MeshRenderer r in renderers)
        {
            foreach (Material? m in r.SharedMaterials)
            {
                if (m != null && m.IsKeywordEnabled("_EMISSION"))
                    materials.Add(m);
            }
        }
    }

    /// <summary>Sets every gold glow to its strength at a moment, in game seconds.</summary>
    public void Pulse(float now)
    {
        if (materials.Count == 0)
            return;
        float k = 1f + Depth * MathF.Sin(2f * MathF.PI * now / Seconds);
        Color glow = EntityViewManager.GoldFinish.Color * (EntityViewManager.GoldFinish.Glow * k);
        foreach (Material m in materials)
            m.SetColor(EmissionColorId, glow);
    }

    /// <summary>Forgets every material taken.</summary>
    public void Clear() => materials.Clear();
}
