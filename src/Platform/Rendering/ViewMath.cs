using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The one place where the game's left-handed world (x right, y up, z forward) meets raylib's right-handed one.
/// </summary>
/// <remarks>
/// The view matrix is the camera's inverse world matrix followed by a flip of z, which turns the camera's forward
/// (+z) into OpenGL's -z. The flip mirrors the winding of every triangle on screen, so the window renderer culls
/// OpenGL's front faces instead of its back faces: nothing appears mirrored, and a triangle whose normal
/// cross(b - a, c - a) faces the camera stays visible. All matrices use System.Numerics' row-vector convention
/// (v × M); raylib wants them transposed.
/// </remarks>
public static class ViewMath
{
    /// <summary>Which OpenGL face the renderer culls: rlgl's front face (0), because the z flip reverses the winding.</summary>
    internal const int CulledGlFace = 0;

    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The world matrix of a camera at a position and rotation (scale plays no part in a view).</summary>
    public static Matrix4x4 CameraWorld(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>The view matrix from a camera's world matrix: into a right-handed view space looking down -z.</summary>
    public static Matrix4x4 View(Matrix4x4 cameraWorld)
    {
        if (!Matrix4x4.Invert(cameraWorld, out var inverse))
        {
            inverse = Matrix4x4.Identity;
        }

        return inverse * FlipZ;
    }

    /// <summary>An OpenGL perspective projection (clip depth -1 to 1) from a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * (MathF.PI / 360f));
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>A world point to viewport coordinates: x and y from 0 to 1 (origin bottom-left), z the distance in front of the camera.</summary>
    public static Vector3 ToViewport(Vector3 world, Matrix4x4 view, Matrix4x4 projection)
    {
        var inView = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(inView, 1f), projection);
        var w = clip.W == 0f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w * 0.5f) + 0.5f, (clip.Y / w * 0.5f) + 0.5f, -inView.Z);
    }
}
