using Kavo.Core.Ads;
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.Game.Tests.Flight;

/// <summary>
/// The autopilot flies the window (<see cref="AutopilotPlayer"/>, <c>starlift --autopilot</c>) through the tap
/// playback, started as the window starts it, as it flies a headless run.
/// </summary>
public sealed class WindowAutopilotTests : IDisposable
{
    // The first canyon level and the start of the second.
    private const int PlayFrames = 15 * 60;

    private readonly GameSession _window = GameSession.FlownByTheAutopilotInTheWindowsOrder();

    public void Dispose() => _window.Dispose();

    [Fact]
    public void The_window_s_pilot_taps_the_start_and_flies_the_first_level_as_the_headless_pilot_does()
    {
        SimulationResult headless;
        int headlessTaps;
        string[] headlessErrors;
        using (var session = new GameSession())
        {
            var run = new SimulationRun(session.Host);
            new Autopilot(run, session.Catalogue.GetLocation(LocationId.GrandCanyon)!).Fly(PlayFrames, _ => false);
            (headless, headlessTaps, headlessErrors) = (run.Result(), run.Pressed.Count, Errors(session));
        }

        StartPlay();
        Fly(PlayFrames - 1);

        // The window's physics steps fall on its frames a little differently from a headless run's, so an adaptive
        // pilot's taps may move by a frame; the flight must come out the same all the same.
        var pilot = _window.Pilot!;
        var result = pilot.Result()!;
        Assert.True(result.LevelsCompleted >= 1, $"the window's pilot did not complete the first level: {result}");
        Assert.Equal((headless.LevelsCompleted, headless.Crashes, headless.Hits), (result.LevelsCompleted, result.Crashes, result.Hits));
        Assert.InRange(pilot.Pressed.Count, headlessTaps - 2, headlessTaps + 2);
        Assert.Equal(headlessErrors, Errors(_window));
    }

    [Fact]
    public void The_pilot_waits_while_an_advert_stands_the_game_still_and_flies_on_once_it_has_closed()
    {
        // An advert up before play starts: the ship rests on its gates, where the pilot's first decision is a tap.
        var host = _window.Host;
        var asked = false;
        for (var frame = 0; frame < 20 * 60 && AdvertOverlay.Instance is not { IsPlaying: true }; frame++)
        {
            host.Tick(SimulationRun.FrameSeconds);
            asked = asked || AdvertServiceInterstitial.Instance?.ShowInterstitialAdvert(skipShowDelay: true) == true;
        }

        Assert.True(AdvertOverlay.Instance is { IsPlaying: true }, "no interstitial came on the screen within 20 s");
        StartPlay();
        var pilot = _window.Pilot!;
        var ship = _window.Runner.starshipController!;
        var at = ship.Body!.Position;
        var frames = 0;
        while (AdvertOverlay.Instance is { IsPlaying: true } && frames++ < 60 * 60)
        {
            Assert.Empty(pilot.Pressed);
            Assert.Equal(at, ship.Body.Position);
            _window.WindowFrame();
        }

        Assert.False(AdvertOverlay.Instance!.IsPlaying, "the pilot's player did not close the advert once it had run to its end");
        Assert.True(frames > 60, $"the advert closed after only {frames} frames");
        for (var frame = 0; frame < 20 * 60 && pilot.Result()!.LevelsCompleted == 0; frame++)
        {
            _window.WindowFrame();
        }

        Assert.NotEmpty(pilot.Pressed);
        Assert.True(pilot.Result()!.LevelsCompleted >= 1, $"the pilot did not fly on through the first level after the advert: {pilot.Result()}");
    }

    // A test session has no remote settings service, which the game reports; the window's pilot adds nothing to that.
    private static string[] Errors(GameSession session)
        => session.LogLines.Lines.Where(l => l.Level == Kavo.Engine.LogLevel.Error).Select(l => l.Message).Distinct().ToArray();

    /// <summary>Runs window frames up to and including the one the start is tapped before.</summary>
    private void StartPlay()
    {
        for (var frame = 0; frame < 200 && !_window.Pilot!.IsPlaying; frame++)
        {
            _window.WindowFrame();
        }

        Assert.True(_window.Pilot!.IsPlaying, "the autopilot never tapped the start");
    }

    private void Fly(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _window.WindowFrame();
        }
    }
}
