using System.Numerics;
using Platform.Core;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>A perspective camera looking along its object's +z; cameras draw in order of <see cref="Depth"/>.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Colour the screen is cleared to before the first camera draws.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Drawing order among cameras: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Bit mask of the render layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>From world space into the camera's right-handed view space (row vectors).</summary>
    public Matrix4x4 ViewMatrix => ViewMath.View(ViewMath.CameraWorld(Transform.Position, Transform.Rotation));

    /// <summary>The projection for a screen of this width-to-height ratio.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => ViewMath.Perspective(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>A world point in viewport coordinates (0 to 1, origin bottom-left; z the distance in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect) => ViewMath.ToViewport(world, ViewMatrix, ProjectionMatrix(aspect));

    /// <summary>True when the camera draws objects of this layer.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <inheritdoc/>
    protected override void OnEnable() => SceneObject.Engine.Render.Cameras.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => SceneObject.Engine.Render.Cameras.Remove(this);
}
