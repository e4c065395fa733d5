using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Registers the start scene and the location scenes with an engine and starts the game.</summary>
public static class GameBoot
{
    public const string StartSceneName = "Start";
    public const string HolderName = "Scripts";

    /// <summary>The location scene names: the names of the locations.</summary>
    public static IEnumerable<LocationId> Locations => GameManager.DefaultLocationOrder;

    /// <summary>
    /// Installs the game on <paramref name="host"/>, whose services the composition root has put in place
    /// (<see cref="GameServices.Compose"/>): its game state (<see cref="GameContext"/>) with these settings, the
    /// progress record's reporting (<see cref="ProgressReporting"/>), the remote settings service and the scenes,
    /// and loads "Start". The game manager on the start scene's holder then loads the progress and the current
    /// location. Everything installed is dropped with the host.
    /// </summary>
    public static GameContext Install(EngineHost host, GameSettings settings, IRemoteSettingsService? remote)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        using var scope = host.Enter();
        var context = GameContext.For(host);
        if (!context.IsComposed)
        {
            throw new InvalidOperationException("not installed: the game's services (compose the host with GameServices.Compose before installing the game)");
        }

        context.Settings = settings;
        ProgressReporting.Attach(context);
        RemoteConfigController.Reset(remote);
        host.Scenes.Register(StartSceneName, _ => BuildHolder(host, settings));
        foreach (var location in Locations)
        {
            var id = location;
            host.Scenes.Register(id.ToString(), scene => context.LocationSceneBuilder?.Invoke(host, id, scene));
        }

        host.Scenes.Load(StartSceneName);
        return context;
    }

    /// <summary>The desktop remote settings service for these settings.</summary>
    public static DesktopRemoteSettingsService CreateRemoteSettingsService(EngineHost host, GameSettings settings)
        => new(host, settings.RemoteSettingsSource);

    private static void BuildHolder(EngineHost host, GameSettings settings)
    {
        var holder = new GameObject(host, HolderName);
        holder.AddComponent<ScriptsSceneController>();
        holder.AddComponent<CoreMono>().buildSetting = BuildSetting.For(settings);
        holder.AddComponent<TimerController>();
        var windows = holder.AddComponent<UIManager>();
        StartWindows.Build(host, windows);
        holder.AddComponent<AnalyticsController>();
        holder.AddComponent<Kavo.Core.Server.ServerDelivery>();

        // Windows sit on objects of their own under the holder: a window is shown exactly while its object is active.
        // The loading screen's window is shown from the start, as the loading screen is.
        windows.preloaderController = new GameObject(host, "Preloader", holder.Transform).AddComponent<UIPreloaderController>();
        UIEndController.Build(host, holder.Transform, windows);
        windows.settingsController = SettingsWindowBuilder.Build(host, holder.Transform);
        holder.AddComponent<GameManager>();
        holder.AddComponent<VibrationController>();
        holder.AddComponent<MobileNotificationsController>();
        holder.AddComponent<NetworkManager>();
        SoundController.Build(host, holder.Transform);
        Kavo.Core.Ads.DesktopAdverts.Build(host, holder.Transform);
        MainMenuBuilder.Build(host, windows);
    }
}
