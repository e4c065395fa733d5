using Kavo.Engine;

namespace Kavo.Game.Simulation;

/// <summary>
/// Plays the windowed game from a tap list, for screenshots and demonstrations: taps the loading screen's start
/// when the first level is ready, then presses the pedals at the listed times, counted in game seconds from that
/// start, and leads on from every stage-results window. The window calls <see cref="BeforeFrame"/> before each
/// engine frame, at the point where a headless run (<see cref="SimulationRun"/>) feeds its taps, and play starts
/// in the frame where a headless run's play starts (the first after the levels are built), so one tap list
/// lands on the same frames of play in both and ends in the same place.
/// </summary>
public sealed class ScriptedPlayer
{
    private readonly EngineHost _host;
    private readonly List<SimulatedTap> _taps;
    private TapPlayback? _playback;
    private LoadingScreen? _loadingScreen;

    private ScriptedPlayer(EngineHost host, List<SimulatedTap> taps)
    {
        _host = host;
        _taps = taps;
    }

    /// <summary>A player for <paramref name="host"/>; it acts only in <see cref="BeforeFrame"/>.</summary>
    public static ScriptedPlayer Start(EngineHost host, IEnumerable<SimulatedTap> taps)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(taps);
        return new ScriptedPlayer(host, taps.ToList());
    }

    /// <summary>True once the start has been tapped.</summary>
    public bool IsPlaying => _playback is not null;

    /// <summary>
    /// Called before the taps of every frame of play, from the frame the start is tapped in, with the playback's
    /// time and taps: where a pilot decides, at the point a headless flight's pilot decides before its run's frame.
    /// </summary>
    internal Action<IPlayControls>? BeforeTaps { get; set; }

    /// <summary>The taps pressed so far and the frames of play (0 = the frame the start was tapped before) they went into.</summary>
    public IReadOnlyList<PressedTap> Pressed => _playback?.Pressed ?? [];

    /// <summary>Taps the start or this frame's pedals; call it before every engine frame with the frame's time step.</summary>
    public void BeforeFrame(float frameSeconds)
    {
        if (_playback is null)
        {
            if (SceneJumpController.Current is not { IsLoaded: true } || !TapStart())
            {
                return;
            }

            _playback = new TapPlayback(_host);
            _playback.Schedule(_taps);
        }

        BeforeTaps?.Invoke(_playback);
        _playback.BeforeFrame(frameSeconds);
    }

    private bool TapStart()
    {
        // The loading screen lives for the whole run: find it once, not every frame.
        _loadingScreen ??= _host.FindFirstObjectOfType<LoadingScreen>(includeInactive: false);
        if (_loadingScreen is not null)
        {
            return _loadingScreen.TapStart();
        }

        // Without a loading screen there is nothing to dismiss but the preloader.
        var preloader = UIPreloaderController.Instance;
        if (preloader is not { CanStart: true })
        {
            return false;
        }

        preloader.ButtonStartClick();
        return true;
    }
}
