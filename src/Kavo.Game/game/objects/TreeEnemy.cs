using Kavo.Engine;

namespace Kavo.Game;

/// <summary>A tree: it cracks the canopy and sheds slivers; the hull may lean on it.</summary>
public sealed class TreeEnemy : Enemy
{
    public Template? sliversAnimationPrefab;

    public override void InitDamageElements() => damageElements = [.. GlassOnly];

    public override void RunDamageAnimation(StarshipContact collision) => ReactWithEffect(sliversAnimationPrefab, collision, HazardSounds.HittingTree);
}
