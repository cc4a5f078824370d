/*
 * Builds a small off-map stage with a turntable, a floor and a camera, and shows what that camera
 * films inside a popup frame. Show sets the texts and rebuilds the model when its input changed,
 * then FrameModel fits the camera to it. SetVisible opens or closes the frame, switches the camera
 * and turns the table, so it has to be called repeatedly while the preview is open. Stage and main
 * view are kept apart by a render layer: the preview camera draws only that layer, and the main
 * camera found at construction stops drawing it. Dispose releases the render texture and the floor
 * material.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using MobileKit.UI;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Platform.UI;
using Rts.Presentation.Models;
using Rts.Simulation.Data;

namespace Rts.Presentation.UI;

/// <summary>The slowly turning 3D model of the design being edited, filmed on a stage far below the map, with caption and stats.</summary>
public sealed class UnitPreview : IDisposable, DesignerPanel.IPreview
{
    public const int Layer = 31;
    public const int TextureSize = 512;
    public const float TurnDegreesPerSecond = 30f;
    public const float CaptionTop = 116f;
    public const float StatsTop = 54f;

    public static readonly Vector3 StagePosition = new(0f, -500f, 0f);
    public static readonly Color Background = new(0.07f, 0.09f, 0.12f, 1f);

    /// <summary>
    /// Unit vector from the look-at point to the camera (its squares add up to 1), so multiplying
    /// it by a distance gives exactly that distance. Its Y of 0.54259 is the sine of about 33°, the
    /// camera's height above the horizon.
    /// </summary>
    private static readonly Vector3 CameraDirection = new(0.54259f, 0.54259f, 0.6412427f);

    private readonly RectTransform frame;
    private readonly Label caption;
    private readonly Label stats;
    private readonly RenderTexture texture;
    private readonly Camera camera;
    private readonly SceneObject turntable;
    private readonly Material floorMaterial;
    private readonly UnitModels? models;
    private SceneObject? model;
    /// <summary>
    /// Design, colour and everShown record the last Show that got past its early return; together
    /// they decide whether the model can be kept.
    /// </summary>
    private UnitTemplateDef? shown;
    private Color shownColor;
    private bool everShown;

    /// <summary>The interface factory the panel is built with.</summary>
    private UiFactory Ui { get; }

    /// <summary>Builds the frame, the stage and the preview camera, all hidden.</summary>
    public UnitPreview(UiFactory ui, RectTransform parent, UnitModels? unitModels)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Ui = ui ?? throw new ArgumentNullException(nameof(ui));
        models = unitModels;
        frame = Ui.PopupPanel("Unit Preview", parent, new Color(0.08f, 0.10f, 0.13f, 0.97f)).RectTransform;
        texture = new RenderTexture(TextureSize, TextureSize) { Name = "Unit Preview" };

        var image = UiFactory.Rect("Image", frame).SceneObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        image.RenderTexture = texture;
        UiFactory.Stretch(image.RectTransform, 8f);
        // The picture starts 122 above the frame's bottom, clear of the caption band (58 to 116)
        // and the stats band (6 to 54). At the default size of 440 by 548 that leaves 424 by 418,
        // close to the square texture.
        image.RectTransform.OffsetMin = new Vector2(8f, 122f);

        caption = Ui.Label("Caption", frame, "", 22, TextAnchor.MiddleCenter, Ui.TextDim);
        Across(caption.RectTransform, 58f, CaptionTop);
        stats = Ui.Label("Stats", frame, "", 20, TextAnchor.MiddleCenter, new Color(0.62f, 0.72f, 0.82f, 1f));
        Across(stats.RectTransform, 6f, StatsTop);

        var stage = new SceneObject("Unit Preview Stage");
        stage.Transform.Position = StagePosition;
        turntable = new SceneObject("Turntable", stage.Transform);
        var floor = Primitives.Create(PrimitiveType.Cylinder, turntable.Transform, withCollider: false);
        floor.Transform.LocalPosition = new Vector3(0f, -0.02f, 0f);
        floor.Transform.LocalScale = new Vector3(1.2f, 0.02f, 1.2f);
        // A material of its own, because colouring the shared default material would recolour
        // everything else that uses it.
        floorMaterial = new Material(Primitives.DefaultMaterial) { Name = "Unit Preview Floor" };
        floorMaterial.SetColor(Material.BaseColorId, new Color(0.22f, 0.25f, 0.28f, 1f));
        floor.GetComponent<MeshRenderer>()!.SharedMaterial = floorMaterial;
        floor.Layer = Layer;

        var cameraObject = new SceneObject("Unit Preview Camera", stage.Transform);
        camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = texture;
        camera.BackgroundColor = Background;
        camera.CullingMask = 1 << Layer;
        camera.FieldOfView = 30f;
        camera.NearClip = 0.05f;
        camera.FarClip = 50f;
        camera.Enabled = false;

        var main = Camera.Main;
        // Without this the main camera would still draw layer 31. Only the camera that is main at
        // this moment is changed.
        if (main != null)
        {
            main.CullingMask &= ~(1 << Layer);
        }

        frame.SceneObject.SetActive(false);
    }

    /// <summary>The popup frame.</summary>
    public RectTransform Frame => frame;

    /// <summary>The caption line (design name or hint).</summary>
    public string Caption => caption.Text;

    /// <summary>The stats line.</summary>
    public string Stats => stats.Text;

    /// <summary>The current model's root, or null.</summary>
    public SceneObject? Model => model;

    /// <summary>The preview camera.</summary>
    public Camera Camera => camera;

    /// <summary>The node that turns.</summary>
    public Transform Turntable => turntable.Transform;

    /// <summary>Sizes the frame and puts it beside the designer panel, moving it away from the panel only as far as needed.</summary>
    public void Place(bool designerOnRight, float designerWidth, float size = 440f)
    {
        // Zero keeps the frame centred while there is room; a wide panel pushes it left just
        // enough to leave a gap of 16. With size 440, a panel 600 wide gives 112, capped to 0, and
        // one 800 wide gives -88. The sign is turned round when the panel is on the left.
        var x = MathF.Min(0f, 948f - designerWidth - 16f - (size / 2f));
        if (!designerOnRight)
        {
            x = -x;
        }

        UiFactory.Place(frame, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(size, size + 108f));
    }

    /// <summary>Shown while the designer is open; the camera films only while a model exists, and the turntable turns.</summary>
    public void SetVisible(bool visible)
    {
        if (frame.SceneObject.ActiveSelf != visible)
        {
            frame.SceneObject.SetActive(visible);
        }

        // Show can remove or replace the model between calls, so this is worked out afresh each
        // time. Show itself never switches the camera on; a newly built model is filmed from the
        // next call here.
        var filming = visible && model != null;
        if (camera.Enabled != filming)
        {
            camera.Enabled = filming;
        }

        if (visible)
        {
            // Adds one frame's share of the turn, taken from real time, so this expects one call
            // per frame; a second call in the same frame would double the speed.
            turntable.Transform.LocalRotation *= Rotations.Euler(0f, TurnDegreesPerSecond * Time.RealDeltaTime, 0f);
        }
    }

    /// <summary>Shows a design (or a hint without one); the model is rebuilt only when the design or its colour changes.</summary>
    public void Show(UnitTemplateDef? design, Color teamColor, string? message = null, string? name = null)
    {
        // Texts are set before the early return below, so a new name or message appears even when
        // the model is kept. A blank name falls back to the design's own.
        caption.Text = design == null ? message ?? "" : string.IsNullOrWhiteSpace(name) ? design.Name ?? "" : name;
        stats.Text = design == null ? "" : StatsLine(design);
        // The last condition makes a design whose model could not be built be tried again on later
        // calls, for instance once the models become available. For no design there is nothing to
        // retry.
        if (everShown && design == shown && SameColor(teamColor, shownColor) && (design == null || model != null))
        {
            return;
        }

        everShown = true;
        shown = design;
        shownColor = teamColor;
        if (model != null)
        {
            model.Destroy();
            model = null;
        }

        if (design == null || models == null || !models.Available)
        {
            camera.Enabled = false;
            return;
        }

        model = new SceneObject("Preview Unit", turntable.Transform);
        models.Build(design, model.Transform, teamColor, out _);
        // Must follow Build, since only parts that exist by then get the layer, and the preview
        // camera sees no other.
        SetLayer(model.Transform);
        FrameModel(model);
    }

    /// <summary>"speed 2.3 tiles/s · dmg 12 + 3×4 · range 0–6.5 tiles", or the speed and "unarmed".</summary>
    public static string StatsLine(UnitTemplateDef design)
    {
        ArgumentNullException.ThrowIfNull(design);
        // Speed is scaled by 10 ticks a second and 256 subunits a tile: 59 subunits per tick give
        // 590 / 256, shown as 2.3. Missing stats count as 0.
        var speed = string.Format(CultureInfo.InvariantCulture, "speed {0:0.0} tiles/s", (design.Stats?.SpeedSubunitsPerTick ?? 0) * 10 / 256.0);
        var maxRange = 0;
        var minRange = int.MaxValue;
        var damage = new StringBuilder();
        foreach (var w in design.WeaponRefs)
        {
            maxRange = Math.Max(maxRange, w.RangeSubunits);
            minRange = Math.Min(minRange, w.MinRangeSubunits);
            if (damage.Length > 0)
            {
                damage.Append(" + ");
            }

            damage.Append(w.Volley >= 2
                ? string.Format(CultureInfo.InvariantCulture, "{0}×{1}", w.Volley, w.Damage)
                : w.Damage.ToString(CultureInfo.InvariantCulture));
        }

        // Also taken when there are weapons but none has a range above 0. Past this point at least
        // one weapon was visited, so minRange no longer holds its starting int.MaxValue.
        if (maxRange <= 0)
        {
            return speed + " · unarmed";
        }

        return string.Format(CultureInfo.InvariantCulture, "{0} · dmg {1} · range {2:0.#}–{3:0.#} tiles",
            speed, damage, minRange / 256.0, maxRange / 256.0);
    }

    /// <summary>Ends the preview's use of its render texture and floor material.</summary>
    public void Dispose()
    {
        // The camera lets go of the texture first, so that it is not left pointing at a destroyed
        // one.
        camera.TargetTexture = null;
        texture.Destroy();
        floorMaterial.Destroy();
    }

    /// <summary>
    /// Both anchors lie on the parent's bottom edge, so bottom and top are heights above that edge,
    /// while the width follows the parent with 8 left free on each side.
    /// </summary>
    private static void Across(RectTransform rt, float bottom, float top)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.OffsetMin = new Vector2(8f, bottom);
        rt.OffsetMax = new Vector2(-8f, top);
    }

    private static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        // Compares the squared distance over all four channels, so colours less than about 0.00001
        // apart count as equal and rounding does not cause a rebuild.
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < 1e-10f;
    }

    /// <summary>
    /// Walks the whole subtree, as the layer is set on each object separately.
    /// </summary>
    private static void SetLayer(Transform t)
    {
        t.SceneObject.Layer = Layer;
        for (var i = 0; i < t.ChildCount; i++)
        {
            SetLayer(t.GetChild(i));
        }
    }

    /// <summary>Fits the camera to the model: about 33° above the horizon, looking at the turntable's axis at mid height.</summary>
    private void FrameModel(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        // With nothing to measure, the camera keeps its previous pose.
        if (renderers.Count == 0)
        {
            return;
        }

        var box = renderers[0].WorldBounds;
        for (var i = 1; i < renderers.Count; i++)
        {
            box.Encapsulate(renderers[i].WorldBounds);
        }

        var c = box.Center;
        // Treats half the box's diagonal as a sphere's radius and backs off until that sphere fits
        // the view angle, plus 5%. With a 30° view, radius 1 gives 1 / 0.2588 * 1.05, about 4.06.
        // The floor of 0.2 keeps the camera from moving into a tiny model.
        var d = MathF.Max(box.Extents.Length(), 0.2f) / MathF.Sin(camera.FieldOfView / 2f * Rotations.Deg2Rad) * 1.05f;
        // Only the height comes from the box. X and Z stay on the turning axis, so the view does
        // not depend on where an off-centre model happens to point.
        var target = new Vector3(StagePosition.X, c.Y, StagePosition.Z);
        var position = target + (d * CameraDirection);
        camera.Transform.Position = position;
        camera.Transform.Rotation = Rotations.LookRotation(target - position);
    }
}
