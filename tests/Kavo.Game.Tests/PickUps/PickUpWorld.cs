using System.Numerics;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.PickUps;

/// <summary>Small pieces of play on a <see cref="FlightWorld"/>: rescuable objects, ray parts and a bare ship.</summary>
public static class PickUpWorld
{
    public static ManualClock Clock(this FlightWorld world) => (ManualClock)world.Host.Clock;

    /// <summary>Ticks of exactly one physics step each.</summary>
    public static void Step(this FlightWorld world, int steps = 1) => world.Tick(steps, FrameTime.PhysicsStep);

    /// <summary>A floating rescuable object (a body that feels no gravity) with a small box tagged for the ray.</summary>
    public static RayPickUpObject Rescuable(this FlightWorld world, Vector2 at, PickUpObjectType type = PickUpObjectType.Alien1)
    {
        var obj = new GameObject(world.Host, "Rescuable") { Tag = RayPickUpObject.RAY_PICK_UP_TAG };
        obj.Transform.Position = at;
        var body = obj.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        obj.AddComponent<BoxCollider>().Size = new Vector2(0.3f);
        var pickUp = obj.AddComponent<RayPickUpObject>();
        pickUp.pickUpType = type;
        return pickUp;
    }

    /// <summary>A ship that only has a body, one round hull shape and its controller; gravity off unless asked.</summary>
    public static StarshipController BareShip(this FlightWorld world, Vector2 at, float gravityScale = 0f)
    {
        var root = new GameObject(world.Host, "Ship");
        root.Transform.Position = at;
        var body = root.AddComponent<RigidBody>();
        body.GravityScale = gravityScale;
        body.Mass = 1f;
        root.AddComponent<StarshipRigidBody>();
        var hull = new GameObject(world.Host, "Hull", root.Transform) { Tag = StarshipController.STARSHIP_HULL_TAG };
        hull.AddComponent<CircleCollider>().Radius = 0.2f;
        return root.AddComponent<StarshipController>();
    }

    public static T Trigger<T>(this FlightWorld world, string name, Vector2 at, Vector2 size)
        where T : Component, new()
    {
        var obj = new GameObject(world.Host, name);
        obj.Transform.Position = at;
        var area = obj.AddComponent<BoxCollider>();
        area.Size = size;
        area.IsTrigger = true;
        return obj.AddComponent<T>();
    }
}

/// <summary>Level objects made by the game's own builders, as a level would place them.</summary>
public static class PlacedPickUps
{
    public static T Build<T>(FlightWorld world, string kind, Vector2 at, params (string Name, object Value)[] parameters)
        where T : Component
    {
        var builders = new LevelObjectBuilders();
        PickUpObjectBuilders.Register(builders);
        var k = LevelObjectKind.Find(kind)!;
        var values = k.Parameters.Values.Where(p => p.Default is not null).ToDictionary(p => p.Name, p => p.Default!);
        foreach (var (name, value) in parameters)
        {
            values[name] = value;
        }

        var placed = new PlacedObjectDescription { Kind = k, Position = at, Size = k.DefaultSize!.Value, Parameters = values };
        var obj = new GameObject(world.Host, kind);
        obj.Transform.Position = at;
        Assert.True(builders.TryBuild(obj, placed, new LocationDescription()));
        return obj.GetComponent<T>()!;
    }
}
