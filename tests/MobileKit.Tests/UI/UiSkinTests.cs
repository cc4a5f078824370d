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
        var flat = UiFactory.Button;
        var flatDisabled = UiFactory.ButtonDisabled;
        var before = UiFactory.TextButton("Before", scene.Canvas, "a", null);
        scene.Host.Step();
        var changes = 0;
        UiSkin.Changed += () => changes++;
        UiSkin.ButtonFrame = UiKitScene.Art("frame");
        UiSkin.ButtonFill = UiKitScene.Art("fill");

        UiSkin.Enabled = true;
        UiSkin.Enabled = true;
        Assert.Equal(1, changes);
        Assert.True(UiSkin.Active);
        Assert.Equal(UiSkin.ButtonTint, UiFactory.Button);
        Assert.Equal(UiSkin.ButtonTint, before.TargetGraphic!.Color);
        Assert.Same(UiSkin.ButtonFill, ((Image)before.TargetGraphic).Sprite);
        Assert.True(before.Transform.FindChild("Frame")!.SceneObject.ActiveSelf);

        var during = UiFactory.TextButton("During", scene.Canvas, "b", null, interactable: false);
        scene.Host.Step();
        Assert.Equal(UiSkin.ButtonDisabledTint, during.TargetGraphic!.Color);

        UiSkin.Enabled = false;
        Assert.Equal(flat, UiFactory.Button);
        Assert.Equal(flatDisabled, UiFactory.ButtonDisabled);
        Assert.Equal(flat, before.TargetGraphic.Color);
        Assert.Equal(flatDisabled, during.TargetGraphic.Color);
        Assert.Null(((Image)before.TargetGraphic).Sprite);
        Assert.False(before.Transform.FindChild("Frame")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_both_button_sprites_enabling_the_skin_changes_only_the_flag()
    {
        using var scene = new UiKitScene();
        var flat = UiFactory.Button;
        UiSkin.ButtonFrame = UiKitScene.Art("frame");
        UiSkin.Enabled = true;

        Assert.False(UiSkin.Active);
        Assert.Equal(flat, UiFactory.Button);
    }

    [Fact]
    public void A_caller_chosen_colour_and_an_always_plain_button_keep_their_look_through_skin_switches()
    {
        using var scene = new UiKitScene();
        var custom = UiFactory.TextButton("Custom", scene.Canvas, "a", null);
        var own = new Color(0.5f, 0.1f, 0.1f, 1f);
        custom.TargetGraphic!.Color = own;
        var plain = UiFactory.Flat(UiFactory.TextButton("Plain", scene.Canvas, "b", null));
        scene.Host.Step();
        UiSkin.ButtonFrame = UiKitScene.Art("frame");
        UiSkin.ButtonFill = UiKitScene.Art("fill");

        UiSkin.Enabled = true;
        Assert.Equal(own, custom.TargetGraphic.Color);
        Assert.Same(UiSkin.ButtonFill, ((Image)custom.TargetGraphic).Sprite);
        Assert.Null(((Image)plain.TargetGraphic!).Sprite);
        Assert.False(plain.Transform.FindChild("Frame")!.SceneObject.ActiveSelf);

        UiSkin.Enabled = false;
        Assert.Equal(own, custom.TargetGraphic.Color);
    }

    [Fact]
    public void With_panel_frames_always_on_and_the_skin_off_popup_panels_show_the_frame_instead_of_the_ring_and_buttons_stay_flat()
    {
        using var scene = new UiKitScene();
        var panel = UiFactory.PopupPanel("Panel", scene.Canvas, UiFactory.Panel);
        var button = UiFactory.TextButton("Ok", scene.Canvas, "ok", null);
        scene.Host.Step();
        UiSkin.PanelFrame = UiKitScene.Art("panel");
        UiSkin.PanelFrameAlways = true;
        UiSkin.Refresh();

        var border = panel.Transform.FindChild("Border")!;
        Assert.True(border.FindChild("Skin Frame")!.SceneObject.ActiveSelf);
        Assert.False(border.SceneObject.GetComponent<Image>()!.Enabled);
        Assert.False(button.Transform.FindChild("Frame")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Rounded_sprites_are_shared_per_ring_width_and_anti_aliased_at_the_edge()
    {
        Assert.Same(RoundedPanels.Ring(0), RoundedPanels.Ring(1));
        Assert.Same(RoundedPanels.Ring(40), RoundedPanels.Ring(32));
        Assert.NotSame(RoundedPanels.Ring(2), RoundedPanels.Ring(3));
        Assert.Equal(new System.Numerics.Vector4(33f, 33f, 33f, 33f), RoundedPanels.Fill.Border);

        var fill = RoundedPanels.Fill.Texture;
        Assert.Equal(255, Alpha(fill, 33, 33));
        Assert.Equal(0, Alpha(fill, 0, 0));
        Assert.Equal(128, Alpha(fill, 0, 33));

        // A ring is clear in the middle and opaque just inside its edge.
        var ring = RoundedPanels.Ring(4).Texture;
        Assert.Equal(0, Alpha(ring, 33, 33));
        Assert.Equal(255, Alpha(ring, 2, 33));
    }

    private static byte Alpha(UiTexture texture, int row, int column) => texture.Pixels[(((row * texture.Width) + column) * 4) + 3];
}
