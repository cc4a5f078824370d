using Platform.Core;
using Rts.Presentation;
using Rts.Presentation.UI;

namespace Rts.Game;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    /// <summary>Opens the window and runs the game until it closes.</summary>
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args);
        if (options.Error != null)
        {
            Console.Error.WriteLine(options.Error);
            return 2;
        }

        if (options.CheckScreenshotPath != null)
        {
            return ScreenshotCheck.Run(options.CheckScreenshotPath);
        }

        using var host = new WindowHost(new HostOptions
        {
            AppName = GameInfo.Name,
            Title = GameInfo.Name,
            Width = GameInfo.WindowWidth,
            Height = GameInfo.WindowHeight,
            Resizable = true,
            TargetFrameRate = 60,
            Args = args,
            FrameLimit = options.FrameLimit,
            ScreenshotPath = options.ScreenshotPath,
        });
        PlanetDisc.PaletteFor = seed => new AlienPalette(seed);
        Scenes.Register(MenuScene.Name, () => MenuScene.Build(options.TestCube));
        Scenes.Register(MissionLaunch.GameScene, () =>
        {
            MatchScene.Build();
            if (options.AutoPlay)
                new Platform.Core.SceneObject("Auto Play").AddComponent<AutoPlay>();
        });
        int exitCode = host.Run(options.Match ? MissionLaunch.GameScene : MenuScene.Name);
        return options.AutoPlay && exitCode == 0 && !AutoPlay.Passed ? 1 : exitCode;
    }
}
