using System.Numerics;
using Kavo.Game;

/// <summary>A bat: it drops off its perch upside down, crosses to the other side and swoops off from there.</summary>
public sealed class BirdBat : Bird
{
    public override void StartAnimation()
    {
        var (x0, y0, s) = FlightStart();
        PlayFlight(
            HazardSounds.Bat,
            new FlightPhase(0.35f, new Vector2(-x0, y0), 1.5f, 180f),
            new FlightPhase(0.5f, new Vector2(3f * s, y0 - 7f), 3f, 180f - 30f * s),
            new FlightPhase(0.5f, new Vector2(-3f * s, y0 + 7f), 6f, 180f + 30f * s));
    }

    public override void ResetAnimation() => animator?.SetTrigger(ANIMATION_IDLE_TRIGGER);
}
