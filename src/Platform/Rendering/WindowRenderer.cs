using System.Numerics;
using Platform.Core;
using Raylib_cs;
using Color = Platform.Mathx.Color;

namespace Platform.Rendering;

/// <summary>Draws an engine's cameras and screen texts into the open raylib window (window host only).</summary>
internal sealed class WindowRenderer
{
    private const int GlBackFace = 1;

    // Light from behind the default view and above it: faces turned to the camera are the brightest.
    private static readonly Vector3 TowardLight = Vector3.Normalize(new Vector3(-0.3f, 0.6f, -1f));

    // The two triangles of a face, as corner indices.
    private static readonly int[] TriangleCorners = { 0, 1, 2, 0, 2, 3 };

    private readonly List<Camera> cameras = new();

    public void Draw(Engine engine, int width, int height)
    {
        var registry = engine.Render;
        cameras.Clear();
        cameras.AddRange(registry.Cameras);
        cameras.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));

        Raylib.ClearBackground(cameras.Count > 0 ? ToRaylib(cameras[0].BackgroundColor) : new Raylib_cs.Color(0, 0, 0, 255));
        var aspect = height > 0 ? width / (float)height : 1f;
        foreach (var camera in cameras)
        {
            DrawCamera(camera, registry.Cubes, aspect);
        }

        DrawTexts(registry.Texts, width, height);
    }

    private static void DrawCamera(Camera camera, List<CubeRenderer> cubes, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ProjectionMatrix(aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ViewMath.CulledGlFace);

        foreach (var cube in cubes)
        {
            if (camera.DrawsLayer(cube.SceneObject.Layer))
            {
                DrawCube(cube);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(GlBackFace);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private static void DrawCube(CubeRenderer cube)
    {
        var world = cube.Transform.LocalToWorldMatrix;
        Rlgl.Begin((int)DrawMode.Triangles);
        foreach (var (normal, corners) in UnitCube.Faces)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(normal, world));
            var shade = 0.5f + (0.5f * MathF.Max(0f, Vector3.Dot(n, TowardLight)));
            var c = ToRaylib(cube.Color.Scaled(shade));
            foreach (var index in TriangleCorners)
            {
                var p = Vector3.Transform(corners[index], world);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }

        Rlgl.End();
    }

    private static void DrawTexts(List<ScreenText> texts, int width, int height)
    {
        var scale = ScreenText.ScaleFor(width, height);
        foreach (var text in texts)
        {
            if (string.IsNullOrEmpty(text.Text))
            {
                continue;
            }

            var size = Math.Max(1, (int)MathF.Round(text.FontSize * scale));
            var textWidth = Raylib.MeasureText(text.Text, size);
            var x = (int)MathF.Round((text.Anchor.X * width) - (textWidth / 2f));
            var y = (int)MathF.Round(((1f - text.Anchor.Y) * height) - (size / 2f));
            Raylib.DrawText(text.Text, x, y, size, ToRaylib(text.Color));
        }
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
