/*
 * Gives derived test classes an engine of their own and short ways to build a scene and advance
 * it. Box and Ball create an object, place it, add a body if asked and then a collider. Steps
 * moves time forward in ticks of one physics step, so tests can count in steps. Dispose shuts the
 * engine down after the test.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Physics;

/// <summary>A fresh engine per test with helpers that place bodies and colliders.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected PhysicsFixture()
    {
        // Objects are created without being handed a host, so the engine has to exist before a
        // test builds its scene.
        Host = new EngineHost();
    }

    protected EngineHost Host { get; }

    protected PhysicsWorld World => Host.Physics;

    public void Dispose() => Host.Dispose();

    protected GameObject Box(string name, Vector2 at, Vector2 size, RigidBodyType? body = null, bool trigger = false, Transform? parent = null)
    {
        var obj = new GameObject(name, parent);
        // Set once the parent is in place, so the value is a world position and not an offset from
        // the parent.
        obj.Transform.Position = at;
        // With null no RigidBody is added: the collider stands still, or belongs to a parent's
        // body.
        if (body is { } type)
        {
            obj.AddComponent<RigidBody>().BodyType = type;
        }

        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    protected GameObject Ball(string name, Vector2 at, float radius, RigidBodyType? body = null, bool trigger = false)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = at;
        if (body is { } type)
        {
            obj.AddComponent<RigidBody>().BodyType = type;
        }

        var circle = obj.AddComponent<CircleCollider>();
        circle.Radius = radius;
        circle.IsTrigger = trigger;
        return obj;
    }

    /// <summary>Runs whole frames of one physics step each.</summary>
    protected void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Tick(FrameTime.PhysicsStep);
        }
    }
}
