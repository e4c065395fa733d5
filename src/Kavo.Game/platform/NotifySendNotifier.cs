namespace Kavo.Core;

/// <summary>Linux desktops' notifications through notify-send. Other systems get none here, so reminders show in the game.</summary>
public sealed class NotifySendNotifier : IDesktopNotifier
{
    public const string AppName = "Starlift";

    private readonly DesktopCommand _command;

    private NotifySendNotifier(DesktopCommand command)
    {
        _command = command;
    }

    public static NotifySendNotifier? Find()
        => OperatingSystem.IsLinux() && DesktopCommand.Find("notify-send") is { } command ? new NotifySendNotifier(command) : null;

    /// <summary>The arguments for one notification; "--" keeps a title that starts with "-" from reading as an option.</summary>
    public static IReadOnlyList<string> Arguments(string title, string body)
        => ["--app-name=" + AppName, "--", title, body];

    public bool Notify(string title, string body, int? badgeNumber) => _command.Start(Arguments(title, body));
}
