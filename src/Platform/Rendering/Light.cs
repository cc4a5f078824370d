using Platform.Core;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>A light; a directional light shines along its object's +z.</summary>
public sealed class Light : Component
{
    /// <summary>The kind of light.</summary>
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness factor on the colour.</summary>
    public float Intensity { get; set; } = 1f;

    /// <inheritdoc/>
    protected override void OnEnable() => SceneObject.Engine.Render.Lights.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => SceneObject.Engine.Render.Lights.Remove(this);
}
