/*
 * Follows the reminders from leaving the game to coming back. Losing focus schedules a series of
 * eleven, held both in the platform's list and in the reminders file, and regaining focus empties
 * both. The constructor installs the shipped language files, selects English and moves the clock
 * to 20:00, as texts and delivery times depend on these. Whatever the controller must find at its
 * start, such as an existing file, a dialog or changed settings, has to be in place before
 * StartController. After that the tests move the clock and run frames to let reminders come due.
 */
using Kavo.Core;
using Kavo.Core.Localization;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Notifications;

/// <summary>A desktop notification service that only records what it was asked to show.</summary>
public sealed class RecordingNotifier : IDesktopNotifier
{
    public List<(string Title, string Body, int? Badge)> Shown { get; } = new();

    public bool Notify(string title, string body, int? badgeNumber)
    {
        Shown.Add((title, body, badgeNumber));
        // Reports success, so the caller sees a desktop that accepted the notification.
        return true;
    }
}

/// <summary>Reminders scheduled on leaving and cancelled on return, with the shipped English and Russian texts.</summary>
public sealed class RemindersTests : GameTestBase
{
    /// <summary>
    /// Entry m here belongs with entry m of Texts, and both must match the shipped English file
    /// word for word.
    /// </summary>
    private static readonly string[] Titles = ["Your ship is waiting!", "Ready for a new stage?", "We miss you, pilot!"];
    private static readonly string[] Texts = ["The aliens need rescuing. Take off now!", "Fresh levels are waiting for you.", "Come back and reach the stars."];

    private readonly RecordingNotifier _notifier = new();

    public RemindersTests()
    {
        var languages = Path.Combine(ContentFolder, "Languages");
        Directory.CreateDirectory(languages);
        foreach (var name in new[] { "Info.json", "English.json", "Russian.json" })
        {
            File.Copy(Path.Combine(AppPaths.DefaultContentFolder(), "Languages", name), Path.Combine(languages, name));
        }

        var provider = LocalizationProvider.For(Host);
        // The language files and this fixed device language must be in place before Initialize, so
        // that the result does not depend on the language of the machine.
        provider.DeviceLanguage = new FixedDeviceLanguage(GameLanguage.English);
        provider.Initialize();
        PlatformServices.Current.Notifier = _notifier;

        // 20:00 on the game's clock.
        Clock.Advance(TimeSpan.FromHours(10));
    }

    /// <summary>
    /// Every use comes after StartController; the casts also require that the desktop manager is
    /// the one in place.
    /// </summary>
    private DesktopNotificationsPlatform Platform
        => ((MobileNotificationsManagerDesktop)MobileNotificationsManager.Instance!).DesktopPlatform!;

    private MobileNotificationsController StartController()
    {
        var controller = new GameObject(Host, "Notifications").AddComponent<MobileNotificationsController>();
        // One frame lets the new component start before the test goes on.
        Tick();
        return controller;
    }

    /// <summary>
    /// Reads the disk afresh at each call, so it shows what a later run of the game would find and
    /// not what the platform holds in memory.
    /// </summary>
    private List<DesktopGameNotification> FileReminders()
        => new ReminderFile(Path.Combine(DataFolder, ReminderFile.FileName)).Read();

    [Fact]
    public void Leaving_at_eight_in_the_evening_schedules_eleven_reminders_from_next_morning_with_their_texts_and_badges()
    {
        StartController();
        Host.Focus(false);

        // The test clock begins at 10:00 on this day, and the constructor's ten hours bring it
        // here.
        var leftAt = new DateTime(2026, 3, 1, 20, 0, 0);
        // The three messages repeat in turn: reminder i uses message i modulo 3, so the eleventh,
        // with i = 10, uses message 1.
        int[] messages = [0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1];
        // The first reminder comes twelve hours after leaving, and reminder i after that comes i
        // whole days after leaving: i = 1 gives 2 March at 20:00 and i = 10 gives 11 March at
        // 20:00. Badges count from 1 to 11.
        var expected = messages.Select((m, i) => (
            Time: i == 0 ? new DateTime(2026, 3, 2, 8, 0, 0) : leftAt.AddDays(i),
            Title: Titles[m],
            Body: Texts[m],
            Badge: (int?)(i + 1))).ToList();

        Assert.Equal(expected, Platform.Scheduled.Select(static n => (n.DeliveryTime!.Value, n.Title!, n.Body!, n.BadgeNumber)).ToList());
        Assert.All(Platform.Scheduled, static n => Assert.Equal(MobileNotificationsController.ICON_NOTIFICATION_SMALL, n.SmallIcon));

        // The file in the data folder holds the same series, so it outlives the run.
        Assert.Equal(expected, FileReminders().Select(static n => (n.DeliveryTime!.Value, n.Title!, n.Body!, n.BadgeNumber)).ToList());
    }

    [Fact]
    public void Leaving_twice_without_coming_back_schedules_once()
    {
        var controller = StartController();
        Host.Focus(false);
        Clock.Advance(TimeSpan.FromHours(1));
        Host.Focus(false);

        // A second series added on top of the first would make 22.
        Assert.Equal(11, Platform.Scheduled.Count);
        Assert.Equal(11, FileReminders().Count);
        Assert.True(controller.IsScheduled);
        Assert.Empty(controller.notificationQueue);
    }

    [Fact]
    public void Coming_back_cancels_every_reminder_and_leaving_again_times_a_fresh_series_from_the_new_moment_in_the_new_language()
    {
        var controller = StartController();
        Host.Focus(false);
        Clock.Advance(TimeSpan.FromHours(3));
        Host.Focus(true);

        Assert.Empty(Platform.Scheduled);
        Assert.Empty(FileReminders());
        Assert.False(controller.IsScheduled);

        LocalizationProvider.For(Host).ChangeLanguage(GameLanguage.Russian);
        Host.Focus(false);
        Assert.Equal(11, Platform.Scheduled.Count);
        // The player now leaves at 23:00, so the first reminder moves to 11:00 and the second to
        // 23:00 next day; times kept from the first leaving would read 08:00 and 20:00.
        Assert.Equal(new DateTime(2026, 3, 2, 11, 0, 0), Platform.Scheduled[0].DeliveryTime);
        Assert.Equal(new DateTime(2026, 3, 2, 23, 0, 0), Platform.Scheduled[1].DeliveryTime);
        // The text is taken when the reminder is scheduled, so the new series uses the language
        // chosen just before leaving.
        Assert.Equal("Ваш корабль ждёт!", Platform.Scheduled[0].Title);
    }

    [Fact]
    public void A_reminder_that_comes_due_while_the_game_runs_unfocused_goes_to_the_desktop_notifications_once()
    {
        StartController();
        Host.Focus(false);
        // One minute past the first reminder's time and almost twelve hours short of the second's,
        // so exactly one is due.
        Clock.Advance(TimeSpan.FromHours(12) + TimeSpan.FromMinutes(1));
        Tick(70);
        // The second run of more than a second shows that a reminder already sent is not sent
        // again.
        Tick(70);

        Assert.Equal([(Titles[0], Texts[0], (int?)1)], _notifier.Shown);
        Assert.Equal(10, Platform.Scheduled.Count);
        Assert.Equal(10, FileReminders().Count);
    }

    [Fact]
    public void Reminders_that_came_due_while_the_game_was_closed_show_in_the_message_window_at_the_next_start_and_later_ones_are_dropped()
    {
        // The clock stands at 20:00 on 1 March, so the first two entries are past due and the
        // third is still to come.
        var file = new ReminderFile(Path.Combine(DataFolder, ReminderFile.FileName));
        file.Write(
        [
            new DesktopGameNotification { Id = 1, Title = "Old", Body = "first", BadgeNumber = 1, DeliveryTime = new DateTime(2026, 3, 1, 8, 0, 0) },
            new DesktopGameNotification { Id = 2, Title = "Latest", Body = "second", BadgeNumber = 2, DeliveryTime = new DateTime(2026, 3, 1, 19, 0, 0) },
            new DesktopGameNotification { Id = 3, Title = "Later", Body = "third", BadgeNumber = 3, DeliveryTime = new DateTime(2026, 3, 2, 19, 0, 0) },
        ]);
        var manager = UIManager.Require();
        // The message window has to exist before the controller starts, as that is where overdue
        // reminders are shown.
        manager.dialogController = DialogWindowsBuilder.BuildDialog(Host, null);

        StartController();
        Tick(70);

        Assert.True(manager.dialogController.IsShow());
        // Of the two overdue entries only the later one is shown, as title and body on separate
        // lines.
        Assert.Equal("Latest\nsecond", manager.dialogController.textMessage!.Text);
        Assert.Empty(_notifier.Shown);
        // Regaining focus empties the file, and the entry not yet due goes with it.
        Host.Focus(true);
        Assert.Empty(FileReminders());
    }

    [Fact]
    public void With_reminders_switched_off_in_the_settings_leaving_schedules_nothing()
    {
        var path = Path.Combine(DataFolder, "off.json");
        File.WriteAllText(path, """{"desktopNotifications": false}""");
        var settings = new GameSettings();
        settings.Apply(path);
        // Put in place before the controller is started, so that it runs with reminders off from
        // its first frame.
        GameSettings.Current = settings;

        var controller = StartController();
        Host.Focus(false);

        Assert.Empty(Platform.Scheduled);
        Assert.False(File.Exists(Path.Combine(DataFolder, ReminderFile.FileName)));
        // The flag is set even though nothing was scheduled: it records that leaving was handled,
        // not that reminders exist.
        Assert.True(controller.IsScheduled);
        // Nothing is asserted afterwards; the call only has to return without throwing while
        // reminders are off.
        controller.RequestAuthorization();
    }

    /// <summary>
    /// The "--" argument ends the options, so a title starting with a dash is read as plain text.
    /// </summary>
    [Fact]
    public void A_title_that_looks_like_an_option_reaches_notify_send_as_text()
        => Assert.Equal(["--app-name=Starlift", "--", "-u critical", "body"], NotifySendNotifier.Arguments("-u critical", "body"));

    [Fact]
    public void A_damaged_reminders_file_is_reported_and_counts_as_empty()
    {
        // Written before the controller starts, so that its first read meets the damaged file; the
        // failure must end in the log and not in an exception.
        File.WriteAllText(Path.Combine(DataFolder, ReminderFile.FileName), "{not json");
        StartController();
        Assert.Empty(Platform.Scheduled);
        Assert.Contains(Logs.Messages, static m => m.Contains("cannot be read"));
    }
}
