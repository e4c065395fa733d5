namespace Kavo.Game.Simulation;

/// <summary>
/// Puts the hazards that keep their own rhythm (bears' throws, guillotines' strikes) at another point of their cycle
/// when the ship meets them, as a player arriving sooner or later does: a hazard that comes into sight for the first
/// time acts <see cref="Fraction"/> of its cycle later than it would. A fraction of 0 leaves play as it is.
/// </summary>
/// <remarks>Call <see cref="Apply"/> before each frame; it changes only hazards that have not acted yet.</remarks>
public sealed class HazardPhase
{
    public HazardPhase(float fraction)
    {
        if (fraction is < 0f or >= 1f)
        {
            throw new ArgumentOutOfRangeException(nameof(fraction), fraction, "a phase offset is a share of the cycle, from 0 up to (not including) 1");
        }

        Fraction = fraction;
    }

    public float Fraction { get; }

    public override string ToString() => FormattableString.Invariant($"phase {Fraction:0.0#}");

    public void Apply()
    {
        if (Fraction == 0f || SceneJumpController.Current?.curLevelController is not { } level)
        {
            return;
        }

        var host = level.Host;
        foreach (var bear in level.GameObject.GetComponentsInChildren<BearController>())
        {
            if (bear.lastAnimationTime == DateTime.MinValue && WallClockCycle.IsVisible(host, bear.boxCollider))
            {
                bear.lastAnimationTime = Delayed(host.Clock.Now, bear.interval, bear.interval);
            }
        }

        foreach (var guillotine in level.GameObject.GetComponentsInChildren<GuillotineController>())
        {
            if (guillotine.lastAnimationTime == DateTime.MinValue && WallClockCycle.IsVisible(host, guillotine.boxCollider))
            {
                // A strike closes and opens again before the next can start: the cycle is the longer of the two.
                var cycle = MathF.Max(guillotine.interval, 2 * guillotine.speed);
                guillotine.lastAnimationTime = Delayed(host.Clock.Now, guillotine.interval, cycle);
            }
        }
    }

    // The hazard acts once the clock passes the last start by its interval: a start that long ago, less the delay.
    private DateTime Delayed(DateTime now, float interval, float cycle) => now.AddSeconds((Fraction * cycle) - interval);
}
