using System.Globalization;

namespace Rts.Game;

/// <summary>The executable's own command-line switches; everything else is left to the game as launch arguments.</summary>
/// <remarks>
/// --frames N closes after N frames; --screenshot PATH saves the last of them; --test-cube adds the red
/// handedness cube to the menu; --match opens straight on a new match; --planet NAME picks the match's planet;
/// --showcase structures|battle stages a row of every building or a battle in that match (for screenshots);
/// --profile NAME plays that match in the named profile (made when missing) instead of a scratch copy;
/// --continue continues the saved mission of that profile, else of the last used one; --report-start logs when each
/// step of the start is done.
/// --autoplay plays a short scripted match with the mouse and closes, exit code 1 when a step did not reach its state;
/// --check-screenshot PATH checks a saved screenshot and opens no window.
/// --icon-probe SCREEN PATH opens one screen of the icon check (planner, card or research) and writes where its icons
/// are; --check-icons SHOT PROBE checks a screenshot against that file and opens no window.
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

    /// <summary>The planet of a match opened from the command line, or null for a random one.</summary>
    public string? Planet { get; private set; }

    /// <summary>What to stage in that match: "structures", "battle" or null.</summary>
    public string? Showcase { get; private set; }

    /// <summary>The profile a match opened from the command line is played in, or null for a scratch copy.</summary>
    public string? ProfileName { get; private set; }

    /// <summary>Open straight on the saved mission of the profile.</summary>
    public bool Continue { get; private set; }

    /// <summary>Log when each step of the start is done, for timing it from outside.</summary>
    public bool ReportStart { get; private set; }

    /// <summary>Check this screenshot instead of running the game.</summary>
    public string? CheckScreenshotPath { get; private set; }

    /// <summary>Where the icon probe writes the places of the checked icons, or null for no probe.</summary>
    public string? IconProbePath { get; private set; }

    /// <summary>The screen the icon probe opens.</summary>
    public IconProbe.Screen IconProbeScreen { get; private set; }

    /// <summary>The screenshot and probe file to check the icons of, instead of running the game.</summary>
    public (string Screenshot, string Probe)? CheckIcons { get; private set; }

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
                case "--icon-probe":
                    if (i + 1 < args.Count && Enum.TryParse<IconProbe.Screen>(args[i + 1], true, out var screen) && Enum.IsDefined(screen))
                    {
                        options.IconProbeScreen = screen;
                        options.IconProbePath = ValueAfter(args, i + 1, options);
                    }
                    else
                    {
                        options.Error ??= "--icon-probe needs a screen (planner, card or research) and a path.";
                    }

                    i += 2;
                    break;
                case "--check-icons":
                    var shot = ValueAfter(args, i, options);
                    var probe = shot == null ? null : ValueAfter(args, i + 1, options);
                    if (shot != null && probe != null)
                    {
                        options.CheckIcons = (shot, probe);
                    }

                    i += 2;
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
                case "--planet":
                    options.Planet = ValueAfter(args, i, options);
                    options.Match = true;
                    i++;
                    break;
                case "--profile":
                    options.ProfileName = ValueAfter(args, i, options);
                    i++;
                    break;
                case "--continue":
                    options.Continue = true;
                    break;
                case "--report-start":
                    options.ReportStart = true;
                    break;
                case "--showcase":
                    options.Showcase = ValueAfter(args, i, options);
                    if (options.Showcase is not (null or "structures" or "battle"))
                        options.Error ??= "--showcase takes structures or battle.";
                    options.Match = true;
                    i++;
                    break;
            }
        }

        if (options.Continue && (options.Planet != null || options.Showcase != null))
        {
            options.Error ??= "--continue opens the saved mission: it takes no --planet or --showcase.";
        }

        if (options.ScreenshotPath != null && options.FrameLimit == 0 && !options.AutoPlay)
        {
            options.Error ??= "--screenshot needs --frames or --autoplay: the last frame of the run is saved.";
        }

        if (options.IconProbePath != null && options.FrameLimit == 0)
        {
            options.Error ??= "--icon-probe needs --frames: the probe writes at the last frames of the run.";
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
