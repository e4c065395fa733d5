namespace Kavo.Core;

/// <summary>Opens web pages with the desktop's opener (xdg-open on Linux, open on macOS); none on other systems.</summary>
public sealed class SystemWebPageOpener : IWebPageOpener
{
    private readonly DesktopCommand _command;

    private SystemWebPageOpener(DesktopCommand command)
    {
        _command = command;
    }

    public static SystemWebPageOpener? Find()
    {
        var name = OperatingSystem.IsLinux() ? "xdg-open" : OperatingSystem.IsMacOS() ? "open" : null;
        return name is not null && DesktopCommand.Find(name) is { } command ? new SystemWebPageOpener(command) : null;
    }

    /// <summary>Whether <paramref name="text"/> is an absolute http or https address, the only kind handed to the opener.</summary>
    public static bool TryWebAddress(string? text, out Uri address)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            address = uri;
            return true;
        }

        address = null!;
        return false;
    }

    public bool Open(Uri address) => TryWebAddress(address.AbsoluteUri, out var checkedAddress) && _command.Start([checkedAddress.AbsoluteUri]);
}
