namespace Kavo.Core;

/// <summary>A reminder kept by the desktop platform layer.</summary>
public sealed class DesktopGameNotification : IGameNotification
{
    public int? Id { get; set; }

    public string? Title { get; set; }

    public string? Body { get; set; }

    public string? Subtitle { get; set; }

    public string? Data { get; set; }

    public string? Group { get; set; }

    public int? BadgeNumber { get; set; }

    public bool ShouldAutoCancel { get; set; }

    public DateTime? DeliveryTime { get; set; }

    public bool Scheduled { get; set; }

    public string? SmallIcon { get; set; }

    public string? LargeIcon { get; set; }

    /// <summary>Whether it may make a sound; the desktop's service decides that itself, so this is only kept.</summary>
    public bool Silent { get; private set; }

    public void DisableSound() => Silent = true;
}
