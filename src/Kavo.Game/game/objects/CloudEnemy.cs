namespace Kavo.Game;

/// <summary>A storm cloud: a touch anywhere on the ship sets off its lightning.</summary>
public sealed class CloudEnemy : Enemy
{
    public const string DAMAGE_ANIMATION_TRIGGER_NAME = "Storm";

    public override void InitDamageElements() => damageElements = [.. GlassAndHull];

    public override void RunDamageAnimation(StarshipContact collision) => ReactWithTrigger(DAMAGE_ANIMATION_TRIGGER_NAME, HazardSounds.Lightning);
}
