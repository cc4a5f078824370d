/*
 * Checks Texture2D on the CPU side: how pixels are stored per format, when access is refused and
 * which way up an image is read. The tests write through SetPixel, SetPixelData or FromImage and
 * read back through the getters. Rows count from the bottom, and a texel's index is y * width + x.
 */
using Platform.Mathx;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void An_R8_texture_keeps_one_byte_a_texel_and_reads_it_as_grey()
    {
        var texture = new Texture2D(3, 2, TextureFormat.R8);
        texture.SetPixelData(new byte[] { 0, 10, 20, 30, 40, 255 });
        // Only red is kept: 1 becomes byte 255 in place of the 0, and it reads back as white
        // because grey repeats it in all three channels.
        texture.SetPixel(0, 0, new Color(1f, 0f, 0f));

        Assert.Equal(new Color32(255, 255, 255, 255), texture.GetPixel(0, 0).ToColor32());
        // Index 3 is the first texel of row 1 in a texture 3 wide. Alpha, which R8 doesn't store,
        // reads as 255.
        Assert.Equal(new Color32(30, 30, 30, 255), texture.GetPixels32()[3]);
        Assert.Equal(6, texture.GetPixelData().Length);
    }

    [Fact]
    public void An_RGBA_texture_keeps_all_four_channels()
    {
        var texture = new Texture2D(2, 2);
        var c = new Color32(1, 2, 3, 4);
        texture.SetPixel(1, 1, c);

        Assert.Equal(c, texture.GetPixel(1, 1).ToColor32());
        // Texel (1, 1) has index 1 * 2 + 1 = 3.
        Assert.Equal(c, texture.GetPixels32()[3]);
    }

    [Fact]
    public void A_texture_made_unreadable_refuses_pixel_access_but_keeps_its_settings()
    {
        var texture = new Texture2D(4, 4, mipmaps: true) { FilterMode = FilterMode.Trilinear, WrapMode = WrapMode.Clamp };
        var version = texture.Version;
        // Sealing still counts as a change and raises Version. It can't be repeated: a later Apply
        // throws as well.
        texture.Apply(updateMipmaps: true, makeNoLongerReadable: true);

        Assert.False(texture.IsReadable);
        Assert.True(texture.Version > version);
        Assert.Throws<InvalidOperationException>(() => texture.GetPixel(0, 0));
        // Sixteen colours are the right count for 4 x 4, so the exception comes from the lost
        // access, not from the size.
        Assert.Throws<InvalidOperationException>(() => texture.SetPixels32(new Color32[16]));
        Assert.Throws<InvalidOperationException>(() => texture.Apply());
        Assert.Equal(FilterMode.Trilinear, texture.FilterMode);
    }

    [Fact]
    public void Wrong_sizes_and_places_are_refused()
    {
        var texture = new Texture2D(2, 2);
        // A 2 x 2 texture takes exactly 4 colours or 16 bytes; both calls are one short.
        Assert.Throws<ArgumentException>(() => texture.SetPixels32(new Color32[3]));
        Assert.Throws<ArgumentException>(() => texture.SetPixelData(new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }

    [Fact]
    public void An_image_read_from_a_file_is_turned_so_its_bottom_row_is_row_0()
    {
        // Two rows from the top: red above, blue below.
        var image = new RgbaImage(1, 2, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 });
        var texture = Texture2D.FromImage(image);

        // The image lists its top row first, so its second row, blue, has to land in row 0.
        Assert.Equal(Color.Blue, texture.GetPixel(0, 0));
        Assert.Equal(Color.Red, texture.GetPixel(0, 1));
    }
}
