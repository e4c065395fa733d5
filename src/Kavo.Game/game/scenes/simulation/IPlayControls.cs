namespace Kavo.Game.Simulation;

/// <summary>
/// What a pilot needs of the play it steers: how long play has run, in game seconds, and a pedal tap into the next
/// frame. A headless run (<see cref="SimulationRun"/>) and the window's tap playback both offer it, so one pilot
/// flies either the same way.
/// </summary>
public interface IPlayControls
{
    /// <summary>Seconds of game time since play began.</summary>
    float Elapsed { get; }

    /// <summary>A tap of <paramref name="pedal"/> in the next frame of play.</summary>
    void TapNow(UIShipPedal.PedalType pedal);
}
