/*
 * Turns a loss of application focus into a batch of local reminders, and the return of focus into
 * their cancellation. On leaving, the queue is emptied, filled with built notifications, then
 * sorted, numbered and handed to the notifications manager in one call. A flag records that a
 * batch is out, so repeated focus losses do not schedule it twice. Creation has to run first,
 * because it makes sure a manager exists and fills the message list that scheduling reads.
 */
using Kavo.Core.Localization;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>
/// The reminder policy: leaving the game schedules one reminder after 12 hours and one a day for ten days,
/// badges numbered in delivery order; coming back cancels them all and dismisses those on display. The texts are
/// the selected language's at the moment of leaving.
/// </summary>
public sealed class MobileNotificationsController : Component
{
    public const string ICON_NOTIFICATION_SMALL = "iconsmall";
    public const double FIRST_REMINDER_SECONDS = 43200;
    public const double DAY_SECONDS = 86400;
    public const int DAILY_REMINDERS = 10;

    public readonly List<NotificationContent> longAbsenceMessages = new();

    /// <summary>
    /// Holds built reminders only between filling and pushing; a push or a failed focus change
    /// leaves it empty.
    /// </summary>
    public readonly List<IGameNotification> notificationQueue = new();

    /// <summary>
    /// Set only after a push succeeds and reset only after a cancel succeeds. A failed push is
    /// therefore tried again at the next focus loss, while a failed cancel does not lead to a
    /// second batch on top of the first.
    /// </summary>
    private bool _isScheduled;

    public static MobileNotificationsController? Instance => CoreUtils.LookupSingleton<MobileNotificationsController>();

    /// <summary>Whether the reminders of the current absence are scheduled.</summary>
    public bool IsScheduled => _isScheduled;

    private static MobileNotificationsManager Manager
        => MobileNotificationsManager.Instance ?? throw new InvalidOperationException(MobileNotificationsManager.NOT_INITIALIZED);

    protected override void OnCreate()
    {
        if (!CoreUtils.ClaimSingleton(this))
        {
            return;
        }

        // Manager throws while no instance exists, so one is added to this same game object when
        // none is found.
        if (MobileNotificationsManager.Instance is null)
        {
            MobileNotificationsManager.InitComponent(GameObject);
        }

        // The order counts: entry 0 is the first reminder, and the daily ones start at entry 1 and
        // go round.
        longAbsenceMessages.Clear();
        longAbsenceMessages.Add(new NotificationContent("NotificationType1_title1", "NotificationType1_text1"));
        longAbsenceMessages.Add(new NotificationContent("NotificationType1_title2", "NotificationType1_text2"));
        longAbsenceMessages.Add(new NotificationContent("NotificationType1_title3", "NotificationType1_text3"));
    }

    protected override void OnDestroyed() => CoreUtils.ReleaseSingleton(this);

    protected override void OnAppFocus(bool focused)
    {
        try
        {
            if (focused)
            {
                CancelAllNotifications();
                _isScheduled = false;
            }
            else if (!_isScheduled)
            {
                ClearNotificationQueue();
                ScheduleNotificationLongAbsence();
                PushNotificationQueue();
                _isScheduled = true;
            }
        }
        catch (Exception e)
        {
            // Drops reminders built before the failure; the exception ends here as a log line and
            // does not reach the caller of the focus change.
            ClearNotificationQueue();
            Log.Error(e.Message);
        }
    }

    public void RequestAuthorization() => Manager.RequestAuthorization();

    public void CancelAllNotifications() => Manager.CancelAllNotifications();

    public void ClearNotificationQueue() => notificationQueue.Clear();

    /// <summary>
    /// With three messages, entry 0 is due after 43200 s, then entry 1 after 86400 s, entry 2 after
    /// 172800 s and entry 0 again after 259200 s. The tenth daily reminder is entry 1 after 864000
    /// s, which makes eleven in all.
    /// </summary>
    public void ScheduleNotificationLongAbsence()
    {
        AddNotificationToQueue(longAbsenceMessages, FIRST_REMINDER_SECONDS, 0);
        var index = 0;
        for (var i = 0; i < DAILY_REMINDERS; i++)
        {
            index++;
            if (index >= longAbsenceMessages.Count)
            {
                index = 0;
            }

            AddNotificationToQueue(longAbsenceMessages, (i + 1) * DAY_SECONDS, index);
        }
    }

    public void AddNotificationToQueue(List<NotificationContent> notifications, double seconds, int index)
    {
        // An index outside the list, such as -1, asks for a random message instead of throwing.
        var content = index < 0 || index >= notifications.Count ? GetRandomMessage(notifications) : notifications[index];
        if (BuildNotification(content.Title, content.Text, seconds) is { } notification)
        {
            notificationQueue.Add(notification);
        }
    }

    public void PushNotificationQueue()
    {
        // OrderBy is stable, so reminders due at one moment keep their queue order.
        var ordered = notificationQueue.OrderBy(static n => n.DeliveryTime ?? DateTime.MaxValue).ToList();
        // Emptied before the hand-over, so reminders are not pushed again if scheduling throws.
        notificationQueue.Clear();
        for (var i = 0; i < ordered.Count; i++)
        {
            // Numbered after sorting, from 1: the 12-hour reminder gets 1 and the last daily one
            // 11.
            ordered[i].BadgeNumber = i + 1;
        }

        // All at once: the desktop keeps its reminders in a file, written once for the lot.
        Manager.ScheduleNotifications(ordered);
        foreach (var notification in ordered)
        {
            LogScheduled(notification);
        }
    }

    /// <summary>
    /// Bypasses the queue: the reminder goes out at once, with whatever badge number it already
    /// has.
    /// </summary>
    public void ScheduleNotification(IGameNotification notification)
    {
        Manager.ScheduleNotification(notification);
        LogScheduled(notification);
    }

    private static void LogScheduled(IGameNotification notification)
        => Log.Info(string.Format("Game notification ---->> {0} | {1} | {2}", notification.Title, notification.Body, notification.DeliveryTime));

    public IGameNotification? BuildNotification(string title, string text, double seconds)
    {
        var notification = Manager.CreateNotification();
        if (notification is null)
        {
            return null;
        }

        notification.Title = LocalizationProvider.Instance.Get(title);
        notification.Body = LocalizationProvider.Instance.Get(text);
        // An absolute time, counted from the clock at the moment of building: 43200 s from 20:00
        // is 08:00 the next day.
        notification.DeliveryTime = Host.Clock.Now.AddSeconds(seconds);
        notification.SmallIcon = ICON_NOTIFICATION_SMALL;
        return notification;
    }

    /// <summary>
    /// The remainder is taken unsigned, so it stays within 0 to Count - 1: a draw of 7 over three
    /// messages picks entry 1. An empty list needs its own case, since the remainder by zero would
    /// throw.
    /// </summary>
    public NotificationContent GetRandomMessage(List<NotificationContent> notifications) => notifications.Count switch
    {
        0 => new NotificationContent(string.Empty, string.Empty),
        1 => notifications[0],
        _ => notifications[(int)(Host.Random.NextUInt() % (uint)notifications.Count)],
    };
}
