/*
 * Checks how NineSlice.Cut splits a sprite into pairs of source and destination rectangles. Pieces
 * come row by row from the lowest X and Y, so with all nine present index 4 is the middle and 8
 * the far corner.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class NineSliceTests
{
    [Fact]
    public void Corners_keep_their_drawn_size_and_edges_and_middle_stretch_between_them()
    {
        var pieces = new List<(Rect Source, Rect Dest)>();
        NineSlice.Cut(new Rect(0f, 0f, 30f, 30f), new Vector4(10f, 10f, 10f, 10f), new Rect(100f, 200f, 300f, 100f), new Vector2(2f, 2f), pieces);

        Assert.Equal(9, pieces.Count);
        Assert.Equal((new Rect(0f, 0f, 10f, 10f), new Rect(100f, 200f, 20f, 20f)), pieces[0]);
        // Borders of 10 drawn at scale 2 take 20 on each side, leaving 300 - 40 = 260 by 100 - 40
        // = 60.
        Assert.Equal((new Rect(10f, 10f, 10f, 10f), new Rect(120f, 220f, 260f, 60f)), pieces[4]);
        Assert.Equal((new Rect(20f, 20f, 10f, 10f), new Rect(380f, 280f, 20f, 20f)), pieces[8]);
    }

    [Fact]
    public void A_rounded_sprite_whose_borders_meet_still_fills_its_middle_from_the_pixels_where_they_meet()
    {
        var pieces = new List<(Rect Source, Rect Dest)>();
        NineSlice.Cut(new Rect(0f, 0f, 66f, 66f), new Vector4(33f, 33f, 33f, 33f), new Rect(0f, 0f, 400f, 200f), new Vector2(0.5f, 0.5f), pieces);

        Assert.Equal(9, pieces.Count);
        var middle = pieces[4];
        Assert.Equal(new Rect(16.5f, 16.5f, 367f, 167f), middle.Dest);
        // Borders of 33 + 33 use up all 66 pixels, so the middle has no source of its own. It
        // samples one pixel centred on the seam at 33 instead.
        Assert.Equal(new Rect(32.5f, 32.5f, 1f, 1f), middle.Source);
    }

    [Fact]
    public void A_destination_smaller_than_its_borders_shrinks_them_in_proportion_and_drops_the_empty_middle()
    {
        var pieces = new List<(Rect Source, Rect Dest)>();
        NineSlice.Cut(new Rect(0f, 0f, 66f, 66f), new Vector4(33f, 33f, 33f, 33f), new Rect(0f, 0f, 20f, 200f), Vector2.One, pieces);

        // The two 33 wide borders shrink to 10 each to fit 20, and the three pieces of the middle
        // column vanish. The height of 200 has room, so borders stay 33 high.
        Assert.Equal(6, pieces.Count);
        Assert.All(pieces, p => Assert.True(p.Dest.Width == 10f));
        Assert.Equal(new Rect(0f, 0f, 10f, 33f), pieces[0].Dest);
    }
}
