/*
 * Paints effect sheets through the registered painters and samples texels to check how the frames
 * look in play. Sheet fetches the painted image, and Seen turns a stored texel into the brightness
 * the player sees, so the colour thresholds are on-screen values and not raw bytes. The explosion
 * and flame tests sample chosen points in a frame, while the border test walks the whole sheet and
 * looks at raw alpha. Frames are numbered row by row from the first pixel row.
 */
using Platform.Rendering;
using Platform.Storage;
using Rts.Presentation.Art;
using Rts.Presentation.EffectViews;

namespace Rts.Presentation.Tests.Art;

/// <summary>The painted effect sheets read as fire on screen: hot early, smoke late, every frame inside its own cell.</summary>
public class EffectSheetTests
{
    // What a player sees of a texel: the flipbook shader multiplies the colour by the material's brightness.
    private static (float R, float G, float B, float A) Seen(RgbaImage sheet, int x, int y, float brightness)
    {
        // Colour is capped at 1 after the multiplication, as a screen would clip it: a red of 200
        // at brightness 2 gives 1.57 and is seen as 1. Alpha is not brightened.
        var (r, g, b, a) = sheet.GetPixel(x, y);
        return (Math.Min(r / 255f * brightness, 1f), Math.Min(g / 255f * brightness, 1f), Math.Min(b / 255f * brightness, 1f), a / 255f);
    }

    private static RgbaImage Sheet(string path)
    {
        // Painters have to be registered before a path can be painted; a path without one throws
        // here with its name, not later as a null image.
        GameArt.Register();
        return MadeArt.Paint(path) ?? throw new InvalidOperationException(path + " has no painter.");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void An_explosion_starts_white_hot_cools_through_orange_and_ends_as_thinning_dark_smoke(int variant)
    {
        var sheet = Sheet("VFX/Explosions/explosion_" + variant);
        const int columns = ExplosionFx.TilesX;
        // The cell size comes from the width alone and is used for rows too, so the sheet must
        // have square cells.
        var cell = sheet.Width / columns;
        var frames = columns * ExplosionFx.TilesY;
        (float R, float G, float B, float A) Centre(int f) =>
            Seen(sheet, ((f % columns) * cell) + (cell / 2), ((f / columns) * cell) + (cell / 2), ExplosionFx.Brightness);

        var first = Centre(0);
        Assert.True(first.R > 0.95f && first.G > 0.8f && first.A > 0.9f, "The first frame's core is not white-yellow: " + first);

        // Integer arithmetic picks the frame: with 16 frames this is frame 7, and the smoke loop
        // below covers frames 12 to 15.
        var cooling = Centre(frames * 7 / 16);
        Assert.True(cooling.R > 0.5f && cooling.G < 0.75f * cooling.R && cooling.G > 0.1f && cooling.B < 0.3f, "The fireball does not cool through orange: " + cooling);

        for (var f = frames * 3 / 4; f < frames; f++)
        {
            var smoke = Centre(f);
            Assert.True(Math.Max(smoke.R, Math.Max(smoke.G, smoke.B)) < 0.4f, "Frame " + f + " is not dark smoke: " + smoke);
        }

        Assert.True(Centre(frames - 1).A < 0.1f, "The last frame has not thinned out.");
        Assert.True(Centre(frames / 2).A > 0.6f, "The smoke thins out too early.");
    }

    [Theory]
    [InlineData("VFX/Explosions/explosion_1", ExplosionFx.TilesX, ExplosionFx.TilesY)]
    [InlineData("VFX/Fire/fire_sheet", 4, 4)]
    [InlineData(FlameStreamFx.EffectPath + "/flame_sheet", 3, 3)]
    public void No_frame_reaches_the_border_of_its_cell(string path, int columns, int rows)
    {
        // Paint at a cell's edge would show the frame's square, and bleed into the next frame when filtered.
        var sheet = Sheet(path);
        var cw = sheet.Width / columns;
        var ch = sheet.Height / rows;
        for (var y = 0; y < sheet.Height; y++)
        {
            for (var x = 0; x < sheet.Width; x++)
            {
                // The remainder is the texel's place within its cell, so 0 and the last index are
                // the two edges. Alpha below 8 of 255, about 3%, still passes as empty.
                var border = x % cw == 0 || x % cw == cw - 1 || y % ch == 0 || y % ch == ch - 1;
                if (border)
                    Assert.True(sheet.GetPixel(x, y).A < 8, path + " has paint on its cell border at (" + x + ", " + y + ").");
            }
        }
    }

    [Fact]
    public void A_flame_is_yellow_at_its_heart_and_redder_towards_its_tip()
    {
        var sheet = Sheet("VFX/Fire/fire_sheet");
        var cell = sheet.Width / 4;
        var heart = Seen(sheet, cell / 2, cell * 3 / 4, EffectTextures.FireBrightness);
        Assert.True(heart.R > 0.95f && heart.G > 0.7f && heart.A > 0.8f, "The flame's heart is not yellow: " + heart);
        // Walks down from the top of the first cell to the first texel with visible paint, which
        // is the tip. The second argument of Range is a count, so y runs from 2 to cell / 2 + 1; a
        // column with no paint there makes First throw.
        var paintedAbove = Enumerable.Range(2, cell / 2).Select(y => Seen(sheet, cell / 2, y, EffectTextures.FireBrightness)).First(p => p.A > 0.2f);
        Assert.True(paintedAbove.G < heart.G - 0.2f, "The flame's tip is no redder than its heart: " + paintedAbove);
    }
}
