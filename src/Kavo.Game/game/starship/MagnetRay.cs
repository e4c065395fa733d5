using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The beam's catching part: a rescuable object that enters the beam is held, lined up under the catch point,
/// pulled into the ship while it shrinks, and delivered to the rescue count. Each held body weighs the ship down.
/// </summary>
public sealed class MagnetRay : Component
{
    public const float ADDITIONAL_MASS_ACTIVE_RAY = 50f;
    public const float DEFAULT_TARGET_POINT_MIN_DISTANCE = 0.5f;
    public const float DEFAULT_CENTER_POINT_OFFSET = 0.05f;

    /// <summary>The ship nearly stops as the beam locks on.</summary>
    public const float CATCH_VELOCITY_FACTOR = 0.2f;

    /// <summary>How far from the catch point a held object was caught, and its local scale then (z unused).</summary>
    public readonly struct MagnetObjectInfo(float distance, Vector3 scale)
    {
        public readonly float Distance = distance;

        public readonly Vector3 Scale = scale;
    }

    /// <summary>The catch point inside the ship.</summary>
    public Transform? targetPoint;

    /// <summary>Pull speed, units per second.</summary>
    public float magnetSpeed;

    /// <summary>The ship's body, which carries the extra mass.</summary>
    public RigidBody? parentRigidbody2d;

    public float targetPointMinDistance = DEFAULT_TARGET_POINT_MIN_DISTANCE;

    public float centerPointOffset = DEFAULT_CENTER_POINT_OFFSET;

    public readonly Dictionary<GameObject, MagnetObjectInfo> magnetObjectsDict = new();

    /// <summary>Held objects already lined up, now moving straight to the catch point.</summary>
    public readonly List<GameObject> moveToTargetPointObjects = new();

    /// <summary>The catch point at the end of the previous frame update (z unused).</summary>
    public Vector3 targetPointPrePos;

    // The held objects in the order they were caught, and those whose catch added mass to the ship.
    private readonly List<GameObject> _held = new();
    private readonly HashSet<GameObject> _weighing = new();

    public bool InMagnetList(GameObject obj) => magnetObjectsDict.ContainsKey(obj);

    protected override void OnEnable() => targetPointPrePos = ToVector3(TargetPosition);

    protected override void OnDisable()
    {
        // Released where they are; they keep floating until their level puts them back.
        foreach (var obj in _held.ToArray())
        {
            Release(obj);
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var obj = other.GameObject;
        if (!other.CompareTag(RayPickUpObject.RAY_PICK_UP_TAG) || InMagnetList(obj))
        {
            return;
        }

        obj.GetComponent<RayPickUpObject>()?.Dragging();
        PlayViews.Sound?.PlaySoundFx(PlaySounds.PickUp, false);
        var body = obj.GetComponent<RigidBody>();
        if (body is not null)
        {
            body.GravityScale = 0f;
        }

        var scale = obj.Transform.LocalScale;
        magnetObjectsDict[obj] = new MagnetObjectInfo(Vector2.Distance(obj.Transform.Position, TargetPosition), new Vector3(scale.X, scale.Y, 1f));
        _held.Add(obj);
        if (body is not null && parentRigidbody2d is not null)
        {
            parentRigidbody2d.Mass += ADDITIONAL_MASS_ACTIVE_RAY;
            parentRigidbody2d.Velocity *= CATCH_VELOCITY_FACTOR;
            _weighing.Add(obj);
        }
    }

    protected override void OnUpdate()
    {
        var target = TargetPosition;
        var shift = target - new Vector2(targetPointPrePos.X, targetPointPrePos.Y);
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (i < _held.Count)
            {
                Pull(_held[i], target, shift);
            }
        }

        targetPointPrePos = ToVector3(target);
    }

    private void Pull(GameObject obj, Vector2 target, Vector2 shift)
    {
        if (!obj.IsAlive)
        {
            Release(obj);
            return;
        }

        var position = obj.Transform.Position;
        Vector2 goal;
        if (!moveToTargetPointObjects.Contains(obj) && MathF.Abs(position.X - target.X) > centerPointOffset)
        {
            goal = new Vector2(target.X, position.Y);
        }
        else
        {
            if (!moveToTargetPointObjects.Contains(obj))
            {
                moveToTargetPointObjects.Add(obj);
            }

            goal = target;
        }

        position = MoveTowards(position, goal, magnetSpeed * Time.DeltaTime) + shift;
        obj.Transform.Position = position;
        var distance = Vector2.Distance(position, target);
        if (distance < targetPointMinDistance)
        {
            Deliver(obj);
            return;
        }

        var info = magnetObjectsDict[obj];
        if (info.Distance > 0f)
        {
            obj.Transform.LocalScale = new Vector2(info.Scale.X, info.Scale.Y) * (distance / info.Distance);
        }
    }

    private void Deliver(GameObject obj)
    {
        if (obj.GetComponent<RayPickUpObject>() is { } pickUp)
        {
            PickUpTally.Instance.CountRescued();
            var runner = SceneJumpController.Current;
            if (runner?.curLevelController?.Rescue is { } goal && goal.Deliver(pickUp.pickUpType, out var complete))
            {
                UIManager.Instance?.pickUpPanelController?.ShowProgress();
                if (complete)
                {
                    runner.OpenFloorNextLevel();
                }
            }
        }

        Release(obj);
        moveToTargetPointObjects.Remove(obj);
        if (obj.IsAlive)
        {
            obj.SetActive(false);
        }
    }

    /// <summary>Lets go of a held object and takes the weight its catch added off the ship.</summary>
    private void Release(GameObject obj)
    {
        if (_weighing.Remove(obj) && parentRigidbody2d.Exists())
        {
            parentRigidbody2d!.Mass -= ADDITIONAL_MASS_ACTIVE_RAY;
        }

        magnetObjectsDict.Remove(obj);
        _held.Remove(obj);
    }

    private Vector2 TargetPosition => targetPoint is not null ? targetPoint.Position : Transform.Position;

    private static Vector3 ToVector3(Vector2 v) => new(v.X, v.Y, 0f);

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= maxStep || length == 0f ? to : from + delta / length * maxStep;
    }
}
