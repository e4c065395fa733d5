using System.Diagnostics;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Engine.Desktop;
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.App.Autopilot;

/// <summary>How one autopilot flight went: its levels, whether it ended stuck, and the frames and game time it took.</summary>
/// <remarks><see cref="FlyingSeconds"/> is the wall time of the flight alone, without booting the game and entering the start.</remarks>
internal sealed record PilotOutcome(PlayStart Start, string StartLevel, IReadOnlyList<FlightRecorder.LevelFlight> Levels, bool Stuck, int Frames, float Seconds, string? Error = null, double FlyingSeconds = 0)
{
    /// <summary>A flight that failed before its first level was recorded: the level never came into play, or could not be planned.</summary>
    public static PilotOutcome Failed(PlayStart start, string startLevel, string error) => new(start, startLevel, [], Stuck: true, 0, 0, error);

    /// <summary>The reaction delay of a human pilot's run; 0 for the autopilot.</summary>
    public float Reaction { get; init; }
}

/// <summary>
/// One game booted headless for the autopilot on a throwaway data folder of its own (preferences in memory, no
/// log file), moved to a start and flown. The player's data folder is never read or written here, so flights run
/// beside a game in play, and several run at once, each on its own engine on its own thread.
/// </summary>
internal static class PilotGame
{
    // Every flight starts at the same wall-clock moment, so the hazards that keep time by it act the same on each run.
    private static readonly DateTime StartUtc = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Boots a game, enters <paramref name="start"/> and flies <paramref name="levels"/> levels from it, with the hazards
    /// at <paramref name="phase"/> of their cycles and, given a <paramref name="human"/> model, a person's hands.
    /// </summary>
    public static PilotOutcome Fly(ContentCatalogue catalogue, PlayStart start, int levels, float levelSeconds, HazardPhase? phase = null, HumanModel? human = null, int humanSeed = 0)
    {
        var startLevel = StartLevel(catalogue, start);
        var folder = Directory.CreateTempSubdirectory("starlift-autopilot-");
        try
        {
            using var host = new EngineHost(new EngineOptions
            {
                Paths = new AppPaths(folder.FullName, catalogue.ContentFolder),
                Preferences = new MemoryPreferenceStore(),
                Clock = new SystemClock(),
            });
            host.Clock = new FrameClock(StartUtc, host.Time);
            // The window's default shape: the camera and what counts as in view are the player's.
            host.Screen.SetSize(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
            GameServices.Compose(host, GameWiring.Desktop());
            LocationSceneBuilder.Install(host, catalogue);
            var settings = GameSettings.Load(host.Paths);
            GameBoot.Install(host, settings, GameBoot.CreateRemoteSettingsService(host, settings));
            for (var frame = 0; frame < PlayStart.ReadyFrameLimit && SceneJumpController.Current is not { IsLoaded: true }; frame++)
            {
                host.Tick(SimulationRun.FrameSeconds);
            }

            // As a build without an advertising network runs: after a crash no wait notice holds the pedals.
            PlayViews.Interstitials = null;
            PlayViews.RewardedAdverts = NoRewardedAdverts.Instance;
            if (!start.Enter(host, catalogue, phase))
            {
                return PilotOutcome.Failed(start, startLevel, $"{start} was not in play after {PlayStart.ReadyFrameLimit} frames; the log names the content errors.");
            }

            var flight = new AutopilotFlight(host, catalogue) { LevelSeconds = levelSeconds, Phase = phase, Human = human, HumanSeed = humanSeed };
            var flying = Stopwatch.StartNew();
            flight.Fly(levels);
            flying.Stop();
            host.Quit();
            return new PilotOutcome(start, startLevel, flight.Levels, flight.Stuck, flight.Frames, flight.Seconds, FlyingSeconds: flying.Elapsed.TotalSeconds) { Reaction = flight.Reaction };
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A level the pilot cannot plan (no way up in its layout) fails alone; the other flights go on.
            return PilotOutcome.Failed(start, startLevel, e.Message);
        }
        finally
        {
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }

    /// <summary>The id of the level a flight from <paramref name="start"/> begins on, or the start itself where the content has no such level.</summary>
    public static string StartLevel(ContentCatalogue catalogue, PlayStart start) => start.Find(catalogue).Level?.Id ?? start.ToString();

    /// <summary>Where the data folder's saved progress stands (read only; a missing or unreadable save gives the first level).</summary>
    public static PlayStart SavedStart(string dataFolder)
    {
        if (!Directory.Exists(dataFolder))
        {
            return new PlayStart(LocationId.GrandCanyon, 0, 0);
        }

        var prefs = new JsonFilePreferenceStore(Path.Combine(dataFolder, JsonFilePreferenceStore.FileName), readOnly: true);
        return PlayStart.Of(GameData.ReadStored(dataFolder, prefs, out _));
    }

    /// <summary>The process's log goes to standard error, errors only: flights have no log file of their own.</summary>
    public static void LogErrorsOnly()
    {
        Log.ClearSinks();
        Log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
    }
}
