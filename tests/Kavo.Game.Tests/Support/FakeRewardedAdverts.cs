using Kavo.Game;

namespace Kavo.Game.Tests.Support;

/// <summary>Rewarded adverts under the test's control: whether one is ready, whether it earns, the pause left.</summary>
public sealed class FakeRewardedAdverts : IRewardedAdverts
{
    public bool Ready { get; set; } = true;

    public bool Earns { get; set; } = true;

    public double Delay { get; set; }

    public int Shown { get; private set; }

    public bool AdvertIsReady(bool skipShowDelay) => Ready;

    public void ShowRewardedAdvert(Action<bool> rewardAction, bool skipShowDelay)
    {
        Shown++;
        rewardAction(Ready && Earns);
    }

    public bool CheckIntervalDelay(out double delay)
    {
        delay = Delay;
        return Delay <= 0d;
    }
}
