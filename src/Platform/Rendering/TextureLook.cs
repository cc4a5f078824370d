using System.Text;

namespace Platform.Rendering;

/// <summary>
/// What the GPU driver compiles a draw's texture sampling for, without the pixels: the format, whether each side is a
/// power of two, whether there are mip levels, and the filter, wrap and anisotropy. A small stand-in with the same look
/// makes the driver compile what the real texture's first draw would.
/// </summary>
internal readonly record struct TextureLook(TextureFormat Format, bool WidthPowerOfTwo, bool HeightPowerOfTwo, bool MipMaps, FilterMode Filter, WrapMode Wrap, int AnisoLevel)
{
    public static TextureLook Of(Texture2D texture) =>
        new(texture.Format, IsPowerOfTwo(texture.Width), IsPowerOfTwo(texture.Height), texture.MipMaps, texture.FilterMode, texture.WrapMode, texture.AnisoLevel);

    /// <summary>The look of an array's slices once stacked in one texture for the GPU.</summary>
    public static TextureLook Of(Texture2DArray array) =>
        new(TextureFormat.Rgba32, IsPowerOfTwo(array.Width), IsPowerOfTwo(array.Height * array.Depth), array.MipMaps, array.FilterMode, array.WrapMode, array.AnisoLevel);

    /// <summary>A texture of this look, as small as keeps it: 4 pixels a side that is a power of two, else 3.</summary>
    public Texture2D MakeStandIn()
    {
        var texture = new Texture2D(WidthPowerOfTwo ? 4 : 3, HeightPowerOfTwo ? 4 : 3, Format, MipMaps)
        {
            Name = "Warm-up stand-in",
            FilterMode = Filter,
            WrapMode = Wrap,
            AnisoLevel = AnisoLevel,
        };
        texture.Apply();
        return texture;
    }

    /// <summary>Writes the look in a short form, for a key of the draws that differ by it.</summary>
    public void AppendTo(StringBuilder key) =>
        key.Append((int)Format).Append(WidthPowerOfTwo ? 'w' : '-').Append(HeightPowerOfTwo ? 'h' : '-').Append(MipMaps ? 'm' : '-')
            .Append((int)Filter).Append((int)Wrap).Append('a').Append(AnisoLevel);

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
