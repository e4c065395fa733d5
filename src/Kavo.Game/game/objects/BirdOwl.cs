using Kavo.Game;

/// <summary>A owl that swoops off when the ship comes near.</summary>
public sealed class BirdOwl : Bird
{
    public override void StartAnimation() => PlayCommonFlight(HazardSounds.Owl);

    public override void ResetAnimation() => animator?.SetTrigger(ANIMATION_IDLE_TRIGGER);
}
