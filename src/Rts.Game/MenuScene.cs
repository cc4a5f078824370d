using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Game;

/// <summary>The menu scene for now: the camera's clear colour and the game's name.</summary>
public static class MenuScene
{
    /// <summary>Name of the scene.</summary>
    public const string Name = "Menu";

    /// <summary>Where the handedness check cube sits: right of the camera's view axis.</summary>
    public static readonly Vector3 TestCubePosition = new(2f, 0f, 6f);

    /// <summary>How many cubes of the check row (green and teal by turns) share one instanced draw, below and left of the view axis.</summary>
    public const int TestRowCubes = 12;

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(bool testCube)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.06f, 0.09f, 0.13f);

        var title = new SceneObject("Title").AddComponent<ScreenText>();
        title.Text = GameInfo.Name;
        title.FontSize = 120;
        title.Anchor = new Vector2(0.5f, 0.72f);
        title.Color = new Color(0.92f, 0.94f, 0.96f);

        if (testCube)
        {
            // The cube goes through the renderer's whole path: shared mesh, lit material, colour by property block.
            var cube = Primitives.Create(PrimitiveType.Cube, withCollider: false);
            cube.Name = "Test Cube";
            cube.Transform.Position = TestCubePosition;
            var block = new MaterialPropertyBlock();
            block.SetColor(Material.BaseColorId, Color.Red);
            cube.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);

            // A row of alike cubes, green and teal by turns: one instanced call with a colour per instance.
            for (var i = 0; i < TestRowCubes; i++)
            {
                block.SetColor(Material.BaseColorId, i % 2 == 0 ? Color.Green : new Color(0f, 0.85f, 0.85f));
                var small = Primitives.Create(PrimitiveType.Cube, withCollider: false);
                small.Name = "Test Row Cube";
                small.Transform.Position = new Vector3(-5.5f + (i * 0.45f), -2.2f, 8f);
                small.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
                small.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
            }
        }
    }
}
