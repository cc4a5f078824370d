/*
 * Checks how a Texture2DArray is stacked into one tall Texture2D, either when the draw asks for it
 * or ahead of time through StackAhead. Both ways must give the same texture; the one made ahead
 * also carries a finished mip chain, which TakeMipChain hands over. The remaining tests cover when
 * no such chain may be handed over, because the source is readable, destroyed or changed.
 */
using Platform.Mathx;
using Platform.Rendering;
using Xunit;

namespace Platform.Tests.Rendering;

public class TextureArrayStackTests
{
    private static Texture2DArray Painted(bool seal)
    {
        // Three layers of 4 x 2, eight texels each. The bytes depend on both layer and index, so
        // swapped layers or rows would show: layer 2, texel 7 is (87, 49, 253, 107).
        var array = new Texture2DArray(4, 2, 3) { Name = "Layers", FilterMode = FilterMode.Trilinear, AnisoLevel = 8 };
        for (int s = 0; s < array.Depth; s++)
        {
            var pixels = new Color32[8];
            for (int i = 0; i < pixels.Length; i++)
                pixels[i] = new Color32((byte)(s * 40 + i), (byte)(i * 7), (byte)(255 - s), (byte)(100 + i));
            array.SetPixels32(pixels, s);
        }

        array.Apply(updateMipmaps: true, makeNoLongerReadable: seal);
        return array;
    }

    [Fact]
    public void A_stack_made_ahead_is_the_stack_made_at_the_draw_with_its_mip_chain_ready()
    {
        Texture2D atDraw = Painted(seal: true).Stacked();
        Texture2DArray ahead = Painted(seal: true);

        ahead.StackAhead();
        Texture2D stacked = ahead.Stacked();

        Assert.Equal(atDraw.UploadBytes, stacked.UploadBytes);
        Assert.Equal((atDraw.Width, atDraw.Height, atDraw.Name, atDraw.FilterMode, atDraw.AnisoLevel, atDraw.Version),
            (stacked.Width, stacked.Height, stacked.Name, stacked.FilterMode, stacked.AnisoLevel, stacked.Version));
        // The stack is 4 wide and 6 high, three layers of two rows each.
        Assert.Equal(MipChain.Build(atDraw.UploadBytes, 4, 6, 4), stacked.TakeMipChain());
        Assert.Null(stacked.TakeMipChain()); // handed over once
        Assert.Null(atDraw.TakeMipChain());
    }

    [Fact]
    public void An_array_still_readable_or_changed_after_stacking_ahead_is_stacked_at_the_draw()
    {
        Texture2DArray readable = Painted(seal: false);
        readable.StackAhead();
        Assert.Null(readable.Stacked().TakeMipChain());

        Texture2DArray destroyed = Painted(seal: true);
        destroyed.StackAhead();
        // Destroying the array after stacking must drop the chain prepared for it.
        destroyed.Destroy();
        Assert.Null(destroyed.Stacked().TakeMipChain());
    }

    [Fact]
    public void A_mip_chain_made_before_the_pixels_changed_is_not_handed_over()
    {
        var texture = new Texture2D(4, 4, TextureFormat.Rgba32, mipmaps: true);
        texture.PrepareMipChain();
        // 4 x 4 texels of 4 bytes make 64. The chain was built from the earlier pixels, so it no
        // longer fits once these are applied.
        texture.SetPixelData(new byte[64]);
        texture.Apply();

        Assert.Null(texture.TakeMipChain());
    }
}
