namespace Kavo.Game;

/// <summary>An aid kit: gives the ship that touched it hit points back, with no upper limit.</summary>
public sealed class AidKitController : CollectItemController
{
    public const int DEFAULT_HP = 1;

    public int hp = DEFAULT_HP;

    public override void Collect()
    {
        base.Collect();
        starshipController?.AddHP(hp);
        PickUpTally.Instance.CountAidKit();
        PlayViews.Sound?.PlaySoundFx(PlaySounds.AidKit, false);
    }
}
