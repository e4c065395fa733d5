using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core.Ads;

/// <summary>The game's entry for rewarded adverts (a doubled stage reward, a skipped level).</summary>
public sealed class AdvertServiceRewarded : AdvertService, IRewardedAdverts
{
    public const string NO_INTERNET_TEXT = "NoInternet";

    public static AdvertServiceRewarded? Instance => CoreUtils.LookupSingleton<AdvertServiceRewarded>();

    protected override AdvertKind Kind => AdvertKind.Rewarded;

    protected override DateTime LastViewDateTime
    {
        get => Record.LastViewDateTimeRewarded;
        set => Record.LastViewDateTimeRewarded = value;
    }

    protected override void OnCreate()
    {
        CoreUtils.ClaimSingleton(this);
        PlayViews.RewardedAdverts = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(PlayViews.RewardedAdverts, this))
        {
            PlayViews.RewardedAdverts = null!;
        }
    }

    /// <summary>
    /// Shows a rewarded advert; <paramref name="rewardAction"/> hears the outcome in a later frame. With none ready the
    /// "NoInternet" dialog opens and the callback is not called. In the fallback modes a main network that turns out
    /// not ready calls back false before the fallback shows, so callers act only on true.
    /// </summary>
    public void ShowRewardedAdvert(Action<bool> rewardAction, bool skipShowDelay)
    {
        if (!AdvertIsReady(skipShowDelay))
        {
            ShowModalWindowCheckInternet();
            return;
        }

        ShowOnNetworks(network => network.ShowRewardedAdvert(rewardAction));
    }

    public void ShowModalWindowCheckInternet() => UIDialogController.Instance?.OpenKeyed(NO_INTERNET_TEXT, false, null, null);

    public void TestRewardedAdvert()
        => ShowRewardedAdvert(static result => Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "======> Reward result = {0}", result ? "True" : "False")), true);
}
