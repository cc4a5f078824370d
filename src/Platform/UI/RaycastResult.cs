namespace Platform.UI;

/// <summary>An interface graphic under a screen point: the graphic, its canvas, and its place in the drawing order.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, int Depth)
{
    /// <summary>The hit graphic's object.</summary>
    public Core.SceneObject SceneObject => Graphic.SceneObject;
}
