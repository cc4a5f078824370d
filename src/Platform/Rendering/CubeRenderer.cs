using Platform.Core;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>Draws a plain cube of side 1 with its object's transform, lit by a fixed light from behind and above the view.</summary>
public sealed class CubeRenderer : Component
{
    /// <summary>The cube's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <inheritdoc/>
    protected override void OnEnable() => SceneObject.Engine.Render.Cubes.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => SceneObject.Engine.Render.Cubes.Remove(this);
}
