using Kavo.Engine;

namespace Kavo.Game;

/// <summary>A cactus: its needles hurt canopy and hull alike.</summary>
public sealed class CactusEnemy : Enemy
{
    public Template? cactusAnimationPrefab;

    public override void InitDamageElements() => damageElements = [.. GlassAndHull];

    public override void RunDamageAnimation(StarshipContact collision) => ReactWithEffect(cactusAnimationPrefab, collision, HazardSounds.HittingBranch);
}
