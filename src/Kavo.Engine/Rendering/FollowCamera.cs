using System.Numerics;

namespace Kavo.Engine;

/// <summary>
/// A virtual camera: it follows a target point and, while it is the highest-priority one enabled,
/// places the driven camera (the main camera unless one is set) at its own position with its orthographic size.
/// Following is per axis, with an optional dead zone (no move while the target stays within it)
/// and damping (seconds to close most of the gap; 0 follows at once).
/// </summary>
public class FollowCamera : Component
{
    private float _orthographicSize = 5f;
    private bool _snapped;

    /// <summary>What the camera follows; without a target it stays where it is.</summary>
    public Transform? Target { get; set; }

    /// <summary>Half the view height in world units, given to the driven camera.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsFinite(value) && value > 0f ? value : _orthographicSize;
    }

    /// <summary>The camera this one drives; null means the main camera.</summary>
    public Camera? DrivenCamera { get; set; }

    public int Priority { get; set; } = 10;

    public bool FollowX { get; set; }

    public bool FollowY { get; set; } = true;

    /// <summary>Offset of the view centre from the target.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Seconds of smoothing per axis; 0 is no smoothing.</summary>
    public Vector2 Damping { get; set; }

    /// <summary>Full width and height of the box around the view centre in which the target may move freely.</summary>
    public Vector2 DeadZone { get; set; }

    /// <summary>Jumps to the target on the next drive, skipping damping (after a teleport or a level restart).</summary>
    public void SnapToTarget() => _snapped = false;

    protected override void OnEnable()
    {
        _snapped = false;
        Host.Rendering.Add(this);
    }

    protected override void OnDisable() => Host.Rendering.Remove(this);

    internal void Drive(float deltaTime)
    {
        Follow(deltaTime);
        var camera = DrivenCamera ?? Host.Rendering.MainCamera;
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            return;
        }

        camera.OrthographicSize = _orthographicSize;
        camera.Transform.Position = Transform.Position;
    }

    private void Follow(float deltaTime)
    {
        if (Target is null || !Target.GameObject.IsAlive)
        {
            return;
        }

        var current = Transform.Position;
        var goal = Target.Position + Offset;
        var next = current;
        if (!_snapped)
        {
            next = new Vector2(FollowX ? goal.X : current.X, FollowY ? goal.Y : current.Y);
            _snapped = true;
        }
        else
        {
            if (FollowX)
            {
                next.X = Step(current.X, goal.X, DeadZone.X * 0.5f, Damping.X, deltaTime);
            }

            if (FollowY)
            {
                next.Y = Step(current.Y, goal.Y, DeadZone.Y * 0.5f, Damping.Y, deltaTime);
            }
        }

        Transform.Position = next;
    }

    /// <summary>One axis: aim at the nearest point that puts the goal on the dead zone's edge, then close the gap.</summary>
    internal static float Step(float current, float goal, float halfDeadZone, float damping, float deltaTime)
    {
        var gap = goal - current;
        var half = MathF.Max(0f, halfDeadZone);
        if (MathF.Abs(gap) <= half)
        {
            return current;
        }

        var aim = goal - MathF.Sign(gap) * half;
        if (damping <= 0f)
        {
            return aim;
        }

        var t = 1f - MathF.Exp(-deltaTime * 4f / damping);
        return current + (aim - current) * t;
    }
}
