using System.Globalization;
using Platform.Rendering;

namespace Rts.Game;

/// <summary>Checks a screenshot of the menu with the test cube: not blank, the title drawn, the red cube right of centre and lit from the front.</summary>
public static class ScreenshotCheck
{
    /// <summary>Runs the checks on the image file; prints what it found and returns 0 when all pass.</summary>
    public static int Run(string path)
    {
        var image = ImageFile.Load(path);
        if (image == null)
        {
            Console.Error.WriteLine("Screenshot check: can't read '" + path + "'.");
            return 1;
        }

        var failures = Check(image);
        foreach (var failure in failures)
        {
            Console.Error.WriteLine("Screenshot check failed: " + failure);
        }

        if (failures.Count == 0)
        {
            Console.WriteLine("Screenshot check passed: " + image.Width.ToString(CultureInfo.InvariantCulture) + "x" + image.Height.ToString(CultureInfo.InvariantCulture) + ".");
        }

        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>The checks that failed, as sentences.</summary>
    public static List<string> Check(RgbaImage image)
    {
        var failures = new List<string>();
        var background = image.GetPixel(0, 0);
        long differing = 0;
        long light = 0;
        long red = 0;
        long redX = 0;
        long redY = 0;
        long green = 0;
        long teal = 0;
        long greenX = 0;
        long greenY = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var p = image.GetPixel(x, y);
                if (Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 24)
                {
                    differing++;
                }

                if (p.R >= 200 && p.G >= 200 && p.B >= 200)
                {
                    light++;
                }

                if (p.G >= 100 && p.B >= 100 && p.R <= 60)
                {
                    teal++;
                }

                if (p.G >= 100 && p.R <= 60 && p.B <= 60)
                {
                    green++;
                    greenX += x;
                    greenY += y;
                }

                if (p.R >= 100 && p.G <= 60 && p.B <= 60)
                {
                    red++;
                    redX += x;
                    redY += y;
                }
            }
        }

        var total = (long)image.Width * image.Height;
        if (differing * 1000 < total)
        {
            failures.Add("the image is blank (" + differing.ToString(CultureInfo.InvariantCulture) + " pixels differ from the background).");
        }

        if (light < 100)
        {
            failures.Add("the title is missing (" + light.ToString(CultureInfo.InvariantCulture) + " light pixels).");
        }

        // The green and teal row is one instanced draw: it must show up where its cubes stand, below and left of the
        // middle, in both colours (each instance carries its own).
        if (green >= 200 && teal < 100)
        {
            failures.Add("the instanced row shows one colour only (" + teal.ToString(CultureInfo.InvariantCulture) + " teal pixels): instance colours are lost.");
        }

        if (green < 200)
        {
            failures.Add("the instanced green row is missing (" + green.ToString(CultureInfo.InvariantCulture) + " green pixels).");
        }
        else if (greenX / green >= image.Width / 2 || greenY / green <= image.Height / 2)
        {
            failures.Add("the instanced green row is not below and left of the middle (x = " + (greenX / green).ToString(CultureInfo.InvariantCulture) + ", y = " + (greenY / green).ToString(CultureInfo.InvariantCulture) + "): instance transforms are wrong.");
        }

        if (red < 200)
        {
            failures.Add("the red cube is missing (" + red.ToString(CultureInfo.InvariantCulture) + " red pixels).");
            return failures;
        }

        var cx = (int)(redX / red);
        var cy = (int)(redY / red);
        if (cx <= image.Width * 0.55)
        {
            failures.Add("the red cube at +x is not right of centre (its middle is at x = " + cx.ToString(CultureInfo.InvariantCulture) + " of " + image.Width.ToString(CultureInfo.InvariantCulture) + "): the view is mirrored.");
        }

        if (cy < image.Height * 0.35 || cy > image.Height * 0.65)
        {
            failures.Add("the red cube at height 0 is not near the middle row (y = " + cy.ToString(CultureInfo.InvariantCulture) + ").");
        }

        // The face turned to the camera is the brightest; an inside face here means the culling is reversed.
        var middle = image.GetPixel(cx, cy);
        if (middle.R < 200)
        {
            failures.Add("the cube's middle shows a dim face (red " + middle.R.ToString(CultureInfo.InvariantCulture) + "): back faces are drawn instead of front faces.");
        }

        return failures;
    }
}
