using System.Numerics;
using MobileKit.UI;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Platform.UI;
using Rts.Presentation;
using Rts.Presentation.UI;

namespace Rts.Game;

/// <summary>The menu scene: the main menu; with the check option, the rendering check scene instead.</summary>
public static class MenuScene
{
    /// <summary>Name of the scene.</summary>
    public const string Name = "Menu";

    /// <summary>Where the handedness check cube sits: right of the camera's view axis.</summary>
    public static readonly Vector3 TestCubePosition = new(2f, 0f, 6f);

    /// <summary>How many cubes of the check row (green and teal by turns) share one instanced draw, below and left of the view axis.</summary>
    public const int TestRowCubes = 12;

    /// <summary>Builds the scene's objects; the main menu launches missions through the launcher and shows the settings.</summary>
    public static void Build(Launcher launcher, GameSettings settings, UiFactory ui, bool testCube)
    {
        if (!testCube)
        {
            new SceneObject("Main Camera").AddComponent<Camera>().BackgroundColor = new Color(0.07f, 0.09f, 0.12f);
            var menu = new SceneObject("Main Menu").AddComponent<MainMenu>();
            menu.Launcher = launcher;
            menu.Settings = settings;
            menu.Ui = ui;
            return;
        }

        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.06f, 0.09f, 0.13f);

        var title = new SceneObject("Title").AddComponent<ScreenText>();
        title.Text = GameInfo.Name;
        title.FontSize = 120;
        title.Anchor = new Vector2(0.5f, 0.72f);
        title.Color = new Color(0.92f, 0.94f, 0.96f);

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

            BuildTestPanel(ui);
        }
    }

    /// <summary>
    /// The interface check: a rounded blue panel with a white label in the lower-left corner of a scaled canvas, and a
    /// green popup panel of the toolkit (a nine-slice rounded sprite with its ring) in the lower-right; returns the nodes.
    /// </summary>
    public static (RectTransform Panel, RectTransform Label, RectTransform Popup) BuildTestPanel(UiFactory ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var canvasObject = new SceneObject("Test Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().SortingOrder = 5;
        canvasObject.AddComponent<CanvasScaler>();

        var panelObject = new SceneObject("Test Panel", canvasObject.Transform);
        var panel = panelObject.AddComponent<RectTransform>();
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = Vector2.Zero;
        panel.AnchoredPosition = new Vector2(60f, 60f);
        panel.SizeDelta = new Vector2(640f, 180f);
        var image = panelObject.AddComponent<Image>();
        image.Color = new Color(0.10f, 0.35f, 0.85f);
        image.CornerRadius = 18f;

        var labelObject = new SceneObject("Test Label", panelObject.Transform);
        var labelRect = labelObject.AddComponent<RectTransform>();
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = new Vector2(1f, 0.5f);
        labelRect.OffsetMin = new Vector2(24f, 0f);
        labelRect.OffsetMax = new Vector2(-24f, 0f);
        var label = labelObject.AddComponent<Label>();
        label.Text = "<b>Slimefront</b> ready";
        label.FontSize = 56;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = Color.White;

        var popup = ui.PopupPanel("Test Popup", canvasObject.GetComponent<RectTransform>()!, new Color(0.2f, 0.6f, 0.3f));
        UiFactory.Place(popup.RectTransform, new Vector2(1f, 0f), new Vector2(-60f, 60f), new Vector2(420f, 240f));
        return (panel, labelRect, popup.RectTransform);
    }
}
