using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>
/// The desktop's notifications manager. Permission is the desktopNotifications setting rather than a question,
/// so asking changes nothing. Once a second it delivers due reminders; a reminder that nobody could be told
/// about is shown in the game's message window once play can be seen.
/// </summary>
public sealed class MobileNotificationsManagerDesktop : MobileNotificationsManager
{
    public const float DELIVERY_CHECK_SECONDS = 1f;

    private double _nextCheck;

    public DesktopNotificationsPlatform? DesktopPlatform => Platform as DesktopNotificationsPlatform;

    protected override void InitPlatform()
    {
        var file = new ReminderFile(Host.Paths.DataFile(ReminderFile.FileName));
        Platform = new DesktopNotificationsPlatform(Host, file, PlatformServices.Current.Notifier, GameSettings.Current.DesktopNotifications);
    }

    public override void RequestAuthorization() => Log.Info("Reminders follow desktopNotifications in settings.json; nothing to ask.");

    public override void CancelAllNotifications()
    {
        base.CancelAllNotifications();
        DismissAllNotifications();
    }

    protected override void OnUpdate()
    {
        if (DesktopPlatform is not { } platform || Time.UnscaledTimeAsDouble < _nextCheck)
        {
            return;
        }

        _nextCheck = Time.UnscaledTimeAsDouble + DELIVERY_CHECK_SECONDS;
        platform.DeliverDue();
        ShowMissed(platform);
    }

    // The latest missed reminder stands for all of them; it waits for the loading screen and any window to close.
    private static void ShowMissed(DesktopNotificationsPlatform platform)
    {
        if (platform.Missed.Count == 0
            || UIDialogController.Instance is not { } dialog
            || PlayViews.WindowsOpen > 0
            || UIManager.Instance?.preloaderController?.IsShow() == true)
        {
            return;
        }

        var latest = platform.Missed[^1];
        platform.Missed.Clear();
        dialog.Open($"{latest.Title}\n{latest.Body}", false, null, null);
    }
}
