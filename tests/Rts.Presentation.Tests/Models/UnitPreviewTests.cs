/*
 * Checks the unit preview, a framed image fed by its own camera, and the line of stats under it.
 * Show decides the model and the caption, SetVisible decides whether the frame is up, and the
 * camera runs only when there is both a model and a visible frame. Each test has its own preview,
 * built on the kit's units and a 1920 by 1080 canvas. The stats tests call the static StatsLine
 * and compare it with numbers taken from the loaded weapons.
 */
using System.Numerics;
using MobileKit.UI;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Data;

namespace Rts.Presentation.Tests.Models;

public class UnitPreviewTests : IDisposable
{
    private readonly ModelsTestKit kit = new();
    private readonly UnitPreview preview;

    public UnitPreviewTests()
    {
        // The canvas width matters: the offsets expected from Place hold for 1920 units.
        var canvas = UiFactory.Canvas("Canvas", new Vector2(1920f, 1080f));
        preview = new UnitPreview(new UiFactory(), canvas, kit.Units);
    }

    public void Dispose()
    {
        // The preview goes first because it was built on the units that the kit owns.
        preview.Dispose();
        kit.Dispose();
    }

    /// <summary>
    /// Offsets count from the canvas centre at 960. A designer 800 wide on the right starts at
    /// 1120; a frame 400 wide with a gap of 28 must then be centred at 892, which is -68. At a
    /// width of 600 the centred frame already fits and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(true, 600f, 0f)]
    [InlineData(true, 800f, -68f)]
    [InlineData(false, 800f, 68f)]
    public void TheFrameMovesAwayFromTheDesignerOnlyAsFarAsNeeded(bool designerOnRight, float designerWidth, float x)
    {
        preview.Place(designerOnRight, designerWidth, 400f);

        Assert.Equal(new Vector2(x, 0f), preview.Frame.AnchoredPosition);
        Assert.Equal(new Vector2(400f, 508f), preview.Frame.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), preview.Frame.AnchorMin);
    }

    [Fact]
    public void TheFrameShowsWhatThePreviewCameraFilms()
    {
        var image = preview.Frame.SceneObject.FindInChildren("Image")!.GetComponent<Platform.UI.RawImage>()!;
        // Inactive objects are searched too, since nothing has been shown yet.
        var camera = Platform.Core.SceneObject.Find("Unit Preview Camera", includeInactive: true)!.GetComponent<Camera>()!;

        Assert.NotNull(image.RenderTexture);
        Assert.Same(camera.TargetTexture, image.RenderTexture);
    }

    [Fact]
    public void AModelIsRebuiltOnlyWhenTheDesignOrItsColourChanges()
    {
        var design = kit.Design("hull_light", "drive_tracks", ["wpn_mg_762"]);

        preview.Show(design, ModelsTestKit.Red);
        var first = preview.Model;
        // A new name changes only the caption, so the model must be the same object as before.
        preview.Show(design, ModelsTestKit.Red, name: "My scout");
        Assert.Same(first, preview.Model);
        Assert.Equal("My scout", preview.Caption);
        // The design is unchanged here, so the colour alone forces the rebuild. No name is passed,
        // so the caption returns to the design's own.
        preview.Show(design, new Color(0f, 0f, 1f));

        Assert.NotNull(first);
        Assert.NotSame(first, preview.Model);
        // The preview camera draws just this layer, so a hull on another one would be missing from
        // the image.
        Assert.All(ModelsTestKit.All(preview.Model!, "Hull"), h => Assert.Equal(UnitPreview.Layer, h.Layer));
        Assert.Equal(design.Name, preview.Caption);
    }

    [Fact]
    public void WithoutADesignTheHintShowsAndNothingIsFilmed()
    {
        preview.Show(null, ModelsTestKit.Red, "Pick a hull and drive");
        preview.SetVisible(true);

        Assert.Equal("Pick a hull and drive", preview.Caption);
        Assert.Equal("", preview.Stats);
        Assert.Null(preview.Model);
        Assert.False(preview.Camera.Enabled);
        Assert.True(preview.Frame.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheCameraFilmsOnlyWhileVisibleWithAModelAndLooksAtTheTurntableAxis()
    {
        preview.Show(kit.Design("hull_light", "drive_tracks", ["wpn_mg_762"]), ModelsTestKit.Red);
        Assert.False(preview.Frame.SceneObject.ActiveSelf);
        Assert.False(preview.Camera.Enabled);

        preview.SetVisible(true);
        Assert.True(preview.Camera.Enabled);
        var look = preview.Camera.Transform.Forward;
        // The target is raised to the camera's height, which leaves a level direction. The limit
        // of 0.8 allows the camera to tilt by up to about 37 degrees.
        var toAxis = UnitPreview.StagePosition with { Y = preview.Camera.Transform.Position.Y } - preview.Camera.Transform.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(look), Vector3.Normalize(toAxis)) > 0.8f);
        Assert.Equal(1 << UnitPreview.Layer, preview.Camera.CullingMask);

        preview.SetVisible(false);
        Assert.False(preview.Camera.Enabled);
    }

    [Fact]
    public void TheStatsLineListsDamageInWeaponOrderAndTheRangeSpan()
    {
        var design = kit.Design("hull_rover", "drive_wheels", ["wpn_mg_762_twin", "wpn_mg_762"]);
        var twin = kit.Data.Weapons.Get("wpn_mg_762_twin");
        var mg = kit.Data.Weapons.Get("wpn_mg_762");

        var line = UnitPreview.StatsLine(design);

        // 256 subunits make a tile, and the factor 10 turns a tick into a second: 64 subunits per
        // tick would read as 2.5. The invariant culture keeps the decimal point on machines set to
        // another language.
        var speed = (design.Stats!.SpeedSubunitsPerTick * 10 / 256.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        var range = (Math.Max(twin.RangeSubunits, mg.RangeSubunits) / 256.0).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
        // The twin gun shows its volley before the damage and the single gun shows damage alone,
        // in the order the weapons were fitted. The range runs to the longer of the two.
        Assert.Equal($"speed {speed} tiles/s · dmg {twin.Volley}×{twin.Damage} + {mg.Damage} · range 0–{range} tiles", line);
    }

    [Fact]
    public void TheRangeSpanStartsAtTheSmallestMinimumRange()
    {
        var mortar = kit.Data.Weapons.Get("wpn_mortar");

        var line = UnitPreview.StatsLine(kit.Design("hull_warden", "drive_tracks", ["wpn_mortar"]));

        // Makes sure the mortar has a minimum range at all; without one this test would prove
        // nothing about where the span starts.
        Assert.True(mortar.MinRangeSubunits > 0);
        var min = (mortar.MinRangeSubunits / 256.0).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
        var max = (mortar.RangeSubunits / 256.0).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
        Assert.EndsWith($" · range {min}–{max} tiles", line);
    }

    [Fact]
    public void AnUnarmedDesignSaysSo()
    {
        var line = UnitPreview.StatsLine(kit.Design("hull_light", "drive_wheels", tools: ["tool_construct"]));

        Assert.EndsWith(" tiles/s · unarmed", line);
        Assert.StartsWith("speed ", line);
    }
}
