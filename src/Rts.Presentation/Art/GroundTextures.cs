/*
 * Paints square ground textures in code, with one colour formula per kind of ground. A caller
 * looks up a path in the table and invokes the function found there, which paints a new image on
 * that call; nothing here keeps the result. Each painter gives Paint a function of u and v that
 * turns noise into a brightness, shades the base colour with it, then blends in details such as
 * cracks, pebbles and speckles. The blends run in order, so a later one lies over the earlier
 * ones. Layers offset the seed so that their patterns differ.
 */
using System.Collections.Frozen;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Art;

/// <summary>
/// The ground textures, painted in code and tileable: each kind of ground its own pattern (grass blades and clumps,
/// dirt with pebbles, dark wet mud, rippled sand, cracked rock, stony rubble, banded cliff, the sandy seabed) over a
/// domain-warped fractal base, with detail octaves and speckles. Their colours are the terrain's own, so the
/// planet palette recolours them like flat colours.
/// </summary>
internal static class GroundTextures
{
    /// <summary>
    /// Side of the image in pixels. Sand also uses it as its grain grid, which keeps the grain at
    /// one hash cell per pixel.
    /// </summary>
    public const int Size = 256;

    /// <summary>Texture path → painter.</summary>
    public static readonly IReadOnlyDictionary<string, Func<RgbaImage>> Painters = new Dictionary<string, Func<RgbaImage>>(StringComparer.Ordinal)
    {
        ["Terrain/grass"] = () => Grass(11, new Color32(92, 151, 6, 255), 0.5f),
        ["Terrain/grass_2"] = () => Grass(12, new Color32(124, 158, 40, 255), 0.3f),
        ["Terrain/grass_3"] = () => Grass(13, new Color32(75, 123, 20, 255), 0.6f),
        ["Terrain/grass_tall"] = () => Grass(14, new Color32(106, 152, 11, 255), 0.9f),
        ["Terrain/grass_fantasy1"] = () => Grass(15, new Color32(49, 77, 15, 255), 0.7f),
        ["Terrain/grass_fantasy2"] = () => Grass(16, new Color32(84, 126, 36, 255), 0.5f),
        ["Terrain/dirt"] = () => Dirt(21, Hex(0x8A6A45)),
        ["Terrain/mud"] = () => Mud(22, Hex(0x5C4630)),
        ["Terrain/sand"] = () => Sand(23, Hex(0xD8C48A)),
        ["Terrain/rock"] = () => Rock(24, Hex(0x8C8C84), 0.5f),
        ["Terrain/rubble"] = () => Rubble(25, Hex(0x77736B)),
        ["Terrain/cliff"] = () => Cliff(26, Hex(0x5B5750)),
        ["Terrain/seabed"] = () => Sand(27, Hex(0xA08A62)),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static Color Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);

    private static RgbaImage Paint(Func<float, float, Color> paint) => new PaintCanvas(Size, Size).Fill(paint).ToImage();

    /// <summary>
    /// Returns 0 for a cell whose hash is at or below the threshold and rescales the rest, so with
    /// a threshold of 0.93 a hash of 0.965 gives 0.5. The threshold must stay below 1, as the
    /// division needs a remainder.
    /// </summary>
    private static float Speckle(int seed, float u, float v, int cells, float threshold)
    {
        // Truncating gives all points of a cell the same hash, so a speckle is a flat square: 128
        // cells over 256 pixels make it 2 by 2.
        var x = (int)(u * cells);
        var y = (int)(v * cells);
        var h = ArtNoise.Hash(seed, x, y);
        return h > threshold ? (h - threshold) / (1f - threshold) : 0f;
    }

    private static RgbaImage Grass(int seed, Color32 average, float blades)
    {
        // Converted once out here, because the function below runs for each point painted.
        Color baseColor = average;
        return Paint((u, v) =>
        {
            var patches = ArtNoise.Warped(seed, u, v, 4, 4, 0.6f);
            var detail = ArtNoise.Fractal(seed + 3, u, v, 32, 2);
            // Blades: noise stretched along one axis, turned by a slow field.
            var streak = ArtNoise.Fractal(seed + 5, u, v * 0.25f + (u * 0.5f), 64, 2);
            // With all three noises at 0.5 this gives 0.99, so the texture keeps close to the
            // colour it was given. The blades value only sets streak contrast: 0.9 swings the
            // shade by up to 0.126 either way, 0.3 by 0.042.
            var shade = 0.78f + (0.42f * patches) + (0.18f * (detail - 0.5f)) + (blades * 0.28f * (streak - 0.5f));
            var c = PaintCanvas.Shade(baseColor, shade);
            // Only noise above 0.55 yellows the grass, which leaves separate patches: 0.75 gives a
            // blend of 0.28.
            var yellow = MathF.Max(0f, ArtNoise.Fractal(seed + 9, u, v, 6, 2) - 0.55f) * 1.4f;
            c = PaintCanvas.Mix(c, new Color(baseColor.R * 1.25f, baseColor.G * 1.1f, baseColor.B * 0.6f, 1f), yellow);
            var dot = Speckle(seed + 11, u, v, 96, 0.93f);
            c = PaintCanvas.Mix(c, PaintCanvas.Shade(baseColor, 1.35f), dot * 0.8f);
            var soil = Speckle(seed + 12, u, v, 80, 0.96f);
            return PaintCanvas.Mix(c, new Color(0.36f, 0.28f, 0.18f, 1f), soil * 0.6f);
        });
    }

    private static RgbaImage Dirt(int seed, Color baseColor) => Paint((u, v) =>
    {
        var n = ArtNoise.Warped(seed, u, v, 4, 5, 0.8f);
        var fine = ArtNoise.Fractal(seed + 1, u, v, 48, 2);
        var c = PaintCanvas.Shade(baseColor, 0.72f + (0.5f * n) + (0.15f * (fine - 0.5f)));
        var pebble = ArtNoise.CellDistance(seed + 2, u, v, 24);
        // The weight falls to 0 exactly at the 0.22 limit, so a pebble fades into the dirt without
        // a hard rim; at its centre it is 0.88.
        if (pebble < 0.22f)
        {
            c = PaintCanvas.Mix(c, PaintCanvas.Shade(baseColor, 1.3f), (0.22f - pebble) * 4f);
        }

        // Noise passes through 0.5 along thin winding lines, so the distance from 0.5 is near 0
        // only there. Below, the dark blend is 0.72 on the line and gone at 0.012; a larger limit
        // widens the crack.
        var crack = MathF.Abs(ArtNoise.Warped(seed + 4, u, v, 6, 3, 0.5f) - 0.5f);
        c = PaintCanvas.Mix(c, PaintCanvas.Shade(baseColor, 0.6f), MathF.Max(0f, 0.012f - crack) * 60f);
        return PaintCanvas.Mix(c, PaintCanvas.Shade(baseColor, 0.55f), Speckle(seed + 5, u, v, 128, 0.9f) * 0.5f);
    });

    private static RgbaImage Mud(int seed, Color baseColor) => Paint((u, v) =>
    {
        var n = ArtNoise.Warped(seed, u, v, 3, 5, 1.1f);
        var c = PaintCanvas.Shade(baseColor, 0.7f + (0.55f * n));
        // Wetness starts at a noise of 0.56 and is full at 0.76; the Min below stops higher noise
        // from pushing the blend past 1.
        var wet = MathF.Max(0f, ArtNoise.Warped(seed + 1, u, v, 5, 3, 0.7f) - 0.56f) * 5f;
        c = PaintCanvas.Mix(c, PaintCanvas.Shade(baseColor, 0.45f), MathF.Min(1f, wet));
        // Peaks at 1 where the noise is 0.5. Cubing it below narrows the crest, as a ridge of 0.5
        // counts for only 0.125, and shading c instead of the base colour keeps the wet patches
        // already laid down.
        var ridge = 1f - (MathF.Abs(ArtNoise.Fractal(seed + 2, u, v, 12, 2) - 0.5f) * 2f);
        c = PaintCanvas.Shade(c, 0.92f + (0.14f * ridge * ridge * ridge));
        return PaintCanvas.Mix(c, PaintCanvas.Shade(baseColor, 1.3f), Speckle(seed + 3, u, v, 110, 0.95f) * 0.5f);
    });

    private static RgbaImage Sand(int seed, Color baseColor) => Paint((u, v) =>
    {
        var warp = ArtNoise.Fractal(seed, u, v, 4, 3);
        // The factors 14 and 2 are whole turns of the sine across v and u, so the ripples meet at
        // opposite edges as long as the warp does; a fractional factor would leave a seam.
        var ripple = 0.5f + (0.5f * MathF.Sin(((v * 14f) + (warp * 4f) + (u * 2f)) * MathF.PI * 2f));
        var n = ArtNoise.Warped(seed + 1, u, v, 3, 4, 0.6f);
        var c = PaintCanvas.Shade(baseColor, 0.86f + (0.22f * n) + (0.08f * ripple));
        var grain = ArtNoise.Hash(seed + 2, (int)(u * Size), (int)(v * Size));
        c = PaintCanvas.Shade(c, 0.95f + (0.1f * grain));
        return PaintCanvas.Mix(c, PaintCanvas.Shade(baseColor, 0.6f), Speckle(seed + 3, u, v, 128, 0.97f) * 0.7f);
    });

    private static RgbaImage Rock(int seed, Color baseColor, float cracks) => Paint((u, v) =>
    {
        var n = ArtNoise.Warped(seed, u, v, 4, 5, 0.5f);
        var c = PaintCanvas.Shade(baseColor, 0.7f + (0.5f * n));
        var cell = ArtNoise.CellDistance(seed + 1, u, v, 8);
        // Brightness climbs from 0.9 at a cell point to 1.05 at a distance of 0.6, where the cap
        // holds it level.
        c = PaintCanvas.Shade(c, 0.9f + (0.25f * MathF.Min(cell, 0.6f)));
        var crack = MathF.Abs(ArtNoise.Warped(seed + 2, u, v, 5, 4, 0.7f) - 0.5f);
        // The cracks argument scales the strength, not the width: at 0.5 the middle of a crack
        // blends by 0.48.
        c = PaintCanvas.Mix(c, PaintCanvas.Shade(baseColor, 0.5f), MathF.Max(0f, 0.012f - crack) * 80f * cracks);
        var lichen = MathF.Max(0f, ArtNoise.Fractal(seed + 3, u, v, 16, 2) - 0.68f) * 3f;
        c = PaintCanvas.Mix(c, new Color(baseColor.R * 0.95f, baseColor.G * 1.05f, baseColor.B * 0.85f, 1f), lichen);
        return PaintCanvas.Mix(c, PaintCanvas.Shade(baseColor, 1.35f), Speckle(seed + 4, u, v, 128, 0.94f) * 0.6f);
    });

    private static RgbaImage Rubble(int seed, Color baseColor) => Paint((u, v) =>
    {
        var n = ArtNoise.Warped(seed, u, v, 4, 4, 0.6f);
        var c = PaintCanvas.Shade(baseColor, 0.65f + (0.4f * n));
        var stone = ArtNoise.CellDistance(seed + 1, u, v, 14);
        // One tone per square of a 14 by 14 grid, the count also passed to CellDistance above, so
        // change the two together.
        var lit = ArtNoise.Hash(seed + 2, (int)(u * 14), (int)(v * 14));
        if (stone < 0.38f)
        {
            // The stone reaches full strength at a distance of 0.18 and inwards, and the final 0.8
            // lets a fifth of the ground colour show through.
            c = PaintCanvas.Mix(c, PaintCanvas.Shade(baseColor, 0.9f + (0.3f * lit)), Math.Clamp((0.38f - stone) * 5f, 0f, 1f) * 0.8f);
        }

        return PaintCanvas.Mix(c, PaintCanvas.Shade(baseColor, 0.5f), Speckle(seed + 3, u, v, 128, 0.9f) * 0.5f);
    });

    private static RgbaImage Cliff(int seed, Color baseColor) => Paint((u, v) =>
    {
        var warp = ArtNoise.Fractal(seed, u, v, 3, 3);
        // Nine whole turns across v give nine strata that join at the top and bottom edges; the
        // warp bends them out of level.
        var band = 0.5f + (0.5f * MathF.Sin(((v * 9f) + (warp * 2.5f)) * MathF.PI * 2f));
        var n = ArtNoise.Warped(seed + 1, u, v, 4, 5, 0.5f);
        var c = PaintCanvas.Shade(baseColor, 0.65f + (0.35f * n) + (0.22f * band));
        var crack = MathF.Abs(ArtNoise.Warped(seed + 2, u * 1f, v, 4, 3, 0.9f) - 0.5f);
        c = PaintCanvas.Mix(c, PaintCanvas.Shade(baseColor, 0.4f), MathF.Max(0f, 0.015f - crack) * 50f);
        return PaintCanvas.Mix(c, PaintCanvas.Shade(baseColor, 1.4f), Speckle(seed + 3, u, v, 100, 0.95f) * 0.5f);
    });
}
