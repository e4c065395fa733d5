using Kavo.Game;

/// <summary>A toucan that swoops off when the ship comes near.</summary>
public sealed class BirdToucan : Bird
{
    public override void StartAnimation() => PlayCommonFlight(HazardSounds.Toucan);

    public override void ResetAnimation() => animator?.SetTrigger(ANIMATION_IDLE_TRIGGER);
}
