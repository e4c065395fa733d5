using Kavo.Engine;

namespace Kavo.Core.Server;

/// <summary>
/// On the start scene's persistent holder: sends what an earlier run left unsent once the game has started, and
/// gives requests under way a short while to finish when the game quits.
/// </summary>
public sealed class ServerDelivery : Component
{
    protected override void OnStart() => ServerApi.Instance.SendKept();

    protected override void OnAppQuit() => ServerApi.Instance.DeliverBeforeQuit(ServerApi.QuitWait);
}
