using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Everything game-wide, owned by one engine: the progress record, the settings, the content hooks, the views
/// play talks to, the scene singletons and the plain services reached through their <c>Instance</c> accessors.
/// <para>
/// It lives in the engine's <see cref="EngineHost.Services"/>, made on the first use of an engine (or by
/// <see cref="GameBoot.Install"/>) and dropped when that engine is disposed, so nothing of a game outlives its
/// engine and a fresh engine starts a fresh game. The <c>Instance</c> accessors resolve through
/// <see cref="Current"/>, the context of <see cref="EngineHost.Current"/>.
/// </para>
/// <para>
/// A new game-wide singleton goes here too: a scene component claims its slot with
/// <see cref="ClaimSingleton{T}"/> and is found with <see cref="FindSingleton{T}"/>; a plain service object is provided by the
/// composition root (<see cref="GameServices"/>) and reached with <see cref="Installed{T}"/>.
/// </para>
/// </summary>
public sealed class GameContext
{
    private readonly Dictionary<Type, Component> _singletons = new();
    private readonly Dictionary<Type, Func<object>> _providers = new();

    private GameContext(EngineHost host) => Host = host;

    /// <summary>The game of the engine running on this flow of work.</summary>
    public static GameContext Current => For(EngineHost.CurrentOrNull
        ?? throw new InvalidOperationException("No engine is running here, so there is no game state to reach: create an EngineHost first."));

    /// <summary>The game of the current engine, or null where no engine runs (command-line tools).</summary>
    public static GameContext? CurrentOrNull => EngineHost.CurrentOrNull is { } host ? For(host) : null;

    public static GameContext For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);

        // Reached many times a frame: the lookup alone, so the closure that makes the context is only built once.
        return host.Services.Get<GameContext>() ?? Create(host);
    }

    private static GameContext Create(EngineHost host) => host.Services.GetOrAdd(() => new GameContext(host));

    public EngineHost Host { get; }

    /// <summary>The settings of this run; the built-in defaults until a boot installs loaded ones.</summary>
    public GameSettings Settings { get; set; } = new();

    /// <summary>The live progress record; null until it is loaded (or asked for early, which makes a stand-in).</summary>
    public GameData? Progress { get; set; }

    /// <summary>
    /// False while <see cref="Progress"/> is a stand-in made before the save was read: saving it would overwrite
    /// the player's save.
    /// </summary>
    public bool ProgressLoaded { get; set; }

    /// <summary>What the progress record raises; the record's nested parts reach it here.</summary>
    public ProgressEvents ProgressEvents { get; } = new();

    /// <summary>The reporting subscribed to <see cref="ProgressEvents"/>, once attached (<see cref="ProgressReporting.Attach"/>).</summary>
    public ProgressReporting? Reporting { get; internal set; }

    /// <summary>When set in a debug build no save is written (a downloaded save stays on disk).</summary>
    public bool LockSaveDebug { get; set; }

    /// <summary>
    /// Fills a location scene as it is built (the level-pack runner and the level content). Read each time a
    /// location scene loads, so it may be set after the game is installed.
    /// </summary>
    public Action<EngineHost, LocationId, Scene>? LocationSceneBuilder { get; set; }

    /// <summary>The order in which finished locations lead on, from the content; null keeps the built-in order.</summary>
    public IReadOnlyList<LocationId>? LocationOrder { get; set; }

    /// <summary>The locations as the menus list them, from the content; the window manager takes it when it is created.</summary>
    public LocationListDescriptionUI? LocationList { get; set; }

    /// <summary>The catalogue of starships and aliens from the content; the game manager takes it when it is created.</summary>
    public StarshipShopList? StarshipShopList { get; set; }

    /// <summary>Where play finds the in-level template of a starship; filled by the location scene.</summary>
    public Func<StarshipType, Template?>? StarshipTemplate { get; set; }

    /// <summary>Where play finds the in-level template of an alien pilot; filled by the location scene.</summary>
    public Func<AlienType, Template?>? AlienTemplate { get; set; }

    /// <summary>The builders of placed objects that carry behaviour, by kind.</summary>
    public LevelObjectBuilders LevelObjectBuilders { get; } = new();

    /// <summary>The windows, panels and services play talks to (see <see cref="PlayViews"/>).</summary>
    public PlayViewSlots Views { get; } = new();

    /// <summary>The API level read once from the system description; null until first asked.</summary>
    public string? AndroidApiLvl { get; set; }

    public bool LocalizationInitialized { get; set; }

    /// <summary>Where and how a save of this game is written now (see <see cref="GameData.Save()"/>).</summary>
    public SaveTarget SaveTarget()
    {
        var manager = FindSingleton<GameManager>();
        int? stars = manager?.SceneJumpController is { IsAlive: true } runner && manager.IsCurrentLevelPackLast()
            ? runner.LevelPackStarCounter
            : null;
        return new SaveTarget(
            GameData.GetPath(Host.Paths.DataFolder),
            Host.Prefs,
            TimeProvider.Instance.GetUtcTime(),
            stars,
            LockSaveDebug && CoreUtils.IsDebugBuild,
            ProgressLoaded);
    }

    /// <summary>Whether the composition root has put this game's services in place (<see cref="GameServices.Compose"/>).</summary>
    public bool IsComposed { get; internal set; }

    /// <summary>
    /// Says how the service of type <typeparamref name="T"/> is made; it is made on its first use, once. Only the
    /// composition root (<see cref="GameServices"/>) provides services.
    /// </summary>
    internal void Provide<T>(Func<T> create)
        where T : class
    {
        lock (_providers)
        {
            _providers[typeof(T)] = create;
        }
    }

    /// <summary>The service of type <typeparamref name="T"/> the composition root put in place; an error naming it when none was.</summary>
    public T Installed<T>()
        where T : class
    {
        if (Host.Services.Get<T>() is { } made)
        {
            return made;
        }

        Func<object>? create;
        lock (_providers)
        {
            _providers.TryGetValue(typeof(T), out create);
        }

        return create is null
            ? throw new InvalidOperationException($"not installed: {typeof(T).Name} (the game's services are put in place by GameServices.Compose)")
            : Host.Services.GetOrAdd(() => (T)create());
    }

    /// <summary>Puts a fresh service object in place (a new run bound to other collaborators).</summary>
    public void ReplaceService<T>(T service)
        where T : class
        => Host.Services.Set(service);

    /// <summary>The claimed scene singleton when it is alive, else the first live one of this engine (then kept).</summary>
    public T? FindSingleton<T>()
        where T : Component
    {
        lock (_singletons)
        {
            if (_singletons.TryGetValue(typeof(T), out var kept) && kept.IsAlive)
            {
                return (T)kept;
            }
        }

        var found = Host.FindFirstObjectOfType<T>(includeInactive: true);
        lock (_singletons)
        {
            if (found is null)
            {
                _singletons.Remove(typeof(T));
            }
            else
            {
                _singletons[typeof(T)] = found;
            }
        }

        return found;
    }

    /// <summary>Makes <paramref name="self"/> the singleton, or destroys it when another live one already is.</summary>
    public bool ClaimSingleton<T>(T self)
        where T : Component
    {
        lock (_singletons)
        {
            if (_singletons.TryGetValue(typeof(T), out var kept) && !ReferenceEquals(kept, self) && kept.IsAlive)
            {
                Component.Destroy(self);
                return false;
            }

            _singletons[typeof(T)] = self;
            return true;
        }
    }

    /// <summary>Lets go of <paramref name="self"/> when it holds the slot (it was destroyed).</summary>
    public void ReleaseSingleton<T>(T self)
        where T : Component
    {
        lock (_singletons)
        {
            if (_singletons.TryGetValue(typeof(T), out var kept) && ReferenceEquals(kept, self))
            {
                _singletons.Remove(typeof(T));
            }
        }
    }
}
