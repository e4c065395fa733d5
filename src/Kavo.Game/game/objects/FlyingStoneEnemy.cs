using Kavo.Engine;

namespace Kavo.Game;

/// <summary>One of the stones a bear throws: a hit makes the whole throw vanish and leaves stone splinters.</summary>
public sealed class FlyingStoneEnemy : Enemy
{
    /// <summary>The bear that threw it; may be absent, and the splinters show all the same.</summary>
    public BearController? bearController;

    public Template? stonesAnimationPrefab;

    public override void InitDamageElements() => damageElements = [.. GlassAndHull];

    public override void RunDamageAnimation(StarshipContact collision)
    {
        if (!CanShowEffect(stonesAnimationPrefab, collision))
        {
            return;
        }

        bearController?.HideFlyingStones();
        ShowEffect(stonesAnimationPrefab!, collision, HazardSounds.HittingStone);
    }
}
