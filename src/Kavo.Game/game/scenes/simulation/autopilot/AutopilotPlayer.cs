using Kavo.Engine;

namespace Kavo.Game.Simulation;

/// <summary>
/// Flies the windowed game with the autopilot: a <see cref="ScriptedPlayer"/> with no taps of its own taps the
/// loading screen's start and leads on from every stage-results window (declining the rate question), and before
/// each frame the pilot of the location in play steers through the player's playback, as a headless flight steers
/// through its run. While a shown advert stands the game still the pilot waits; the player closes the advert once
/// it has run to its end.
/// </summary>
public sealed class AutopilotPlayer
{
    private readonly EngineHost _host;
    private readonly ScriptedPlayer _player;
    private readonly Func<ContentCatalogue> _catalogue;
    private LocationPilots? _pilots;
    private ProgressCounter? _progress;

    private AutopilotPlayer(EngineHost host, Func<ContentCatalogue> catalogue)
    {
        _host = host;
        _catalogue = catalogue;
        _player = ScriptedPlayer.Start(host, []);
        _player.BeforeTaps = Steer;
    }

    /// <summary>
    /// A pilot for <paramref name="host"/>; it acts only in <see cref="BeforeFrame"/>. The content it plans the levels
    /// from is asked for once play has started, so a window may still be reading it when the pilot is made.
    /// </summary>
    public static AutopilotPlayer Start(EngineHost host, Func<ContentCatalogue> catalogue)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(catalogue);
        return new AutopilotPlayer(host, catalogue);
    }

    /// <summary>True once the start has been tapped.</summary>
    public bool IsPlaying => _player.IsPlaying;

    /// <summary>The taps pressed so far and the frames of play they went into.</summary>
    public IReadOnlyList<PressedTap> Pressed => _player.Pressed;

    /// <summary>Steers and taps for this frame; call it before every engine frame with the frame's time step.</summary>
    public void BeforeFrame(float frameSeconds)
    {
        // What the frame before did: levels completed, crashes.
        _progress?.Observe();
        _player.BeforeFrame(frameSeconds);
        if (_progress is null && _player.IsPlaying)
        {
            _progress = new ProgressCounter(HazardHits.For(GameContext.For(_host)));
        }
    }

    private void Steer(IPlayControls controls)
    {
        _pilots ??= new LocationPilots(_catalogue(), controls);
        _pilots.InPlay()?.Steer();
    }

    /// <summary>Where play has got to since the start was tapped; none before.</summary>
    public SimulationResult? Result()
    {
        _progress?.Observe();
        return _progress?.Result();
    }
}
