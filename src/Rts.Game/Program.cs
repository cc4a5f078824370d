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

        if (options.CheckIcons is { } icons)
        {
            return IconCheck.Run(icons.Screenshot, icons.Probe);
        }

        // A match opened straight from the command line is recorded and set up on the thread pool while the window
        // opens. A command line naming a profile is checked there too; once the window is open a refused one closes
        // it with exit code 2 before any scene is built, having changed nothing. The menu, or a match whose launch
        // was not refused, is built while the window opens as well, its views made there once its set-up is done.
        bool inProfile = options.ProfileName != null || options.Continue;
        bool toMatch = options.Match || inProfile;
        var profiles = new ProfileStore();
        var launcher = new Launcher(new CoreData(), profiles);
        var settings = new GameSettings();
        var ui = new MobileKit.UI.UiFactory();
        var autoPlay = new AutoPlayOutcome();
        string? launchRefused = null;

        // Whether the command line's launch in a profile was recorded (waited for while the window opens); the reason
        // it was refused is kept for the check once the window is open.
        bool LaunchAccepted()
        {
            launchRefused = launcher.Ahead.WaitForLaunch();
            return launchRefused == null;
        }

        // The command line's launch in a profile, once recorded: 0 to go on, else 2 after telling the player why not.
        int CheckLaunch()
        {
            string? refused = launchRefused ?? launcher.Ahead.WaitForLaunch();
            if (refused == null)
                return 0;
            Console.Error.WriteLine(refused);
            return 2;
        }

        using var host = WindowHost.OpenWhileMaking(
            new HostOptions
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
                ReportStart = options.ReportStart,
            },
            () => StartAhead(new GameParts(launcher, settings, ui, autoPlay), options, inProfile, toMatch),
            toMatch ? MissionLaunch.GameScene : MenuScene.Name,
            inProfile ? LaunchAccepted : null);

        int exitCode = host.Run(toMatch ? MissionLaunch.GameScene : MenuScene.Name, inProfile ? CheckLaunch : null);
        return options.AutoPlay && exitCode == 0 && !autoPlay.Passed ? 1 : exitCode;
    }

    // The game's scenes, by name.
    private static void RegisterScenes(GameParts game, GameOptions options)
    {
        Scenes.Register(MenuScene.Name, () =>
        {
            MenuScene.Build(game.Launcher, game.Settings, game.Ui, options.TestCube);
            AddIconProbe(options);
        });
        Scenes.Register(MissionLaunch.GameScene, () =>
        {
            if (options.Planet != null && options.ProfileName == null)
                game.Launcher.Set(game.Launcher.Profiles.Scratch(), false, options.Planet);
            MatchScene.Build(game.Launcher, game.Settings, game.Ui);
            if (options.Showcase != null)
                new SceneObject("Showcase").AddComponent<Showcase>().Mode = options.Showcase;
            if (options.AutoPlay)
                new SceneObject("Auto Play").AddComponent<AutoPlay>().Outcome = game.AutoPlay;
            AddIconProbe(options);
        });
    }

    // What the first scene needs, begun while the window opens, and the scenes registered.
    private static void StartAhead(GameParts game, GameOptions options, bool inProfile, bool toMatch)
    {
        Launcher launcher = game.Launcher;
        // The data reads and checks itself, and the profile files get their reader.
        launcher.Data.LoadAhead();
        ProfileStore.PrepareFilesAhead();
        if (inProfile)
            launcher.Ahead.StartFromCommandLine(options.ProfileName, options.Continue, options.Planet);
        else if (toMatch && options.Planet == null)
            launcher.Ahead.StartScratch(SimulationRunner.DefaultSeed, SimulationRunner.DefaultDifficulty);

        // The first screen's skin pictures and fonts are read meanwhile too.
        if (toMatch)
            GameSettings.LoadUiSkinAhead(game.Ui.Skin);
        else
            MainMenu.LoadAhead(game.Ui.Skin);
        RegisterScenes(game, options);
    }

    private static void AddIconProbe(GameOptions options)
    {
        if (options.IconProbePath != null)
        {
            IconProbe.Add(options.IconProbeScreen, options.IconProbePath, options.FrameLimit);
        }
    }

    // What the game owns for its whole run and hands to its scenes.
    private sealed record GameParts(Launcher Launcher, GameSettings Settings, MobileKit.UI.UiFactory Ui, AutoPlayOutcome AutoPlay);
}
