using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Registers the start scene and the location scenes with an engine and starts the game.</summary>
public static class GameBoot
{
    public const string StartSceneName = "Start";
    public const string HolderName = "Scripts";

    /// <summary>
    /// Fills a location scene as it is built (the level-pack runner and the level content). Read each time a
    /// location scene loads, so it may be set after <see cref="Install"/>.
    /// </summary>
    public static Action<EngineHost, LocationId, Scene>? LocationSceneBuilder { get; set; }

    /// <summary>
    /// The order in which finished locations lead on, from the content's location list; null keeps the built-in
    /// order. The game manager reads it when it is created.
    /// </summary>
    public static IReadOnlyList<LocationId>? LocationOrder { get; set; }

    /// <summary>The catalogue of starships and aliens from the content; the game manager takes it when it is created.</summary>
    public static StarshipShopList? StarshipShopList { get; set; }

    /// <summary>The location scene names: the names of the locations.</summary>
    public static IEnumerable<LocationId> Locations => GameManager.DefaultLocationOrder;

    /// <summary>
    /// Installs the settings and the remote settings service, registers the scenes and loads "Start".
    /// The game manager on the start scene's holder then loads the progress and the current location.
    /// </summary>
    public static void Install(EngineHost host, GameSettings settings, IRemoteSettingsService? remote)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        GameSettings.Current = settings;
        RemoteConfigController.Reset(remote);
        GameManager.LockSaveDebug = false;
        host.Scenes.Register(StartSceneName, _ => BuildHolder(host, settings));
        foreach (var location in Locations)
        {
            var id = location;
            host.Scenes.Register(id.ToString(), scene => LocationSceneBuilder?.Invoke(host, id, scene));
        }

        host.Scenes.Load(StartSceneName);
    }

    /// <summary>
    /// Forgets every process-wide piece a booted game leaves behind (the content hooks, the registered views,
    /// the progress record and the game manager), so the next boot in the same process starts clean.
    /// </summary>
    internal static void ResetForTests()
    {
        LocationSceneBuilder = null;
        LocationOrder = null;
        StarshipShopList = null;
        StarshipTemplates.Clear();
        PlayViews.Clear();
        GameData.ResetForTests();
        GameManager.ResetForTests();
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
        holder.AddComponent<AnalyticsController>();
        holder.AddComponent<UIPreloaderController>();
        holder.AddComponent<UIEndController>();
        holder.AddComponent<UINetworkController>();
        holder.AddComponent<GameManager>();
    }
}
