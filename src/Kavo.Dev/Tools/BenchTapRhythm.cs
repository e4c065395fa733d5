using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.App.Tools;

/// <summary>
/// The frame benchmarks' player: alternate taps every 0.45 s keep the ship climbing, so levels are built, passed
/// and removed as in play.
/// </summary>
internal sealed class BenchTapRhythm
{
    private static readonly int TapEvery = (int)(0.45f / SimulationRun.FrameSeconds);
    private int _frame;

    /// <summary>Counts one frame of play and taps a pedal when its turn has come.</summary>
    public void Frame(SceneJumpController runner)
    {
        if (_frame++ % TapEvery == 0)
        {
            runner.starshipController?.Move(_frame / TapEvery % 2 == 0 ? -1 : 1);
        }
    }
}
