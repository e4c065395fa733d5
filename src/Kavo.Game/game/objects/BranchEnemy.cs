using Kavo.Engine;

namespace Kavo.Game;

/// <summary>A branch: it scratches the canopy and scatters chips; the hull may lean on it.</summary>
public sealed class BranchEnemy : Enemy
{
    public Template? branchesAnimationPrefab;

    public override void InitDamageElements() => damageElements = [.. GlassOnly];

    public override void RunDamageAnimation(StarshipContact collision) => ReactWithEffect(branchesAnimationPrefab, collision, HazardSounds.HittingBranch);
}
