using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Builds the windows that live for the whole run (the shop, the message dialog, the advert wait notice, the
/// no-connection notice and the rate window) under the manager's persistent holder, closed, and hands them to the manager.
/// </summary>
public static class StartWindows
{
    public static void Build(EngineHost host, UIManager manager)
    {
        var holder = manager.Transform;
        manager.shopController = ShopBuilder.Build(host, holder);
        manager.dialogController = DialogWindowsBuilder.BuildDialog(host, holder);
        manager.adPreloaderController = DialogWindowsBuilder.BuildAdPreloader(host, holder);
        manager.networkController = DialogWindowsBuilder.BuildNetworkNotice(host, holder);
        manager.rateAppController = UIRateAppBuilder.Build(host, holder);
    }
}
