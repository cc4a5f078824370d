using System.Globalization;

namespace Rts.Game;

/// <summary>The executable's own command-line switches; everything else is left to the game as launch arguments.</summary>
/// <remarks>
/// --frames N closes after N frames; --screenshot PATH saves the last of them; --test-cube adds the red
/// handedness cube to the menu; --match opens straight on a new match; --autoplay plays a short scripted match with the
/// mouse and closes, exit code 1 when a step did not reach its state; --check-screenshot PATH checks a saved screenshot
/// and opens no window.
/// </remarks>
public sealed class GameOptions
{
    /// <summary>Close after this many frames (0: run until the window closes).</summary>
    public int FrameLimit { get; private set; }

    /// <summary>Where to save the last frame of a limited run.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Add a red cube at +x in front of the menu camera.</summary>
    public bool TestCube { get; private set; }

    /// <summary>Open straight on a new match instead of the menu.</summary>
    public bool Match { get; private set; }

    /// <summary>Play a short scripted match with the mouse, then close (implies <see cref="Match"/>).</summary>
    public bool AutoPlay { get; private set; }

    /// <summary>Check this screenshot instead of running the game.</summary>
    public string? CheckScreenshotPath { get; private set; }

    /// <summary>The first problem with the switches, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Reads the switches from the command line.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        options.Error ??= "--frames needs a whole number of frames above 0.";
                    }
                    else
                    {
                        options.FrameLimit = frames;
                    }

                    i++;
                    break;
                case "--screenshot":
                    options.ScreenshotPath = ValueAfter(args, i, options);
                    i++;
                    break;
                case "--check-screenshot":
                    options.CheckScreenshotPath = ValueAfter(args, i, options);
                    i++;
                    break;
                case "--test-cube":
                    options.TestCube = true;
                    break;
                case "--match":
                    options.Match = true;
                    break;
                case "--autoplay":
                    options.AutoPlay = true;
                    options.Match = true;
                    break;
            }
        }

        if (options.ScreenshotPath != null && options.FrameLimit == 0 && !options.AutoPlay)
        {
            options.Error ??= "--screenshot needs --frames or --autoplay: the last frame of the run is saved.";
        }

        return options;
    }

    private static string? ValueAfter(IReadOnlyList<string> args, int i, GameOptions options)
    {
        if (i + 1 < args.Count && args[i + 1].Length > 0)
        {
            return args[i + 1];
        }

        options.Error ??= args[i] + " needs a path.";
        return null;
    }
}
