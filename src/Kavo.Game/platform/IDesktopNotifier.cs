namespace Kavo.Core;

/// <summary>The desktop's own notification service.</summary>
public interface IDesktopNotifier
{
    /// <summary>Shows one notification now; false when it could not be handed over.</summary>
    bool Notify(string title, string body, int? badgeNumber);
}
