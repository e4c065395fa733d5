namespace Kavo.Game;

/// <summary>Rewarded adverts as the windows use them: a stage reward doubled, a level skipped.</summary>
public interface IRewardedAdverts
{
    /// <summary>Whether an advert can be shown now (with <paramref name="skipShowDelay"/>, regardless of the pause between adverts).</summary>
    bool AdvertIsReady(bool skipShowDelay);

    /// <summary>Shows an advert; <paramref name="rewardAction"/> later receives whether the reward was earned.</summary>
    void ShowRewardedAdvert(Action<bool> rewardAction, bool skipShowDelay);

    /// <summary>True once the pause between adverts has passed (<paramref name="delay"/> 0); else false with the seconds still to wait.</summary>
    bool CheckIntervalDelay(out double delay);
}

/// <summary>The stand-in while no advertising service is registered: no advert is ever ready and none earns a reward.</summary>
public sealed class NoRewardedAdverts : IRewardedAdverts
{
    public static readonly NoRewardedAdverts Instance = new();

    private NoRewardedAdverts()
    {
    }

    public bool AdvertIsReady(bool skipShowDelay) => false;

    public void ShowRewardedAdvert(Action<bool> rewardAction, bool skipShowDelay) => rewardAction(false);

    public bool CheckIntervalDelay(out double delay)
    {
        delay = 0d;
        return true;
    }
}
