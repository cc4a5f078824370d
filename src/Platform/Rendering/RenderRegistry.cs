using Platform.Mathx;
using Platform.Particles;

namespace Platform.Rendering;

/// <summary>The enabled cameras, drawables and lights of an engine, kept up to date by their enable and disable callbacks, and the scene's render settings.</summary>
internal sealed class RenderRegistry
{
    public List<Camera> Cameras { get; } = new();

    public List<ScreenText> Texts { get; } = new();

    public RegistryList<MeshRenderer> MeshRenderers { get; } = new();

    public RegistryList<ParticleSystem> ParticleSystems { get; } = new();

    public List<Light> Lights { get; } = new();

    public Light? Sun { get; set; }

    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);

    public float RenderScale { get; set; } = 1f;

    public float ShadowDistance { get; set; } = 50f;

    public float FarDetailScale { get; set; } = 1f;

    /// <summary>What the window drew in its last frame.</summary>
    public RenderStats LastFrame { get; set; }

    public Light? FirstDirectional()
    {
        foreach (var light in Lights)
        {
            if (light.Type == LightType.Directional)
            {
                return light;
            }
        }

        return null;
    }
}
