using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A texture's whole mip chain made on the processor, level 0 first and every level after it half the size (at
/// least 1), each texel the mean of the 2×2 texels above it (edge texels repeated for odd sizes), laid out end to end
/// as the uploader takes them. The software renderer makes mip levels slowly, a first use costing tens of
/// milliseconds; uploading the chain ready made skips that.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain of a size has, down to 1×1.</summary>
    public static int LevelCount(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return 1 + BitOperations.Log2((uint)Math.Max(width, height));
    }

    /// <summary>The bytes of every level of the chain of an image of <paramref name="channels"/> bytes a texel.</summary>
    public static byte[] Build(ReadOnlySpan<byte> level0, int width, int height, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        var levels = LevelCount(width, height);
        if (level0.Length != width * height * channels)
        {
            throw new ArgumentException("The image holds " + level0.Length + " bytes, not " + (width * height * channels) + ".", nameof(level0));
        }

        var total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
        }

        var chain = new byte[total];
        level0.CopyTo(chain);
        var source = 0;
        var sw = width;
        var sh = height;
        for (var i = 1; i < levels; i++)
        {
            var target = source + (sw * sh * channels);
            var tw = Math.Max(1, sw / 2);
            var th = Math.Max(1, sh / 2);
            Halve(chain, source, sw, sh, target, tw, th, channels);
            source = target;
            sw = tw;
            sh = th;
        }

        return chain;
    }

    // Large levels are halved a band of rows per worker: each output row reads only its own two input rows.
    private static void Halve(byte[] chain, int source, int fw, int fh, int target, int tw, int th, int channels)
    {
        const int RowsABand = 32;
        if (tw * th < 65536)
        {
            HalveRows(chain, source, fw, fh, target, tw, channels, 0, th);
            return;
        }

        Parallel.For(0, (th + RowsABand - 1) / RowsABand, band =>
            HalveRows(chain, source, fw, fh, target, tw, channels, band * RowsABand, Math.Min(th, (band + 1) * RowsABand)));
    }

    private static void HalveRows(byte[] chain, int source, int fw, int fh, int target, int tw, int channels, int fromRow, int toRow)
    {
        var from = chain.AsSpan(source, fw * fh * channels);
        var to = chain.AsSpan(target);
        var row = fw * channels;
        for (var y = fromRow; y < toRow; y++)
        {
            var y0 = Math.Min(2 * y, fh - 1) * row;
            var y1 = Math.Min((2 * y) + 1, fh - 1) * row;
            var outRow = y * tw * channels;
            for (var x = 0; x < tw; x++)
            {
                var x0 = Math.Min(2 * x, fw - 1) * channels;
                var x1 = Math.Min((2 * x) + 1, fw - 1) * channels;
                var o = outRow + (x * channels);
                for (var c = 0; c < channels; c++)
                {
                    to[o + c] = (byte)((from[y0 + x0 + c] + from[y0 + x1 + c] + from[y1 + x0 + c] + from[y1 + x1 + c] + 2) >> 2);
                }
            }
        }
    }
}
