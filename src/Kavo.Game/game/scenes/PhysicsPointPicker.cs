using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Finds the world object under the mouse by its collision shapes, so mouse presses reach world objects.</summary>
public sealed class PhysicsPointPicker(EngineHost host) : IWorldPointPicker
{
    public GameObject? Pick(Vector2 worldPoint) => host.Physics.OverlapPoint(worldPoint)?.GameObject;
}
