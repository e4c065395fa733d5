namespace Kavo.Core;

/// <summary>A reminder handed to the platform.</summary>
public sealed class PendingNotification(IGameNotification notification)
{
    public IGameNotification Notification { get; } = notification;

    public bool Reschedule { get; set; }
}
