/*
 * Covers three windows that share one UIManager: how they open and close, which actions or reports
 * they produce, and how they change canvasSorting. The constructor builds the windows on the
 * manager and runs a frame before any test acts. Tests then press buttons or feed keys, and pass
 * time by ticking 60 frames to the second. Reports are read back from the analytics journal in the
 * test's data folder.
 */
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Ui;

/// <summary>The message dialog, the advert wait notice and the no-connection notice on a manager of their own.</summary>
public sealed class DialogWindowsTests : GameTestBase
{
    private readonly UIManager _manager;

    public DialogWindowsTests()
    {
        // The advert notice tests below depend on time passing, so a timer controller is put on
        // the host before the windows are built.
        new GameObject(Host, "Timers").AddComponent<TimerController>();
        _manager = UIManager.Require();
        _manager.dialogController = DialogWindowsBuilder.BuildDialog(Host, null);
        _manager.adPreloaderController = DialogWindowsBuilder.BuildAdPreloader(Host, null);
        _manager.networkController = DialogWindowsBuilder.BuildNetworkNotice(Host, null);
        Tick();
    }

    private UIDialogController Dialog => _manager.dialogController!;

    private UIAdPreloaderController AdNotice => _manager.adPreloaderController!;

    private UINetworkController Network => _manager.networkController!;

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum DialogButton
    {
        Ok,
        Cancel,
        Close,
    }

    [Theory]
    [InlineData(DialogButton.Ok, 1, 0)]
    [InlineData(DialogButton.Cancel, 0, 1)]
    [InlineData(DialogButton.Close, 0, 1)]
    public void Ok_runs_the_ok_action_and_cancel_or_the_cross_run_the_cancel_action_then_the_dialog_closes(DialogButton pressed, int oks, int cancels)
    {
        var (ok, cancel) = (0, 0);
        Dialog.Open("Leave?", true, () => ok++, () => cancel++);
        Tick();
        // One open window raises canvasSorting from 0 to 3, and closing it must bring the value
        // back to 0.
        Assert.Equal((true, 3), (Dialog.IsShow(), _manager.canvasSorting));

        var button = pressed switch
        {
            DialogButton.Ok => Dialog.buttonOk!,
            DialogButton.Cancel => Dialog.buttonCancel!,
            _ => Dialog.buttonClose!,
        };
        button.Press();

        Assert.Equal((oks, cancels), (ok, cancel));
        Assert.Equal((false, 0), (Dialog.IsShow(), _manager.canvasSorting));
        // Both actions are dropped on closing, so a later opening cannot run them.
        Assert.Null(Dialog.tempActionOk);
        Assert.Null(Dialog.tempActionCancel);
    }

    [Fact]
    public void A_dialog_opened_over_an_open_one_takes_the_new_text_and_actions_and_the_earlier_ones_never_run()
    {
        var ran = new List<string>();
        Dialog.Open("First", true, () => ran.Add("ok 1"), () => ran.Add("cancel 1"));
        Tick();
        Dialog.Open("Second", false, () => ran.Add("ok 2"), null);
        Tick();

        Assert.Equal("Second", Dialog.textMessage!.Text);
        Assert.False(Dialog.buttonCancel!.GameObject.ActiveSelf);
        // Opening over an open dialog must not count it twice: the value stays 3 rather than going
        // to 6.
        Assert.Equal(3, _manager.canvasSorting);
        PressKey(Key.Escape);

        // Escape closes the second dialog, whose cancel action is null. An entry here would mean
        // that an action of the first dialog had survived.
        Assert.Empty(ran);
        Assert.False(Dialog.IsShow());
        Dialog.Open("Third", true, () => ran.Add("ok 3"), null);
        Tick();
        PressKey(Key.Enter);
        Assert.Equal(["ok 3"], ran);
    }

    [Fact]
    public void The_advert_notice_left_open_closes_itself_at_30_seconds_and_reports_it_once()
    {
        AdNotice.Open();
        Tick(29 * 60);
        Assert.True(AdNotice.IsShow());
        Assert.Empty(Journal(JsonLinesJournal.AnalyticsFile));

        // 29 seconds have passed, so 61 more frames reach just over 30 and cross the limit with a
        // frame to spare.
        Tick(61);

        Assert.False(AdNotice.IsShow());
        var line = Assert.Single(Journal(JsonLinesJournal.AnalyticsFile));
        var json = Newtonsoft.Json.Linq.JObject.Parse(line);
        Assert.Equal(UIAdPreloaderController.NOT_LOADED_EVENT, (string?)json["name"]);
        Assert.Equal(1, (int?)json["params"]?["parm1"]);
        // Another 31 seconds, longer than a full wait, show that the countdown does not start
        // again after it has reported.
        Tick(31 * 60);
        Assert.Single(Journal(JsonLinesJournal.AnalyticsFile));
    }

    [Fact]
    public void The_advert_notice_closed_by_the_advert_service_in_time_reports_nothing_and_a_reopening_waits_30_seconds_afresh()
    {
        AdNotice.Open();
        Tick(20 * 60);
        AdNotice.Close();
        // 40 seconds have now passed since the opening, so a countdown that outlived Close would
        // have reported by here.
        Tick(20 * 60);
        Assert.Empty(Journal(JsonLinesJournal.AnalyticsFile));

        AdNotice.Open();
        Tick(20 * 60);
        Assert.True(AdNotice.IsShow());
        // The second opening has now lasted 31 seconds. The check before this, at 20 seconds,
        // would fail if time from the first opening still counted.
        Tick(11 * 60);
        Assert.False(AdNotice.IsShow());
        Assert.Single(Journal(JsonLinesJournal.AnalyticsFile));
    }

    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, true, false)]
    [InlineData(false, false, false, false)]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, true)]
    public void The_notice_follows_its_table_of_permission_and_connection(bool canLock, bool connectionUp, bool shownBefore, bool shownAfter)
    {
        // A notice can only be brought up by a down report with permission, so the starting state
        // is made that way before the row's own values are applied.
        if (shownBefore)
        {
            Network.CanLock = true;
            Network.SetState(false);
            Assert.True(Network.IsShow());
        }

        Network.CanLock = canLock;
        Network.SetState(connectionUp);

        // An up report hides the notice and a down report with permission shows it. A down report
        // without permission leaves it as it was, which is why the two rows with false, false
        // differ only by shownBefore.
        Assert.Equal(shownAfter, Network.IsShow());
        Assert.Equal(shownAfter, Network.IsLocking);
    }

    [Fact]
    public void A_down_report_before_the_progress_is_loaded_shows_nothing_then_permission_shows_it_and_an_up_report_hides_it()
    {
        Network.SetState(false);
        Assert.False(Network.IsShow());

        // The earlier down report is remembered, so granting permission shows the notice without a
        // new report.
        Network.CanLock = true;
        Assert.True(Network.IsShow());
        Assert.Equal(3, _manager.canvasSorting);
        PressKey(Key.Escape);
        Assert.True(Network.IsShow());

        // Withdrawing permission does not hide a notice already open; only the up report below
        // does.
        Network.CanLock = false;
        Network.SetState(false);
        Assert.True(Network.IsShow());

        Network.SetState(true);
        Assert.False(Network.IsShow());
        Assert.Equal(0, _manager.canvasSorting);
    }

    private void PressKey(Key key)
    {
        Host.Input.FeedKey(key, true);
        Tick();
        // The release gets a frame of its own, so the next PressKey starts from a key that is up.
        Host.Input.FeedKey(key, false);
        Tick();
    }
}
