/*
 * Supplies the concrete tweens that write positions, angles, scales, alphas, colours and plain
 * floats. Constructors store only the target and end value; the start value is read in OnStart,
 * which the base class calls once, after any delay, so a tween queued in a sequence begins from
 * wherever earlier parts left the target. Evaluate then receives progress that is already eased
 * and writes the blended value. When isEnd is true it writes the stored end value itself, avoiding
 * rounding error. A yoyo with an even number of rounds finishes with progress 0 and isEnd false,
 * which lands on the start value.
 */
using System.Numerics;

namespace Kavo.Engine;

/// <summary>What a move tween changes.</summary>
[Flags]
public enum MoveAxes
{
    X = 1,
    Y = 2,
    Both = X | Y,
}

/// <summary>Moves a transform in world or local space, on one or both axes.</summary>
public sealed class MoveTween : Tween
{
    private readonly Transform _target;
    private readonly Vector2 _end;
    private readonly bool _local;
    private readonly MoveAxes _axes;
    private Vector2 _start;

    internal MoveTween(Transform target, Vector2 end, float duration, bool local, MoveAxes axes)
        : base(duration, target.GameObject)
    {
        _target = target;
        _end = end;
        _local = local;
        _axes = axes;
    }

    /// <summary>
    /// Matches the transform or its game object, so TweenSystem.Kill finds this tween through
    /// either one.
    /// </summary>
    public override bool Targets(object target) => target == _target || target == _target.GameObject;

    protected override void OnStart() => _start = _local ? _target.LocalPosition : _target.Position;

    protected override void Evaluate(float progress, bool isEnd)
    {
        // Read afresh on each call so that an axis outside the mask keeps what other code or
        // another tween wrote to it. With mask X, start X 0 and end X 10, progress 0.5 writes X 5
        // and leaves Y as it is now.
        var now = _local ? _target.LocalPosition : _target.Position;
        var v = isEnd ? _end : Vector2.Lerp(_start, _end, progress);
        var next = new Vector2((_axes & MoveAxes.X) != 0 ? v.X : now.X, (_axes & MoveAxes.Y) != 0 ? v.Y : now.Y);
        if (_local)
        {
            _target.LocalPosition = next;
        }
        else
        {
            _target.Position = next;
        }
    }
}

/// <summary>Turns a transform the shortest way to an angle in degrees; the end angle is set exactly as given.</summary>
public sealed class RotateTween : Tween
{
    private readonly Transform _target;
    private readonly float _end;
    private readonly bool _local;
    private float _start;
    private float _delta;

    internal RotateTween(Transform target, float end, float duration, bool local)
        : base(duration, target.GameObject)
    {
        _target = target;
        _end = end;
        _local = local;
    }

    public override bool Targets(object target) => target == _target || target == _target.GameObject;

    protected override void OnStart()
    {
        _start = _local ? _target.LocalRotation : _target.Rotation;
        // Signed shortest turn, fixed at the start. From 350 to 10 it is 20, so progress 0.5
        // writes 360, and the final call writes 10 rather than 370.
        _delta = MathUtil.DeltaAngle(_start, _end);
    }

    protected override void Evaluate(float progress, bool isEnd)
    {
        var angle = isEnd ? _end : _start + _delta * progress;
        if (_local)
        {
            _target.LocalRotation = angle;
        }
        else
        {
            _target.Rotation = angle;
        }
    }
}

/// <summary>Scales a transform's local scale.</summary>
public sealed class ScaleTween : Tween
{
    private readonly Transform _target;
    private readonly Vector2 _end;
    private Vector2 _start;

    internal ScaleTween(Transform target, Vector2 end, float duration)
        : base(duration, target.GameObject)
    {
        _target = target;
        _end = end;
    }

    public override bool Targets(object target) => target == _target || target == _target.GameObject;

    protected override void OnStart() => _start = _target.LocalScale;

    protected override void Evaluate(float progress, bool isEnd) =>
        _target.LocalScale = isEnd ? _end : Vector2.Lerp(_start, _end, progress);
}

/// <summary>Fades anything with an alpha.</summary>
public sealed class FadeTween : Tween
{
    private readonly IHasAlpha _target;
    private readonly float _end;
    private float _start;

    /// <summary>
    /// Only a component supplies a game object to link to; for other targets the link is null, and
    /// no object's destruction ends the fade unless SetLink is called.
    /// </summary>
    internal FadeTween(IHasAlpha target, float end, float duration)
        : base(duration, (target as Component)?.GameObject)
    {
        _target = target;
        _end = end;
    }

    public override bool Targets(object target) => target == _target || (_target is Component c && target == c.GameObject);

    protected override void OnStart() => _start = _target.Alpha;

    protected override void Evaluate(float progress, bool isEnd) =>
        _target.Alpha = isEnd ? _end : MathUtil.Lerp(_start, _end, progress);
}

/// <summary>Blends anything with a colour toward another colour.</summary>
public sealed class ColorTween : Tween
{
    private readonly IHasColor _target;
    private readonly Color _end;
    private Color _start;

    internal ColorTween(IHasColor target, Color end, float duration)
        : base(duration, (target as Component)?.GameObject)
    {
        _target = target;
        _end = end;
    }

    public override bool Targets(object target) => target == _target || (_target is Component c && target == c.GameObject);

    protected override void OnStart() => _start = _target.Color;

    protected override void Evaluate(float progress, bool isEnd) =>
        _target.Color = isEnd ? _end : Color.Lerp(_start, _end, progress);
}

/// <summary>Any float reached through a getter and a setter (camera sizes, volumes, sliders).</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _end;
    private float _start;

    /// <summary>
    /// Targets is not overridden, so TweenSystem.Kill by target never matches this tween. Stop it
    /// through the returned tween, its link or KillAll.
    /// </summary>
    internal FloatTween(Func<float> get, Action<float> set, float end, float duration, GameObject? link)
        : base(duration, link)
    {
        _get = get;
        _set = set;
        _end = end;
    }

    /// <summary>
    /// The getter runs once, when the delay is over; later outside changes to the value are
    /// overwritten by the next Evaluate.
    /// </summary>
    protected override void OnStart() => _start = _get();

    protected override void Evaluate(float progress, bool isEnd) => _set(isEnd ? _end : MathUtil.Lerp(_start, _end, progress));
}

/// <summary>Moves a rigid body through the simulation, one physics step at a time; runs on the physics clock.</summary>
public sealed class BodyMoveTween : Tween
{
    private readonly RigidBody _body;
    private readonly Vector2 _end;
    private Vector2 _start;

    internal BodyMoveTween(RigidBody body, Vector2 end, float duration)
        : base(duration, body.GameObject)
    {
        _body = body;
        _end = end;
        // Makes TweenSystem advance this tween from PhysicsStep instead of Update, so each
        // MovePosition call is issued ahead of the world step that carries it out.
        SetClock(TweenClock.Physics);
    }

    public override bool Targets(object target) => target == _body || target == _body.GameObject;

    protected override void OnStart() => _start = _body.Position;

    protected override void Evaluate(float progress, bool isEnd) =>
        _body.MovePosition(isEnd ? _end : Vector2.Lerp(_start, _end, progress));
}

/// <summary>A pause of a given length, for sequences.</summary>
internal sealed class IntervalTween(float duration) : Tween(duration, null)
{
    /// <summary>
    /// Nothing to write: the base class still counts the duration and runs the completion
    /// callbacks.
    /// </summary>
    protected override void Evaluate(float progress, bool isEnd)
    {
    }
}
