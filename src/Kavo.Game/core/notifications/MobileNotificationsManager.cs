using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>
/// Owns the platform notification layer and forwards create, schedule, cancel and dismiss to it. It follows the
/// application's focus on its own: gaining focus tells the platform the game is in front, losing it that it is not.
/// </summary>
public class MobileNotificationsManager : Component
{
    public const string NOT_INITIALIZED = "Must call Initialize() first.";

    public static MobileNotificationsManager? Instance => CoreUtils.LookupSingleton<MobileNotificationsManager>();

    public IGameNotificationsPlatform? Platform { get; protected set; }

    public bool Initialized { get; private set; }

    /// <summary>Adds the desktop manager to <paramref name="owner"/> and makes it the instance.</summary>
    public static MobileNotificationsManager InitComponent(GameObject owner) => owner.AddComponent<MobileNotificationsManagerDesktop>();

    protected override void OnCreate()
    {
        CoreUtils.ClaimSingleton<MobileNotificationsManager>(this);
        Initialize();
    }

    protected override void OnDestroyed()
    {
        CoreUtils.ReleaseSingleton<MobileNotificationsManager>(this);
        (Platform as IDisposable)?.Dispose();
    }

    public void Initialize()
    {
        if (Initialized)
        {
            throw new InvalidOperationException("NotificationsManager already initialized.");
        }

        InitPlatform();
        if (Platform is not null)
        {
            Platform.OnForeground();
            Initialized = true;
        }
    }

    protected virtual void InitPlatform()
    {
    }

    /// <summary>Asks the player for permission to show reminders, where the platform asks.</summary>
    public virtual void RequestAuthorization()
    {
    }

    public IGameNotification? CreateNotification()
    {
        RequireInitialized();
        return Platform?.CreateNotification();
    }

    public PendingNotification? ScheduleNotification(IGameNotification? notification)
    {
        RequireInitialized();
        if (notification is null || Platform is null)
        {
            return null;
        }

        Platform.ScheduleNotification(notification);
        return new PendingNotification(notification);
    }

    /// <summary>Schedules several reminders at once, in order.</summary>
    public void ScheduleNotifications(IReadOnlyList<IGameNotification> notifications)
    {
        RequireInitialized();
        Platform?.ScheduleNotifications(notifications);
    }

    public void CancelNotification(int notificationId)
    {
        RequireInitialized();
        Platform?.CancelNotification(notificationId);
    }

    public virtual void CancelAllNotifications()
    {
        RequireInitialized();
        if (Platform is null)
        {
            Log.Error("Error MobileNotificationsManager: Platform is Null");
            return;
        }

        Log.Info("CancelAllScheduledNotifications");
        Platform.CancelAllScheduledNotifications();
    }

    public void DismissNotification(int notificationId)
    {
        RequireInitialized();
        Swallow(() => Platform?.DismissNotification(notificationId));
    }

    public void DismissAllNotifications()
    {
        RequireInitialized();
        Swallow(() => Platform?.DismissAllDisplayedNotifications());
    }

    public IGameNotification? GetLastNotification()
    {
        RequireInitialized();
        return Platform?.GetLastNotification();
    }

    public void OnForegrounding()
    {
        RequireInitialized();
        Platform?.OnForeground();
    }

    protected override void OnAppFocus(bool focused)
    {
        if (Platform is null || !Initialized)
        {
            return;
        }

        if (focused)
        {
            Platform.OnForeground();
        }
        else
        {
            Platform.OnBackground();
        }
    }

    private void RequireInitialized()
    {
        if (!Initialized)
        {
            throw new InvalidOperationException(NOT_INITIALIZED);
        }
    }

    // Dismissing what is no longer shown must not stop the rest of a focus change.
    private static void Swallow(Action dismiss)
    {
        try
        {
            dismiss();
        }
        catch (Exception e)
        {
            Log.Info("Dismiss failed: " + e.Message);
        }
    }
}
