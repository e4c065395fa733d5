using Kavo.Engine;

namespace Kavo.Game;

/// <summary>A sharp rock: it chips the canopy and sheds stone splinters; the hull may lean on it.</summary>
public sealed class RockEnemy : Enemy
{
    public Template? stonesAnimationPrefab;

    public override void InitDamageElements() => damageElements = [.. GlassOnly];

    public override void RunDamageAnimation(StarshipContact collision) => ReactWithEffect(stonesAnimationPrefab, collision, HazardSounds.HittingStone);
}
