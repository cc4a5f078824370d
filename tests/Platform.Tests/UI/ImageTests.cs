/*
 * Checks pictures on their way to the screen: RgbaImage rows turned into UiTexture rows, and an
 * Image component fitting its sprite into a rectangle and reporting a preferred size to layout.
 * Tests that load a texture or add a component hold a HeadlessHost open for their duration.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Tests.TestSupport;
using Platform.UI;

namespace Platform.Tests.UI;

public class ImageTests
{
    [Fact]
    public void A_picture_read_top_row_first_becomes_a_texture_bottom_row_first_so_it_is_drawn_upright()
    {
        // A 1 x 2 picture as a file reader gives it: red on top of blue.
        var picture = new RgbaImage(1, 2, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 });

        // Rows swap places but the bytes within a pixel keep their order, so blue, the lower row,
        // comes first.
        var texture = UiTexture.FromImage(picture, "flag");

        Assert.Equal((1, 2), (texture.Width, texture.Height));
        Assert.Equal(new byte[] { 0, 0, 255, 255, 255, 0, 0, 255 }, texture.Pixels);
    }

    [Fact]
    public void A_missing_packaged_picture_gives_null()
    {
        // The folder is declared before the host because using declarations are disposed in
        // reverse order: the host goes before the folder it reads from.
        using var folder = new PlatformTempFolder();
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = folder.Path });
        Assert.Null(UiTexture.Load("UI/missing"));
    }

    [Theory]
    [InlineData(200f, 100f, 560f, 200f, 80f, 0f, 400f, 200f)]
    [InlineData(100f, 200f, 560f, 200f, 230f, 0f, 100f, 200f)]
    [InlineData(100f, 100f, 50f, 200f, 0f, 75f, 50f, 50f)]
    public void Keeping_the_aspect_fits_the_sprite_inside_the_rectangle_centred_on_its_pivot(float spriteW, float spriteH, float rectW, float rectH, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost();
        var image = new SceneObject("Banner").AddComponent<Image>();
        image.Sprite = Sprite.Whole(new UiTexture((int)spriteW, (int)spriteH));
        image.PreserveAspect = true;

        // The smaller of the two ratios wins. For 200 x 100 in 560 x 200 that is min(2.8, 2) = 2,
        // giving 400 x 200, and half of the 160 spare units puts X at 80.
        var drawn = image.DrawRect(new Rect(0f, 0f, rectW, rectH));

        Assert.Equal(new Rect(x, y, w, h), drawn);
        image.PreserveAspect = false;
        Assert.Equal(new Rect(0f, 0f, rectW, rectH), image.DrawRect(new Rect(0f, 0f, rectW, rectH)));
    }

    [Fact]
    public void A_sliced_image_asks_layout_for_its_borders_and_a_simple_one_for_its_pixels()
    {
        using var host = new HeadlessHost();
        var image = new SceneObject("Frame").AddComponent<Image>();
        image.Sprite = Sprite.Whole(new UiTexture(66, 40), 100f, new Vector4(33f, 10f, 33f, 10f));

        Assert.Equal((66f, 40f), (image.PreferredWidth, image.PreferredHeight));
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = 2f;
        // Borders are divided by the multiplier: (33 + 33) / 2 = 33 across and (10 + 10) / 2 = 10
        // up.
        Assert.Equal((33f, 10f), (image.PreferredWidth, image.PreferredHeight));
    }
}
