/*
 * Compares a saved screenshot with the text file IconProbe wrote during the same kind of run, and
 * turns the result into a process exit code. Run loads both inputs and prints the outcome; Check
 * walks the probe lines and can be called with an image already in memory. Each line is parsed by
 * TryNumbers and, if whole, passed to CheckIcon, which counts pixels in the icon's rectangle.
 * Problems gather in one list, so a bad icon doesn't stop the checks of the others.
 */
using System.Globalization;
using Platform.Rendering;

namespace Rts.Game;

/// <summary>
/// Checks a screenshot against the icon places the probe wrote: each button's icon shows a glyph (enough pixels of
/// the icon's tint inside it, but not a solid block of it), and the "Deselect" icon is yellow.
/// </summary>
public static class IconCheck
{
    // How far a pixel may be from the tint and still count as the glyph (sum over the three channels).
    private const int TintSlack = 60;

    /// <summary>Runs the checks; prints what it found and returns 0 when all pass.</summary>
    public static int Run(string screenshotPath, string probePath)
    {
        var image = ImageFile.Load(screenshotPath);
        if (image == null)
        {
            Console.Error.WriteLine("Icon check: can't read '" + screenshotPath + "'.");
            return 1;
        }

        if (!File.Exists(probePath))
        {
            Console.Error.WriteLine("Icon check: the probe wrote no '" + probePath + "'.");
            return 1;
        }

        var failures = Check(image, File.ReadAllLines(probePath));
        foreach (var failure in failures)
        {
            Console.Error.WriteLine("Icon check failed: " + failure);
        }

        if (failures.Count == 0)
        {
            Console.WriteLine("Icon check passed: " + Path.GetFileName(screenshotPath) + ".");
        }

        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>The checks that failed for the probe's lines, as sentences.</summary>
    public static List<string> Check(RgbaImage image, IReadOnlyList<string> probeLines)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(probeLines);
        var failures = new List<string>();
        // An empty probe file would otherwise run no checks and count as a pass.
        if (probeLines.Count == 0)
        {
            failures.Add("the probe found no buttons.");
        }

        foreach (var line in probeLines)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            var name = parts[0].Replace('_', ' ');
            // A whole line is a name and seven numbers. The probe writes "Old_Planets missing" for
            // a button it can't find: two parts, so it fails here. The length test must come
            // first, as TryNumbers indexes up to parts[7].
            if (parts.Length != 8 || !TryNumbers(parts, out var n))
            {
                failures.Add("the \"" + name + "\" button has no icon on screen (" + line + ").");
                continue;
            }

            CheckIcon(image, name, n, failures);
        }

        return failures;
    }

    private static void CheckIcon(RgbaImage image, string name, float[] n, List<string> failures)
    {
        int x0 = Math.Max(0, (int)n[0]), x1 = Math.Min(image.Width, (int)(n[0] + n[2]));
        // The probe measures y from the bottom, the image from the top, so the rectangle is
        // flipped and then clipped to the image. With height 720, y 20 and icon height 40, rows
        // 660 to 699 are read.
        int y0 = Math.Max(0, image.Height - (int)(n[1] + n[3])), y1 = Math.Min(image.Height, image.Height - (int)n[1]);
        var area = (long)Math.Max(0, x1 - x0) * Math.Max(0, y1 - y0);
        if (area < 64)
        {
            failures.Add("the \"" + name + "\" icon lies off the screen or is too small to see (" + area.ToString(CultureInfo.InvariantCulture) + " pixels).");
            return;
        }

        int tr = (int)n[4], tg = (int)n[5], tb = (int)n[6];
        long tinted = 0, yellow = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = image.GetPixel(x, y);
                // The three differences are added up: a pixel 20 off in each channel still counts,
                // one 61 off in a single channel doesn't.
                if (Math.Abs(p.R - tr) + Math.Abs(p.G - tg) + Math.Abs(p.B - tb) <= TintSlack)
                {
                    tinted++;
                }

                if (p.R >= 200 && p.G >= 170 && p.B <= 100)
                {
                    yellow++;
                }
            }
        }

        var say = " (" + tinted.ToString(CultureInfo.InvariantCulture) + " of " + area.ToString(CultureInfo.InvariantCulture) + " pixels in the tint " + tr.ToString(CultureInfo.InvariantCulture) + ", " + tg.ToString(CultureInfo.InvariantCulture) + ", " + tb.ToString(CultureInfo.InvariantCulture) + ").";
        // For a 40 x 40 icon (1600 pixels), 48 to 1360 tinted pixels pass. Below 1000 pixels of
        // area the floor of 30 takes over from the 3 percent.
        if (tinted < Math.Max(30, area * 3 / 100))
        {
            failures.Add("the \"" + name + "\" button shows no glyph" + say);
        }
        else if (tinted > area * 85 / 100)
        {
            failures.Add("the \"" + name + "\" icon is a solid block, not a glyph" + say);
        }

        // Yellow is counted apart from the tint, so an icon that matches a white tint passes above
        // and still fails here.
        if (name == "Deselect" && yellow < Math.Max(30, area * 3 / 100))
        {
            failures.Add("the \"Deselect\" icon is not yellow (" + yellow.ToString(CultureInfo.InvariantCulture) + " yellow pixels; tint " + tr.ToString(CultureInfo.InvariantCulture) + ", " + tg.ToString(CultureInfo.InvariantCulture) + ", " + tb.ToString(CultureInfo.InvariantCulture) + ").");
        }
    }

    private static bool TryNumbers(string[] parts, out float[] numbers)
    {
        // Order: x, y, width, height, red, green, blue; parts[0] is the name, hence the shift by
        // one.
        numbers = new float[7];
        for (var i = 0; i < 7; i++)
        {
            if (!float.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return false;
            }
        }

        return true;
    }
}
