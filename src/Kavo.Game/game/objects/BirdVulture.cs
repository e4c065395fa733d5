using Kavo.Game;

/// <summary>A vulture that swoops off when the ship comes near.</summary>
public sealed class BirdVulture : Bird
{
    public override void StartAnimation() => PlayCommonFlight(HazardSounds.Vulture);

    public override void ResetAnimation() => animator?.SetTrigger(ANIMATION_IDLE_TRIGGER);
}
