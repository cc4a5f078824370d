/*
 * Checks how a factory's skin restyles controls already built, controls built while it is on, and
 * what comes back when it goes off. A skin becomes active only when it is enabled and has both
 * button sprites, so tests assign the sprites first and then switch it on. The palette belongs to
 * the factory, so its Button colour changes with the skin, and so do controls that still use it.
 * The last test covers the generated rounded sprites, which need no scene.
 */
using MobileKit.Tests.TestSupport;
using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;

namespace MobileKit.Tests.UI;

public class UiSkinTests
{
    [Fact]
    public void Switching_the_skin_on_twice_tells_once_and_switching_off_gives_back_the_exact_flat_colours_also_to_buttons_built_meanwhile()
    {
        using var scene = new UiKitScene();
        var flat = scene.Ui.Button;
        var flatDisabled = scene.Ui.ButtonDisabled;
        var before = scene.Ui.TextButton("Before", scene.Canvas, "a", null);
        scene.Host.Step();
        var changes = 0;
        scene.Ui.Skin.Changed += () => changes++;
        scene.Ui.Skin.ButtonFrame = UiKitScene.Art("frame");
        scene.Ui.Skin.ButtonFill = UiKitScene.Art("fill");

        scene.Ui.Skin.Enabled = true;
        // Setting the same value again must not raise Changed, as listeners would restyle for
        // nothing.
        scene.Ui.Skin.Enabled = true;
        Assert.Equal(1, changes);
        Assert.True(scene.Ui.Skin.Active);
        Assert.Equal(scene.Ui.Skin.ButtonTint, scene.Ui.Button);
        Assert.Equal(scene.Ui.Skin.ButtonTint, before.TargetGraphic!.Color);
        Assert.Same(scene.Ui.Skin.ButtonFill, ((Image)before.TargetGraphic).Sprite);
        Assert.True(before.Transform.FindChild("Frame")!.SceneObject.ActiveSelf);

        // Built while the skin is on, so this button has never had the flat colour. Switching off
        // must still give it the flat disabled colour rather than leave the tint it was born with.
        var during = scene.Ui.TextButton("During", scene.Canvas, "b", null, interactable: false);
        scene.Host.Step();
        Assert.Equal(scene.Ui.Skin.ButtonDisabledTint, during.TargetGraphic!.Color);

        scene.Ui.Skin.Enabled = false;
        Assert.Equal(flat, scene.Ui.Button);
        Assert.Equal(flatDisabled, scene.Ui.ButtonDisabled);
        Assert.Equal(flat, before.TargetGraphic.Color);
        Assert.Equal(flatDisabled, during.TargetGraphic.Color);
        Assert.Null(((Image)before.TargetGraphic).Sprite);
        Assert.False(before.Transform.FindChild("Frame")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_factories_in_one_game_keep_their_own_skin_palette_and_tooltip_panel()
    {
        using var scene = new UiKitScene();
        // Shares the scene and canvas with the first factory, so anything kept globally instead of
        // per factory would show up in the checks below.
        var other = new UiFactory();
        var mine = scene.Ui.TextButton("Mine", scene.Canvas, "a", null);
        var theirs = other.TextButton("Theirs", scene.Canvas, "b", null);
        scene.Host.Step();
        scene.Ui.Skin.ButtonFrame = UiKitScene.Art("frame");
        scene.Ui.Skin.ButtonFill = UiKitScene.Art("fill");

        scene.Ui.Skin.Enabled = true;

        Assert.Equal(scene.Ui.Skin.ButtonTint, mine.TargetGraphic!.Color);
        Assert.Equal(other.Button, theirs.TargetGraphic!.Color);
        Assert.NotEqual(scene.Ui.Button, other.Button);
        Assert.Null(((Image)theirs.TargetGraphic).Sprite);
        Assert.False(theirs.Transform.FindChild("Frame")!.SceneObject.ActiveSelf);

        Tooltip.Attach(scene.Ui, mine.SceneObject, () => "mine").Show(new System.Numerics.Vector2(100f, 100f));
        Assert.NotNull(scene.Ui.Tooltips.Panel);
        Assert.Null(other.Tooltips.Panel);
        // Hiding through the factory that has no panel must neither throw nor touch the other
        // factory's visible tooltip.
        other.Tooltips.Hide();
        Assert.True(scene.Ui.Tooltips.Panel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_both_button_sprites_enabling_the_skin_changes_only_the_flag()
    {
        using var scene = new UiKitScene();
        var flat = scene.Ui.Button;
        // Only the frame is given. With ButtonFill missing the skin stays inactive although
        // Enabled is true, so the palette keeps its flat colours.
        scene.Ui.Skin.ButtonFrame = UiKitScene.Art("frame");
        scene.Ui.Skin.Enabled = true;

        Assert.False(scene.Ui.Skin.Active);
        Assert.Equal(flat, scene.Ui.Button);
    }

    [Fact]
    public void A_caller_chosen_colour_and_an_always_plain_button_keep_their_look_through_skin_switches()
    {
        using var scene = new UiKitScene();
        var custom = scene.Ui.TextButton("Custom", scene.Canvas, "a", null);
        var own = new Color(0.5f, 0.1f, 0.1f, 1f);
        // A colour that differs from the palette counts as the caller's own: the skin then swaps
        // the sprite but leaves the colour alone, in both directions.
        custom.TargetGraphic!.Color = own;
        // Flat excludes the whole button from the skin, so it gets neither the fill sprite nor the
        // frame.
        var plain = UiFactory.Flat(scene.Ui.TextButton("Plain", scene.Canvas, "b", null));
        scene.Host.Step();
        scene.Ui.Skin.ButtonFrame = UiKitScene.Art("frame");
        scene.Ui.Skin.ButtonFill = UiKitScene.Art("fill");

        scene.Ui.Skin.Enabled = true;
        Assert.Equal(own, custom.TargetGraphic.Color);
        Assert.Same(scene.Ui.Skin.ButtonFill, ((Image)custom.TargetGraphic).Sprite);
        Assert.Null(((Image)plain.TargetGraphic!).Sprite);
        Assert.False(plain.Transform.FindChild("Frame")!.SceneObject.ActiveSelf);

        scene.Ui.Skin.Enabled = false;
        Assert.Equal(own, custom.TargetGraphic.Color);
    }

    [Fact]
    public void With_panel_frames_always_on_and_the_skin_off_popup_panels_show_the_frame_instead_of_the_ring_and_buttons_stay_flat()
    {
        using var scene = new UiKitScene();
        var panel = scene.Ui.PopupPanel("Panel", scene.Canvas, scene.Ui.Panel);
        var button = scene.Ui.TextButton("Ok", scene.Canvas, "ok", null);
        scene.Host.Step();
        scene.Ui.Skin.PanelFrame = UiKitScene.Art("panel");
        scene.Ui.Skin.PanelFrameAlways = true;
        // The panel was built before these settings and Enabled is never touched, so Refresh has
        // to bring existing controls up to date.
        scene.Ui.Skin.Refresh();

        var border = panel.Transform.FindChild("Border")!;
        Assert.True(border.FindChild("Skin Frame")!.SceneObject.ActiveSelf);
        // Only the ring's Image is disabled. Its node has to stay active because the skin frame is
        // a child of it and would vanish too.
        Assert.False(border.SceneObject.GetComponent<Image>()!.Enabled);
        Assert.False(button.Transform.FindChild("Frame")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Rounded_sprites_are_shared_per_ring_width_and_anti_aliased_at_the_edge()
    {
        // Ring widths are clamped to 1..32 before the lookup, so 0 shares the sprite of 1 and 40
        // that of 32. Sharing means that changing one such sprite would affect its other users.
        Assert.Same(RoundedPanels.Ring(0), RoundedPanels.Ring(1));
        Assert.Same(RoundedPanels.Ring(40), RoundedPanels.Ring(32));
        Assert.NotSame(RoundedPanels.Ring(2), RoundedPanels.Ring(3));
        Assert.Equal(new System.Numerics.Vector4(33f, 33f, 33f, 33f), RoundedPanels.Fill.Border);

        var fill = RoundedPanels.Fill.Texture;
        Assert.Equal(255, Alpha(fill, 33, 33));
        Assert.Equal(0, Alpha(fill, 0, 0));
        // Row 0 is the outermost line, half covered where the edge runs straight, which gives 128
        // of 255. The corner pixel lies outside the curve and is fully clear.
        Assert.Equal(128, Alpha(fill, 0, 33));

        // A ring is clear in the middle and opaque just inside its edge.
        var ring = RoundedPanels.Ring(4).Texture;
        Assert.Equal(0, Alpha(ring, 33, 33));
        Assert.Equal(255, Alpha(ring, 2, 33));
    }

    /// <summary>
    /// Pixels are stored row by row with four bytes each and alpha last. In a texture of width w,
    /// row 2 and column 33 is read at (2w + 33) * 4 + 3.
    /// </summary>
    private static byte Alpha(UiTexture texture, int row, int column) => texture.Pixels[(((row * texture.Width) + column) * 4) + 3];
}
