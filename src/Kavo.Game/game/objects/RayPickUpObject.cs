using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Something the ship's ray can rescue. It never collides with the ship, remembers where it was placed, and goes
/// back there when its level restarts.
/// </summary>
public class RayPickUpObject : Component
{
    public const string RAY_PICK_UP_TAG = "RayPickUp";

    public PickUpObjectType pickUpType;

    /// <summary>World position on the object's first frame (z unused).</summary>
    public Vector3 StartPosition;

    /// <summary>Local scale on the object's first frame (z unused).</summary>
    public Vector3 StartScale;

    public bool StartPositionInited;

    protected override void OnCreate() => GameObject.Layer = Layers.Define(StarshipController.IGNORE_STARSHIP_LAYER);

    protected override void OnUpdate()
    {
        if (StartPositionInited)
        {
            return;
        }

        var p = Transform.Position;
        var s = Transform.LocalScale;
        StartPosition = new Vector3(p.X, p.Y, 0f);
        StartScale = new Vector3(s.X, s.Y, 1f);
        StartPositionInited = true;
    }

    /// <summary>The ray has caught this object.</summary>
    public virtual void Dragging()
    {
    }

    public virtual void ResetToStartPositoin(bool active)
    {
        Transform.LocalScale = new Vector2(StartScale.X, StartScale.Y);
        Transform.Position = new Vector2(StartPosition.X, StartPosition.Y);
        GameObject.SetActive(active);
    }
}
