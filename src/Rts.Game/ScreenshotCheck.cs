using System.Globalization;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Rts.Game;

/// <summary>Checks a screenshot of the menu with the test cube: not blank, the title drawn, the red cube right of centre and lit from the front, the interface panel and its label where the layout puts them.</summary>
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
        failures.AddRange(CheckPanel(image));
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

    /// <summary>The interface checks: the panel's fill and the label's light text lie in the rectangles the headless layout gives for this screen size.</summary>
    public static List<string> CheckPanel(RgbaImage image)
    {
        var failures = new List<string>();
        Rect panel;
        Rect label;
        Rect popup;
        using (var host = new HeadlessHost(new HostOptions { Width = image.Width, Height = image.Height }))
        {
            var nodes = MenuScene.BuildTestPanel(new MobileKit.UI.UiFactory());
            host.Step();
            panel = nodes.Panel.ScreenRect;
            label = nodes.Label.ScreenRect;
            popup = nodes.Popup.ScreenRect;
        }

        // The upper part of the panel holds no text: it shows the panel's own blue.
        long r = 0, g = 0, b = 0, n = 0;
        for (var y = panel.Y + (panel.Height * 0.65f); y < panel.Y + (panel.Height * 0.9f); y++)
        {
            for (var x = panel.X + (panel.Width * 0.3f); x < panel.X + (panel.Width * 0.7f); x++)
            {
                var p = Pixel(image, x, y);
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }

        if (n == 0 || Math.Abs((r / n) - 26) > 30 || Math.Abs((g / n) - 89) > 30 || Math.Abs((b / n) - 217) > 30)
        {
            var mean = n == 0 ? "nothing" : (r / n).ToString(CultureInfo.InvariantCulture) + ", " + (g / n).ToString(CultureInfo.InvariantCulture) + ", " + (b / n).ToString(CultureInfo.InvariantCulture);
            failures.Add("the interface panel is not drawn where the layout puts it (mean colour " + mean + " in its upper middle).");
        }

        var outside = Pixel(image, panel.X - 12f, panel.Y + (panel.Height / 2f));
        if (outside.B > 150 && outside.R < 80)
        {
            failures.Add("the interface panel reaches past its left edge: the canvas scale or the y flip is wrong.");
        }

        long light = 0;
        for (var y = label.Y; y < label.YMax; y++)
        {
            for (var x = label.X; x < label.XMax; x++)
            {
                var p = Pixel(image, x, y);
                if (p.R >= 200 && p.G >= 200 && p.B >= 200)
                {
                    light++;
                }
            }
        }

        if (light < 150)
        {
            failures.Add("the interface label is missing (" + light.ToString(CultureInfo.InvariantCulture) + " light pixels in its rectangle).");
        }

        // The toolkit's popup panel: filled in the middle (the nine-slice centre is stretched), rounded at the corners.
        var middle = Pixel(image, popup.Center.X, popup.Center.Y);
        if (Math.Abs(middle.R - 51) > 30 || Math.Abs(middle.G - 153) > 30 || Math.Abs(middle.B - 77) > 30)
        {
            failures.Add("the toolkit's popup panel is not filled in the middle (" + middle.R.ToString(CultureInfo.InvariantCulture) + ", " + middle.G.ToString(CultureInfo.InvariantCulture) + ", " + middle.B.ToString(CultureInfo.InvariantCulture) + ").");
        }

        var corner = Pixel(image, popup.X + 1f, popup.Y + 1f);
        if (corner.G > 120 && corner.R < 90)
        {
            failures.Add("the toolkit's popup panel has square corners: the rounded sprite's corners are not drawn.");
        }

        return failures;
    }

    // A pixel at a screen point with the origin at the bottom-left, as the interface measures.
    private static (byte R, byte G, byte B, byte A) Pixel(RgbaImage image, float x, float y)
    {
        var px = Math.Clamp((int)x, 0, image.Width - 1);
        var py = Math.Clamp(image.Height - 1 - (int)y, 0, image.Height - 1);
        return image.GetPixel(px, py);
    }
}
