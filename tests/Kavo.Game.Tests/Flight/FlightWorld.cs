using Kavo.Game.Tests.Support;
using System.Numerics;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.Flight;

/// <summary>
/// A fresh engine with a default progress record and an idle game manager (on an inactive holder, so it
/// never starts the game by itself) for tests of play. Dispose it at the end of each test.
/// </summary>
public sealed class FlightWorld : IDisposable
{
    private readonly string _dataFolder;

    public FlightWorld()
    {
        // Not under a shared parent, which another user's run (as root, say) would own.
        _dataFolder = Directory.CreateTempSubdirectory("starlift-flight-tests-").FullName;
        Host = TestWiring.Composed(new EngineHost(new EngineOptions
        {
            Clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
            Paths = new AppPaths(_dataFolder, AppPaths.DefaultContentFolder()),
        }));
        Host.Screen.SetSize(540, 960);
        ProgressReporting.Attach(GameContext.For(Host));
        Data = GameData.Instance;
        var holder = new GameObject(Host, "Scripts");
        holder.SetActive(false);
        Manager = holder.AddComponent<GameManager>();
        Sound = new RecordingSound();
        PlayViews.Sound = Sound;
    }

    public EngineHost Host { get; }

    public GameData Data { get; }

    public GameManager Manager { get; }

    public RecordingSound Sound { get; }

    private readonly LogCapture _log = new();

    public MemoryLogSink LogLines => _log.Sink;

    public LocationData Location => Data.GetLocationData(LocationId.GrandCanyon)!;

    /// <summary>Makes a pack of Grand Canyon current, opening packs up to it and placing the runtime index.</summary>
    public LevelPackData UsePack(int packId, int levelIndex = 0, int furthestLevel = -1)
    {
        LevelPackData pack = null!;
        for (var i = 0; i <= packId; i++)
        {
            pack = Location.SetLevelPackOpen(i);
        }

        pack.CurrentLevelNum = Math.Max(levelIndex, furthestLevel);
        Manager.SetCurrentLocationData(Location);
        Manager.SetCurrentLevelPackData(pack);
        pack.CurrentLevelNumTmp = levelIndex;
        return pack;
    }

    public void Tick(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Tick(dt);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class RecordingSound : ISoundFxPlayer
{
    public List<string> Played { get; } = new();

    public void PlaySoundFx(string soundFxType, bool sound3d) => Played.Add(soundFxType);
}

/// <summary>A body that records what the flight model asks of it, for the arithmetic of the rules.</summary>
public sealed class RecordingBody : Component, IStarshipBody
{
    public Vector2 Position { get; set; }

    public float Rotation { get; set; }

    public Vector2 Velocity { get; set; }

    public float AngularVelocity { get; set; }

    public bool FreezeRotation { get; set; }

    public bool IsStatic { get; private set; }

    public List<(Vector2 Force, Vector2? At)> Forces { get; } = new();

    public void SetRotation(float degrees) => Rotation = degrees;

    public void AddForce(Vector2 force) => Forces.Add((force, null));

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint) => Forces.Add((force, worldPoint));

    public void MoveTo(Vector2 position)
    {
        Position = position;
        Transform.Position = position;
    }

    public void MovePosition(Vector2 target) => MoveTo(target);

    public void MakeStatic() => IsStatic = true;
}
