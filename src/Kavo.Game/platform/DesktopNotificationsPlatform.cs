using Kavo.Engine;

namespace Kavo.Core;

/// <summary>
/// Reminders on a desktop. They are kept in <see cref="ReminderFile"/>; one that comes due while the game runs
/// goes to the desktop's notification service when there is one, and ones that came due while the game was
/// closed (or with no such service) wait in <see cref="Missed"/> for the game to show on its next start.
/// With reminders switched off in the settings nothing is scheduled.
/// </summary>
public sealed class DesktopNotificationsPlatform : IGameNotificationsPlatform
{
    private readonly EngineHost _host;
    private readonly ReminderFile _file;
    private readonly IDesktopNotifier? _notifier;
    private readonly bool _enabled;
    private readonly List<DesktopGameNotification> _scheduled;
    private readonly List<IGameNotification> _missed = new();
    private readonly List<IGameNotification> _due = new();
    private IGameNotification? _last;
    private bool _cameBack;

    public DesktopNotificationsPlatform(EngineHost host, ReminderFile file, IDesktopNotifier? notifier, bool enabled)
    {
        _host = host;
        _file = file;
        _notifier = notifier;
        _enabled = enabled;
        _scheduled = file.Read();
    }

    public event Action<IGameNotification>? NotificationReceived;

    /// <summary>Reminders due while nobody could be told, latest last; the game shows them and then clears this.</summary>
    public List<IGameNotification> Missed => _missed;

    public IReadOnlyList<IGameNotification> Scheduled => _scheduled;

    public IGameNotification CreateNotification() => new DesktopGameNotification();

    public void ScheduleNotification(IGameNotification notification) => ScheduleNotifications([notification]);

    public void ScheduleNotifications(IReadOnlyList<IGameNotification> notifications)
    {
        if (!_enabled)
        {
            Log.Info("Reminder not scheduled: reminders are switched off (desktopNotifications in settings.json).");
            return;
        }

        foreach (var notification in notifications)
        {
            var reminder = notification as DesktopGameNotification ?? Copy(notification);
            reminder.Id ??= _scheduled.Count == 0 ? 1 : _scheduled.Max(static n => n.Id ?? 0) + 1;
            reminder.Scheduled = true;
            _scheduled.Add(reminder);
        }

        _file.Write(_scheduled);
    }

    public void CancelNotification(int notificationId)
    {
        if (_scheduled.RemoveAll(n => n.Id == notificationId) > 0)
        {
            _file.Write(_scheduled);
        }
    }

    public void CancelAllScheduledNotifications()
    {
        _scheduled.Clear();
        _file.Write(_scheduled);
    }

    // What the desktop's service shows is its own to withdraw; the game keeps nothing on display.
    public void DismissNotification(int notificationId)
    {
    }

    public void DismissAllDisplayedNotifications()
    {
    }

    public IGameNotification? GetLastNotification() => _last;

    /// <summary>The first time the game is in front, reminders that came due while it was closed become <see cref="Missed"/>.</summary>
    public void OnForeground()
    {
        if (_cameBack)
        {
            return;
        }

        _cameBack = true;
        var now = _host.Clock.Now;
        var due = _scheduled.Where(n => n.DeliveryTime <= now).ToList();
        if (due.Count > 0)
        {
            _missed.AddRange(due);
            _scheduled.RemoveAll(due.Contains);
            _file.Write(_scheduled);
        }
    }

    public void OnBackground()
    {
    }

    /// <summary>Hands every reminder that is due by now to the desktop's service (or to <see cref="Missed"/>).</summary>
    public void DeliverDue()
    {
        var now = _host.Clock.Now;
        _due.Clear();
        _due.AddRange(_scheduled.Where(n => n.DeliveryTime <= now));
        if (_due.Count == 0)
        {
            return;
        }

        foreach (var reminder in _due)
        {
            _scheduled.Remove((DesktopGameNotification)reminder);
            if (_notifier?.Notify(reminder.Title ?? string.Empty, reminder.Body ?? string.Empty, reminder.BadgeNumber) == true)
            {
                _last = reminder;
                NotificationReceived?.Invoke(reminder);
            }
            else
            {
                _missed.Add(reminder);
            }
        }

        _due.Clear();
        _file.Write(_scheduled);
    }

    private static DesktopGameNotification Copy(IGameNotification n) => new()
    {
        Id = n.Id,
        Title = n.Title,
        Body = n.Body,
        Subtitle = n.Subtitle,
        Data = n.Data,
        Group = n.Group,
        BadgeNumber = n.BadgeNumber,
        ShouldAutoCancel = n.ShouldAutoCancel,
        DeliveryTime = n.DeliveryTime,
        SmallIcon = n.SmallIcon,
        LargeIcon = n.LargeIcon,
    };
}
