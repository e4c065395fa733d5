namespace Kavo.Game.Simulation;

/// <summary>
/// How a person's hands differ from the autopilot's: a reaction delay between deciding and tapping (drawn once per
/// run around <see cref="ReactionSeconds"/>), a timing error on every tap (up to <see cref="JitterSeconds"/> either
/// way), and sight of no more of the level than the screen shows above the ship.
/// </summary>
public sealed record HumanModel(float ReactionSeconds = 0.2f, float ReactionSpread = 0.05f, float JitterSeconds = 0.04f, float SightAbove = HumanModel.ScreenAbove)
{
    /// <summary>How much of the level the window's screen shows above the ship (the camera keeps the ship low in its 10 units).</summary>
    public const float ScreenAbove = 6.5f;
}

/// <summary>
/// The pilot's taps as a person's hands make them: each tap lands a reaction delay after the pilot decided it, plus
/// a timing error; the delay is drawn once per run and the errors tap by tap, from <paramref name="seed"/>, so a run
/// is the same for the same seed.
/// </summary>
public sealed class HumanControls : IPlayControls
{
    private readonly IPlayControls _hands;
    private readonly HumanModel _model;
    private readonly Random _random;
    private readonly List<(float At, UIShipPedal.PedalType Pedal)> _pending = new();

    public HumanControls(IPlayControls hands, HumanModel model, int seed)
    {
        ArgumentNullException.ThrowIfNull(hands);
        ArgumentNullException.ThrowIfNull(model);
        _hands = hands;
        _model = model;
        _random = new Random(seed);
        Reaction = MathF.Max(0.05f, model.ReactionSeconds + (Spread() * model.ReactionSpread));
    }

    /// <summary>This run's reaction delay, seconds.</summary>
    public float Reaction { get; }

    public float Elapsed => _hands.Elapsed;

    /// <summary>Queues the tap for when the hands make it.</summary>
    public void TapNow(UIShipPedal.PedalType pedal)
        => _pending.Add((_hands.Elapsed + MathF.Max(0f, Reaction + (Spread() * _model.JitterSeconds)), pedal));

    /// <summary>Makes the taps that are due by the next frame; call it before each frame, after the pilot has decided.</summary>
    public void BeforeFrame()
    {
        var now = _hands.Elapsed;
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].At <= now + (SimulationRun.FrameSeconds / 2))
            {
                _hands.TapNow(_pending[i].Pedal);
            }
        }

        _pending.RemoveAll(p => p.At <= now + (SimulationRun.FrameSeconds / 2));
    }

    /// <summary>A crash takes the ship back to the level's start: taps still on their way are dropped.</summary>
    public void Drop() => _pending.Clear();

    // Uniform in -1..1.
    private float Spread() => (float)((_random.NextDouble() * 2) - 1);
}
