namespace Kavo.Game;

/// <summary>A bee hive: a touch anywhere on the ship shakes it and lets the bees out.</summary>
public sealed class HiveEnemy : Enemy
{
    public const string DAMAGE_ANIMATION_TRIGGER_NAME = "Collision";

    public override void InitDamageElements() => damageElements = [.. GlassAndHull];

    public override void RunDamageAnimation(StarshipContact collision) => ReactWithTrigger(DAMAGE_ANIMATION_TRIGGER_NAME, HazardSounds.Hive);

    /// <summary>The buzz of the bees; the hive's own animation calls it when they swarm out.</summary>
    public void PlaySoundBee() => PlayViews.Sound?.PlaySoundFx(HazardSounds.Bee, false);
}
