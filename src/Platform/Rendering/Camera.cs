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

    /// <summary>The texture the camera draws into instead of the screen, or null.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The scene's main camera: the first enabled camera that draws to the screen, or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in Engine.Require().Render.Cameras)
            {
                if (camera.TargetTexture == null)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>Width in pixels of what the camera draws: its target texture, else the screen.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, SceneObject.Engine.Host.ScreenWidth);

    /// <summary>Height in pixels of what the camera draws: its target texture, else the screen.</summary>
    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, SceneObject.Engine.Host.ScreenHeight);

    /// <summary>Width over height of what the camera draws.</summary>
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>From world space into the camera's right-handed view space (row vectors).</summary>
    public Matrix4x4 ViewMatrix => ViewMath.View(ViewMath.CameraWorld(Transform.Position, Transform.Rotation));

    /// <summary>The projection for a screen of this width-to-height ratio.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => ViewMath.Perspective(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>A world point in viewport coordinates (0 to 1, origin bottom-left; z the distance in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect) => ViewMath.ToViewport(world, ViewMatrix, ProjectionMatrix(aspect));

    /// <summary>A world point in viewport coordinates for the camera's own aspect.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => WorldToViewportPoint(world, Aspect);

    /// <summary>A world point in screen pixels (origin bottom-left; z the distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The ray from the near plane through a viewport point (0 to 1, origin bottom-left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var t = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        var local = new Vector3(((viewport.X * 2f) - 1f) * t * Aspect, ((viewport.Y * 2f) - 1f) * t, 1f);
        var direction = Transform.TransformDirection(local);
        return new Ray(Transform.Position + (direction * NearClip), direction);
    }

    /// <summary>The ray from the near plane through a screen point in pixels (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    /// <summary>True when the camera draws objects of this layer.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <inheritdoc/>
    protected override void OnEnable() => SceneObject.Engine.Render.Cameras.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => SceneObject.Engine.Render.Cameras.Remove(this);
}
