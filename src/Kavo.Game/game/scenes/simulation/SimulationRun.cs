using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game.Simulation;

/// <summary>
/// Plays a booted game headless, pressing the pedals at recorded times the way a finger does (a touch that
/// begins on the pedal and ends in the next frame), and reports where play got to.
/// </summary>
public sealed class SimulationRun : IPlayControls
{
    public const float FrameSeconds = 1f / 60f;

    private readonly EngineHost _host;
    private readonly TapPlayback _taps;
    private readonly ProgressCounter _counter;

    /// <summary>Play starts with the next frame of <paramref name="host"/>.</summary>
    public SimulationRun(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _taps = new TapPlayback(host);
        _counter = new ProgressCounter(HazardHits.For(GameContext.For(host)));
    }

    /// <summary>Seconds of game time since this run began.</summary>
    public float Elapsed => _taps.Elapsed;

    /// <summary>The taps pressed so far and the frames of play they went into.</summary>
    public IReadOnlyList<PressedTap> Pressed => _taps.Pressed;

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s with the recorded taps and reports the outcome.</summary>
    public static SimulationResult Run(EngineHost host, int frames, IReadOnlyList<SimulatedTap> taps)
    {
        ArgumentNullException.ThrowIfNull(taps);
        var run = new SimulationRun(host);
        run.Schedule(taps);
        run.Advance(frames);
        return run.Result();
    }

    /// <summary>Adds taps, with times counted from the start of this run.</summary>
    public void Schedule(IEnumerable<SimulatedTap> taps) => _taps.Schedule(taps);

    /// <summary>A tap in the next frame.</summary>
    public void TapNow(UIShipPedal.PedalType pedal) => _taps.TapNow(pedal);

    public void Advance(int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            _taps.BeforeFrame(FrameSeconds);
            _host.Tick(FrameSeconds);
            _counter.Observe();
        }
    }

    public SimulationResult Result() => _counter.Result();
}
