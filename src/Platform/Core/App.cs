namespace Platform.Core;

/// <summary>The running application: its host, screen size, frame-rate target and quitting.</summary>
public static class App
{
    /// <summary>The host that runs the frames.</summary>
    public static IHost Host => Engine.Require().Host;

    /// <summary>True when running headless (tests, tools).</summary>
    public static bool IsHeadless => Host.IsHeadless;

    /// <summary>Width of the screen in pixels.</summary>
    public static int ScreenWidth => Host.ScreenWidth;

    /// <summary>Height of the screen in pixels.</summary>
    public static int ScreenHeight => Host.ScreenHeight;

    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate
    {
        get => Host.TargetFrameRate;
        set => Host.TargetFrameRate = value;
    }

    /// <summary>Asks the host to close after the current frame.</summary>
    public static void Quit() => Host.Quit();
}
