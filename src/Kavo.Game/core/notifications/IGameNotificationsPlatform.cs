namespace Kavo.Core;

/// <summary>The device's local notifications, as far as the game uses them.</summary>
public interface IGameNotificationsPlatform
{
    event Action<IGameNotification>? NotificationReceived;

    IGameNotification CreateNotification();

    void ScheduleNotification(IGameNotification notification);

    /// <summary>Schedules several at once, in order; a platform that keeps them in a file writes it once.</summary>
    void ScheduleNotifications(IReadOnlyList<IGameNotification> notifications)
    {
        foreach (var notification in notifications)
        {
            ScheduleNotification(notification);
        }
    }

    void CancelNotification(int notificationId);

    void DismissNotification(int notificationId);

    void CancelAllScheduledNotifications();

    void DismissAllDisplayedNotifications();

    IGameNotification? GetLastNotification();

    void OnForeground();

    void OnBackground();
}
