namespace Kavo.Game;

/// <summary>The bear's body: bumping into it hurts canopy and hull, with no effect of its own.</summary>
public sealed class BearEnemy : Enemy
{
    public override void InitDamageElements() => damageElements = [.. GlassAndHull];

    public override void RunDamageAnimation(StarshipContact collision) => HitFeedback(HazardSounds.HittingGlass);
}
