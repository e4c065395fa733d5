using Kavo.Engine;

namespace Kavo.Game;

/// <summary>A coin: worth ten while the pack was never completed and one afterwards, banked only when the level is passed.</summary>
public sealed class CoinController : CollectItemController
{
    /// <summary>The coin's outermost object.</summary>
    public GameObject? rootObject;

    public override void Collect()
    {
        base.Collect();
        var pack = GameManager.Instance?.CurrentLevelPackData;
        if (pack is not null)
        {
            GameData.Instance.AddCoin(pack.CoinLevelFactor(), false);
        }

        PickUpTally.Instance.CountCoin();
        PlayViews.Sound?.PlaySoundFx(PlaySounds.Coin, false);
    }

    /// <summary>For an animation that takes the coin away for good, so no restart brings it back.</summary>
    public void SetCollected() => Destroy(rootObject);
}
