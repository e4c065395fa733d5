using Kavo.Game;
using Kavo.Engine;
using Kavo.Engine.Desktop;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>The window scenarios a child process runs (see <see cref="WindowProcess"/>); each prints its errors and a result line.</summary>
internal static class WindowScenarios
{
    public const string Showcase = "showcase";
    public const string Render = "render";
    public const string Resize = "resize";
    public const string Command = "command";
    public const string Language = "language";
    public const string LanguageMenu = "language-menu";
    public const string Input = "input";

    /// <summary>The file in which the input window writes how many frames it has begun.</summary>
    public const string VirtualDisplayFrames = "frames.txt";

    public static int Run(string encoded)
    {
        var parts = encoded.Split(WindowProcess.Separator);
        var errors = new ErrorEcho();
        Log.Enabled = true;
        Log.AddSink(errors);
        try
        {
            return parts[0] switch
            {
                Showcase => RunShowcase(parts[1], int.Parse(parts[2]), int.Parse(parts[3]), parts[4]),
                Render => RunRender(parts[1], parts[2], parts[3]),
                Resize => RunResize(int.Parse(parts[1]), int.Parse(parts[2]), parts[3]),
                Command => RunCommand(parts[1..]),
                Language => RunLanguage(Enum.Parse<Kavo.Core.Localization.GameLanguage>(parts[1]), parts[2]),
                LanguageMenu => RunLanguageMenu(Enum.Parse<Kavo.Core.Localization.GameLanguage>(parts[1]), parts[2]),
                Input => RunInput(parts[1], parts[2]),
                _ => throw new ArgumentException($"Unknown window scenario '{parts[0]}'."),
            };
        }
        catch (Exception e)
        {
            Console.Out.WriteLine(WindowProcess.ErrorPrefix + e);
            return 3;
        }
    }

    private static int RunShowcase(string location, int width, int height, string file)
    {
        using var host = GameServices.Compose(new EngineHost(new EngineOptions { Paths = new AppPaths(Path.GetDirectoryName(file)!, TestFolders.Content()) }), GameWiring.Desktop()).Host;
        ShowcaseScene.Build(host, location, width, height);
        var code = DesktopRunner.Run(host, new DesktopOptions { WindowWidth = width, WindowHeight = height, ScreenshotFile = file, ScreenshotFrames = 10 });
        Console.Out.WriteLine(WindowProcess.ResultPrefix + code);
        return code;
    }

    private static int RunRender(string text, string sprite, string file)
    {
        var calls = 0;
        using var host = GameServices.Compose(new EngineHost(new EngineOptions { Paths = new AppPaths(Path.GetDirectoryName(file)!, TestFolders.Content()) }), GameWiring.Desktop()).Host;
        WindowRenderScene.Build(host, text, sprite);
        var code = DesktopRunner.Run(host, new DesktopOptions
        {
            WindowWidth = 360,
            WindowHeight = 640,
            ScreenshotFile = file,
            ScreenshotFrames = 3,
            FirstFrameDrawn = () => calls++,
        });
        Console.Out.WriteLine(WindowProcess.ResultPrefix + string.Join(' ', code, calls, host.Time.FrameCount, host.App.IsQuitting));
        return code;
    }

    /// <summary>
    /// Opens at 540x960, is dragged to the given size after a few frames, loses its graphics resources a little
    /// later, draws on, and writes the last picture.
    /// </summary>
    private static int RunResize(int width, int height, string file)
    {
        using var host = GameServices.Compose(new EngineHost(new EngineOptions { Paths = new AppPaths(Path.GetDirectoryName(file)!, TestFolders.Content()) }), GameWiring.Desktop()).Host;
        WindowRenderScene.Build(host, "Starlift", "starship1");
        var code = DesktopRunner.Run(host, new DesktopOptions
        {
            WindowWidth = 540,
            WindowHeight = 960,
            ScreenshotFile = file,
            ScreenshotFrames = 40,
            WindowFrameDrawn = (frame, window) =>
            {
                if (frame == 5)
                {
                    Kavo.Engine.Desktop.Platform.SdlNative.SetWindowSize(window.Window.Handle, width, height);
                }

                // As after a lost graphics device: every texture and glyph must be made again for the next picture.
                if (frame == 20)
                {
                    window.ResetGraphicsResources();
                }
            },
        });
        Console.Out.WriteLine(WindowProcess.ResultPrefix + string.Join(' ', code, host.Screen.Width, host.Screen.Height));
        return code;
    }

    /// <summary>
    /// Draws the loading screen and long labels in <paramref name="language"/>; reports how many labels fit their
    /// boxes at the real font's measure (a missing glyph is logged as an error by the renderer).
    /// </summary>
    private static int RunLanguage(Kavo.Core.Localization.GameLanguage language, string file)
    {
        using var host = GameServices.Compose(new EngineHost(new EngineOptions { Paths = new AppPaths(Path.GetDirectoryName(file)!, TestFolders.Content()) }), GameWiring.Desktop()).Host;
        var labels = LanguageRenderScene.Build(host, language);
        var fitting = -1;
        var code = DesktopRunner.Run(host, new DesktopOptions
        {
            WindowWidth = 540,
            WindowHeight = 960,
            ScreenshotFile = file,
            ScreenshotFrames = 30,
            FrameDrawn = (frame, _) =>
            {
                if (frame == 20)
                {
                    fitting = labels.Count(l => l.Layout.Width <= l.ScreenRect.Width + 0.5f && l.Layout.Height <= l.ScreenRect.Height + 0.5f);
                }
            },
        });
        Console.Out.WriteLine(WindowProcess.ResultPrefix + string.Join(' ', code, fitting, labels.Count));
        return code;
    }

    /// <summary>
    /// Boots the game in <paramref name="language"/> (its stored preference, as a player's earlier choice), opens the
    /// main menu once play starts, then its stage page, and writes the stage page's picture; reports for each page
    /// how many of its shown labels fit their boxes at the real font's measure, and how many it shows.
    /// </summary>
    private static int RunLanguageMenu(Kavo.Core.Localization.GameLanguage language, string file)
    {
        using var host = GameServices.Compose(new EngineHost(new EngineOptions { Paths = new AppPaths(Path.GetDirectoryName(file)!, TestFolders.Content()) }), GameWiring.Desktop()).Host;
        host.Prefs.SetInt(Kavo.Core.Localization.LocalizationProvider.LanguageKey, (int)language);
        Kavo.Game.LoadingScreen.Show(host);
        var player = Kavo.Game.Simulation.ScriptedPlayer.Start(host, []);
        var pages = new MenuPages(player);
        var code = DesktopRunner.Run(host, new DesktopOptions
        {
            WindowWidth = 540,
            WindowHeight = 960,
            ScreenshotFile = file,
            ScreenshotFrames = MenuPages.LastFrame,
            FixedFrameDelta = Kavo.Game.Simulation.SimulationRun.FrameSeconds,
            FirstFrameDrawn = () => Kavo.App.GameProcess.Boot(host, Console.Error),
            BeforeFrame = pages.BeforeFrame,
            FrameDrawn = (_, _) => pages.AfterFrame(),
        });
        Console.Out.WriteLine(WindowProcess.ResultPrefix + string.Join(' ', code, pages.Menu, pages.Stages));
        return code;
    }

    /// <summary>
    /// Opens the input-counting window (<see cref="Kavo.Desktop.Tests.Input.InputCountScene"/>) at 540x960 until <paramref name="stopFile"/>
    /// appears; F12 writes screenshots into <paramref name="folder"/>. Reports the exit code, the counts and the
    /// engine's screen size at the end.
    /// </summary>
    private static int RunInput(string stopFile, string folder)
    {
        using var host = GameServices.Compose(new EngineHost(new EngineOptions { Paths = new AppPaths(folder, TestFolders.Content()) }), GameWiring.Desktop()).Host;
        var counts = Kavo.Desktop.Tests.Input.InputCountScene.Build(host);
        var frames = 0;
        var code = DesktopRunner.Run(host, new DesktopOptions
        {
            WindowWidth = 540,
            WindowHeight = 960,
            BeforeFrame = _ =>
            {
                // How far the window has got, for the test driving it (see VirtualDisplay.WaitForFrames).
                if (++frames % 5 == 0)
                {
                    File.WriteAllText(Path.Combine(folder, VirtualDisplayFrames), frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }

                if (File.Exists(stopFile))
                {
                    host.App.RequestQuit();
                }
            },
        });
        Console.Out.WriteLine(WindowProcess.ResultPrefix + string.Join(' ', code, counts, host.Screen.Width, host.Screen.Height));
        return code;
    }

    /// <summary>Runs the game's or, for its commands, the developer tool's command line in this process, printing what it prints, then its exit code.</summary>
    private static int RunCommand(string[] args)
    {
        // A process the command starts (bench frames runs each section in one) is the program itself, not this scenario again.
        Environment.SetEnvironmentVariable(WindowProcess.ScenarioVariable, null);
        Environment.SetEnvironmentVariable("DOTNET_STARTUP_HOOKS", null);
        var code = args.Length > 0 && Kavo.App.DeveloperCommands.Names.Contains(args[0])
            ? Kavo.Dev.DevCommandLine.Run(args, TextReader.Null, Console.Out, Console.Error)
            : Kavo.App.CommandLine.Run(args, TextReader.Null, Console.Out, Console.Error);
        Console.Out.WriteLine(WindowProcess.ResultPrefix + code);
        return code;
    }

    private sealed class ErrorEcho : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                Console.Out.WriteLine(WindowProcess.ErrorPrefix + message.ReplaceLineEndings(" "));
            }
        }
    }
}
