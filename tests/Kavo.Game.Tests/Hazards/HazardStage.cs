using System.Numerics;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.Hazards;

/// <summary>A flight world with a main camera at the origin, a wall clock the test moves, and a window count it sets.</summary>
public sealed class HazardStage : IDisposable
{
    public HazardStage()
    {
        World = new FlightWorld();
        var camera = new GameObject(World.Host, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        PlayViews.Vibration = Vibration;
    }

    public FlightWorld World { get; }

    public EngineHost Host => World.Host;

    public ManualClock Clock => (ManualClock)Host.Clock;

    public RecordingVibration Vibration { get; } = new();

    public List<string> Sounds => World.Sound.Played;

    /// <summary>The window manager's count of open windows, which the hazards read.</summary>
    public int WindowsOpen
    {
        get => UIManager.Require().canvasSorting;
        set => UIManager.Require().canvasSorting = value;
    }

    public LocationDescription Canyon { get; } = ContentCatalogue.Load(AppPaths.DefaultContentFolder()).GetLocation(LocationId.GrandCanyon)!;

    /// <summary>A placed object of the kind with its parameters' defaults, changed where given.</summary>
    public static PlacedObjectDescription Placed(string kind, Vector2 position, Vector2? size = null, params (string Name, object Value)[] parameters)
    {
        var k = LevelObjectKind.Find(kind)!;
        var values = k.Parameters.Values.Where(p => p.Default is not null).ToDictionary(p => p.Name, p => p.Default!);
        foreach (var (name, value) in parameters)
        {
            values[name] = value;
        }

        return new PlacedObjectDescription { Kind = k, Position = position, Size = size ?? k.DefaultSize ?? new Vector2(0.5f, 0.5f), Parameters = values };
    }

    /// <summary>Builds a placed object as a level does, at its position in the world.</summary>
    public GameObject Build(PlacedObjectDescription placed)
    {
        var builders = new LevelObjectBuilders();
        HazardObjectBuilders.Register(builders);
        var obj = new GameObject(Host, placed.Kind.Name);
        obj.Transform.Position = placed.Position;
        using (Host.DeferCreation())
        {
            Assert.True(builders.TryBuild(obj, placed, Canyon));
        }

        return obj;
    }

    /// <summary>Runs frames of 1/20 s for about the given seconds of game time.</summary>
    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds * 20f);
        World.Tick(frames, 0.05f);
    }

    public void Dispose() => World.Dispose();
}

public sealed class RecordingVibration : IVibration
{
    public int Impacts { get; private set; }

    public void FeedbackImpact() => Impacts++;
}
