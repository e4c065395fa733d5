/*
 * Builds a tween for a transform, body, fadeable or tintable target and hands it to the tween
 * system of the host that target belongs to. Play only adds the tween to a list, so settings
 * chained on the result, such as a delay or loops, are in place before it first advances.
 * Appending the result to a sequence sets its parent, and the system then stops driving it
 * directly.
 */
using System.Numerics;

namespace Kavo.Engine;

/// <summary>Tweens started from the thing they change: <c>transform.MoveTo(target, 1f)</c>.</summary>
public static class TweenExtensions
{
    public static Tween MoveTo(this Transform t, Vector2 target, float duration) =>
        t.GameObject.Host.Tweens.Play(new MoveTween(t, target, duration, local: false, MoveAxes.Both));

    /// <summary>
    /// The zero Y is never written: the X mask makes MoveTween keep the transform's current Y, so
    /// this can run alongside MoveYTo.
    /// </summary>
    public static Tween MoveXTo(this Transform t, float x, float duration) =>
        t.GameObject.Host.Tweens.Play(new MoveTween(t, new Vector2(x, 0f), duration, local: false, MoveAxes.X));

    public static Tween MoveYTo(this Transform t, float y, float duration) =>
        t.GameObject.Host.Tweens.Play(new MoveTween(t, new Vector2(0f, y), duration, local: false, MoveAxes.Y));

    public static Tween LocalMoveTo(this Transform t, Vector2 target, float duration) =>
        t.GameObject.Host.Tweens.Play(new MoveTween(t, target, duration, local: true, MoveAxes.Both));

    /// <summary>Turns to a world angle in degrees, the shortest way round.</summary>
    public static Tween RotateTo(this Transform t, float degrees, float duration) =>
        t.GameObject.Host.Tweens.Play(new RotateTween(t, degrees, duration, local: false));

    public static Tween LocalRotateTo(this Transform t, float degrees, float duration) =>
        t.GameObject.Host.Tweens.Play(new RotateTween(t, degrees, duration, local: true));

    public static Tween ScaleTo(this Transform t, Vector2 scale, float duration) =>
        t.GameObject.Host.Tweens.Play(new ScaleTween(t, scale, duration));

    public static Tween ScaleTo(this Transform t, float scale, float duration) => t.ScaleTo(new Vector2(scale), duration);

    /// <summary>Moves a rigid body through the simulation, on the physics clock.</summary>
    public static Tween MoveTo(this RigidBody body, Vector2 target, float duration) =>
        body.Host.Tweens.Play(new BodyMoveTween(body, target, duration));

    public static Tween FadeTo(this IHasAlpha target, float alpha, float duration) =>
        HostOf(target).Tweens.Play(new FadeTween(target, alpha, duration));

    public static Tween ColorTo(this IHasColor target, Color color, float duration) =>
        HostOf(target).Tweens.Play(new ColorTween(target, color, duration));

    /// <summary>
    /// A target that is not a component has no host of its own, so its tween plays on the current
    /// one.
    /// </summary>
    private static EngineHost HostOf(object target) => target is Component c ? c.Host : EngineHost.Current;
}
