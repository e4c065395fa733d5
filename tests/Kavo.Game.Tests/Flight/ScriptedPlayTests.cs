using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.Game.Tests.Flight;

/// <summary>One tap list plays the same in the window (<see cref="ScriptedPlayer"/>) as headless (<see cref="SimulationRun"/>).</summary>
public sealed class ScriptedPlayTests
{
    /// <summary>Seven taps that thread both ledge gaps of the first canyon level and climb out of it.</summary>
    private const string FirstLevelTaps = "L@0,R@0.75,R@1.5833,L@2.4,L@3.2167,R@4.0333,R@4.85";

    private const int PlayFrames = 320;

    [Theory]
    [InlineData(FirstLevelTaps)]
    // Taps on, just before and just after frame boundaries, and two taps closer than a finger can lift.
    [InlineData("R@0.0166,L@0.0167,R@0.5,R@0.5083,L@1.2499,L@1.2501")]
    public void Window_and_headless_press_every_tap_on_the_same_frame_of_play_and_end_in_the_same_place(string taps)
    {
        var list = TapList.Parse(taps);
        using var headless = new GameSession();
        var run = new SimulationRun(headless.Host);
        run.Schedule(list);
        run.Advance(PlayFrames);

        using var window = GameSession.InTheWindowsOrder(list);
        StartPlay(window);
        for (var i = 1; i < PlayFrames; i++)
        {
            window.WindowFrame();
        }

        Assert.Equal(list.Count, run.Pressed.Count);
        Assert.Equal(run.Pressed, window.Player!.Pressed);
        Assert.Equal(EndState(headless), EndState(window));
    }

    [Fact]
    public void The_recorded_first_level_run_completes_canyon_1_1_in_the_window()
    {
        using var window = GameSession.InTheWindowsOrder(TapList.Parse(FirstLevelTaps));
        StartPlay(window);
        for (var i = 1; i < PlayFrames; i++)
        {
            window.WindowFrame();
        }

        Assert.Equal("Canyon 1-2", window.Runner.curLevelController!.Name);
        Assert.Equal((0, 3, 5), (window.Runner.starshipController!.hasCrash ? 1 : 0, window.Runner.starshipController.hp, window.Runner.LevelPackStarCounter));
        Assert.False(LoadingScreenShown(window));
    }

    [Fact]
    public void Taps_count_from_the_start_tap_and_wait_until_the_first_level_is_ready()
    {
        using var window = GameSession.InTheWindowsOrder(TapList.Parse("L@0"));
        var ship = () => SceneJumpController.Current?.starshipController;
        while (!window.Player!.IsPlaying)
        {
            Assert.Empty(window.Player.Pressed);
            Assert.True(ship() is null || ship()!.forceIntervalTmp == 0f, "a pedal fired behind the loading screen");
            window.WindowFrame();
        }

        // The start and the first tap went into the same frame, and the hidden screen did not swallow the touch.
        Assert.Equal([new PressedTap(new SimulatedTap(UIShipPedal.PedalType.Left, 0f), 0)], window.Player.Pressed);
        Assert.True(ship()!.forceIntervalTmp > 0f, "the first tap did not fire its pedal");
        Assert.False(LoadingScreenShown(window));
    }

    [Fact]
    public void Two_runs_of_one_tap_list_burn_identical_thrust_flames()
    {
        Particle[] Flames(int? seed)
        {
            using var session = new GameSession(seed);
            SimulationRun.Run(session.Host, 20, TapList.Parse(FirstLevelTaps));
            var ship = session.Runner.starshipController!;
            return [.. ship.leftFlame!.Particles, .. ship.rightFlame!.Particles];
        }

        var first = Flames(seed: null);
        Assert.NotEmpty(first);
        Assert.Equal(first, Flames(seed: null));
        Assert.NotEqual(first, Flames(seed: 99));
    }

    /// <summary>Runs window frames up to and including the one the start is tapped before.</summary>
    private static void StartPlay(GameSession window)
    {
        var loadedAfterFrame = -1;
        var frame = 0;
        for (; frame < 200 && !window.Player!.IsPlaying; frame++)
        {
            window.WindowFrame();
            if (loadedAfterFrame < 0 && window.Runner is { IsLoaded: true })
            {
                loadedAfterFrame = frame;
            }
        }

        Assert.True(window.Player!.IsPlaying, "the scripted player never tapped the start");

        // Headless play starts with the first frame after the levels are built; so does the window's.
        Assert.Equal(loadedAfterFrame + 1, frame - 1);
    }

    private static bool LoadingScreenShown(GameSession session) => session.Host.FindFirstObjectOfType<LoadingScreen>()!.IsShown;

    private static string EndState(GameSession session)
    {
        // The game's lookups follow the current engine; two sessions live in one test here.
        using var scope = session.Host.Enter();
        var runner = session.Runner;
        var ship = runner.starshipController!;
        var p = ship.Transform.Position;

        // Positions compared bit for bit: a replay is either the same run or a different one.
        return $"{runner.curLevelController?.Name} ship ({p.X:R}, {p.Y:R}) hp {ship.hp} crash {ship.hasCrash} stars {runner.LevelPackStarCounter} coins {GameData.Instance.Coin}";
    }
}
