/*
 * Checks the debug buttons that send the save to the server and fetch one from remote config.
 * Build makes two inactive buttons and a controller; the build type must be chosen and GameData
 * loaded before it, because the controller decides as it is created whether to show the buttons or
 * remove everything.
 */
using Kavo.Core;
using Kavo.Core.Server;
using Kavo.Engine;
using Kavo.Game.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Kavo.Game.Tests.Progress;

public sealed class DebugSaveControllerTests : GameTestBase
{
    private readonly RecordingServerTransport _server;

    public DebugSaveControllerTests() => _server = UseGameServer();

    private (DebugSaveController Controller, GameObject Send, GameObject Get) Build()
    {
        var send = new GameObject(Host, "send");
        send.SetActive(false);
        send.AddComponent<Button>();
        var get = new GameObject(Host, "get");
        get.SetActive(false);
        get.AddComponent<Button>();
        var holder = new GameObject(Host, "debug");
        DebugSaveController controller;
        // Creation waits until this block ends, so the controller already has both buttons when it
        // starts.
        using (Host.DeferCreation())
        {
            controller = holder.AddComponent<DebugSaveController>();
            controller.sendSaveButton = send;
            controller.getSaveButton = get;
        }

        return (controller, send, get);
    }

    [Fact]
    public void In_a_release_build_the_buttons_and_the_controller_are_removed()
    {
        UseBuild(EBuildType.Release);
        GameData.Load();

        var (controller, send, get) = Build();
        // Destroyed objects are cleared at the flush, so their state is read after it.
        Host.FlushDestroyed();

        Assert.False(controller.IsAlive || send.IsAlive || get.IsAlive);
        // Calling the removed controller directly must still send nothing.
        controller.SendSave();
        Assert.Empty(_server.FieldsSentTo(ServerApi.ERROR_NAME_PHP));
    }

    [Fact]
    public void In_a_debug_build_send_uploads_the_save_and_get_loads_the_remote_one()
    {
        UseBuild(EBuildType.Debug);
        GameData.Load();
        var (_, send, get) = Build();
        Assert.True(send.ActiveSelf && get.ActiveSelf);

        send.GetComponent<Button>()!.Press();
        // The save travels as the message of an error report, marked with code 9999.
        var report = Assert.Single(_server.FieldsSentTo(ServerApi.ERROR_NAME_PHP));
        Assert.Equal(("DebugSaveController", "SendSave", "9999"), ((string?)report["ClassName"], (string?)report["MethodName"], (string?)report["ErrorCode"]));
        Assert.Equal(Prefs.GetString(GameData.GAME_DATA_PREFS_KEY), (string?)report["Message"]);

        // This text holds 10 coins. The 50 added next make 60, so a return to 10 proves that the
        // downloaded save replaced the record.
        var downloaded = GameData.Instance.Save();
        GameData.Instance.AddCoin(50, committed: true);
        RemoteConfigController.Instance.Initialize();
        Remote.Values["GetSaveDebug"] = downloaded;
        Remote.Deliver(ConfigOrigin.Remote);
        get.GetComponent<Button>()!.Press();

        Assert.Equal(10, GameData.Instance.Coin);
        Assert.True(GameManager.LockSaveDebug);
    }

    [Fact]
    public void Get_without_a_remote_save_does_nothing()
    {
        UseBuild(EBuildType.Debug);
        GameData.Load();
        var (controller, _, _) = Build();

        controller.GetSave();

        // The lock is set by a successful fetch, so it must stay off here.
        Assert.False(GameManager.LockSaveDebug);
    }
}
