using Kavo.Game;

namespace Kavo.Core;

/// <summary>
/// The desktop's stand-ins for the phone services that reach outside the game: the echo probe, the desktop's
/// notification service and the opener of web pages. The composition root puts the executable's in place
/// (<see cref="GameWiring"/>); a window run registers the real ones (<see cref="InstallDesktop"/>); tests set fakes. A service left absent is simply not used: no connectivity
/// checks, reminders shown in the game instead, store pages not opened (and logged).
/// </summary>
public sealed class PlatformServices
{
    public static PlatformServices Current => GameContext.Current.Installed<PlatformServices>();

    public static PlatformServices For(Kavo.Engine.EngineHost host) => GameContext.For(host).Installed<PlatformServices>();

    public IPinger? Pinger { get; set; }

    /// <summary>The HTTPS probe of the connectivity check's one-shot server check.</summary>
    public IWebProbe? WebProbe { get; set; }

    public IDesktopNotifier? Notifier { get; set; }

    public IWebPageOpener? WebOpener { get; set; }

    /// <summary>The real services of this desktop, for a run that a player plays.</summary>
    public void InstallDesktop()
    {
        Pinger = new IcmpPinger();
        WebProbe = new HttpsWebProbe();
        Notifier = NotifySendNotifier.Find();
        WebOpener = SystemWebPageOpener.Find();
    }
}
