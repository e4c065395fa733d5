using Kavo.Game;
using Kavo.Game.Simulation;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kavo.App;

/// <summary>
/// <c>starlift sim</c>: boots the game headless from the saved progress, waits until the first level is
/// playable, taps the pedals as recorded (times count from that moment), saves on quit and prints one JSON object.
/// </summary>
internal static class Simulate
{
    /// <summary>Frames allowed for start-up (loading the scenes and building the levels) before play.</summary>
    public const int StartupFrameLimit = 600;

    public static int Run(LaunchOptions options, string? taps, TextWriter stdout, TextWriter stderr)
    {
        IReadOnlyList<SimulatedTap> schedule;
        try
        {
            schedule = TapList.Parse(taps);
        }
        catch (FormatException e)
        {
            stderr.WriteLine($"starlift: --taps: {e.Message}");
            return CommandLine.ExitUsage;
        }

        var paths = options.ResolvePaths();
        using var dataFolder = DataFolderLock.Acquire(paths.DataFolder);
        // Frames run far faster than real time here: the wall clock follows them, so timed hazards act as in play.
        using var host = GameProcess.CreateHost(paths, stderr, clockFollowsFrames: true);
        GameProcess.Boot(host, stderr);
        var startup = 0;
        while (SceneJumpController.Current is not { IsLoaded: true } && startup < StartupFrameLimit)
        {
            host.Tick(SimulationRun.FrameSeconds);
            startup++;
        }

        if (SceneJumpController.Current is not { IsLoaded: true })
        {
            host.Quit();
            stderr.WriteLine($"starlift: the levels were not ready after {StartupFrameLimit} frames; see {paths.DataFile(GameProcess.LogFileName)} for the content errors.");
            return CommandLine.ExitFailure;
        }

        var result = SimulationRun.Run(host, options.Frames ?? 600, schedule);
        host.Quit();
        stdout.WriteLine(ToJson(result).ToString(Formatting.None));
        return CommandLine.ExitOk;
    }

    public static JObject ToJson(SimulationResult r) => new()
    {
        ["location"] = r.Location.ToString(),
        ["pack"] = r.PackId,
        ["levelIndex"] = r.LevelIndex,
        ["levelsCompleted"] = r.LevelsCompleted,
        ["packsCompleted"] = r.PacksCompleted,
        ["crashes"] = r.Crashes,
        ["hitPoints"] = r.HitPoints,
        ["starshipPosition"] = new JObject { ["x"] = Math.Round(r.StarshipPosition.X, 3), ["y"] = Math.Round(r.StarshipPosition.Y, 3) },
        ["coins"] = r.Coins,
        ["coinsNotCommitted"] = r.CoinsNotCommitted,
        ["stars"] = r.Stars,
        ["hits"] = r.Hits,
        ["rescued"] = r.Rescued,
        ["coinsCollected"] = r.CoinsCollected,
        ["aidKitsTaken"] = r.AidKitsTaken,
    };
}
