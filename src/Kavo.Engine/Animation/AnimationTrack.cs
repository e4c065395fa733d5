/*
 * Samples keyframes at a given time and writes the result to a game object. Each track sorts its
 * keys once through KeyframeSearch.Sorted, and both the searches and Length rely on that order and
 * on there being at least one key. Vector, float and colour tracks blend the two keys found by
 * Around, while active and sprite tracks take the single key found by Before. Apply works from the
 * time alone and keeps no playback state, so one track can serve several objects at different
 * times.
 */
using System.Numerics;

namespace Kavo.Engine;

/// <summary>A keyframe: a value at a time in seconds from the clip's start.</summary>
public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>
/// One animated property of one object, addressed by a path below the animated object ("" is the object itself,
/// "Body/Head" a descendant). Numbers blend linearly between keys; flags and sprite names switch at each key.
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>Time of the last key.</summary>
    public abstract float Length { get; }

    /// <summary>
    /// The target is the object to change itself: the implementations never look at Path, so the
    /// caller must have resolved it.
    /// </summary>
    internal abstract void Apply(GameObject target, float time);
}

/// <summary>The animated properties.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalScale,
    LocalRotation,
    Alpha,
    Color,
    Active,
    Sprite,
}

internal static class KeyframeSearch
{
    /// <summary>Index of the last key at or before <paramref name="time"/> (0 before the first key).</summary>
    public static int Before<T>(Keyframe<T>[] keys, float time)
    {
        // Among keys with equal times the last one wins: with keys at 0, 1, 1 and 2, time 1 gives
        // index 2.
        var i = 0;
        while (i + 1 < keys.Length && keys[i + 1].Time <= time)
        {
            i++;
        }

        return i;
    }

    /// <summary>The two keys around <paramref name="time"/> and the blend between them.</summary>
    public static (int A, int B, float T) Around<T>(Keyframe<T>[] keys, float time)
    {
        var a = Before(keys, time);
        // Up to the first key and from the last key on there is nothing to blend, so the same
        // index is returned twice and the value holds.
        if (time <= keys[0].Time || a + 1 >= keys.Length)
        {
            return (a, a, 0f);
        }

        var span = keys[a + 1].Time - keys[a].Time;
        // With keys at 1 and 3 seconds, time 1.5 gives keys 0 and 1 with a blend of 0.25.
        return (a, a + 1, span <= 0f ? 1f : MathUtil.Clamp01((time - keys[a].Time) / span));
    }

    public static Keyframe<T>[] Sorted<T>(IEnumerable<Keyframe<T>> keys)
    {
        // OrderBy is stable, so two keys at the same time keep the order they were given in, which
        // makes a sudden jump possible. The new array also keeps the track apart from later
        // changes to the caller's collection.
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        if (sorted.Length == 0)
        {
            throw new ArgumentException("An animation track needs at least one key.", nameof(keys));
        }

        return sorted;
    }
}

internal sealed class VectorTrack(string path, AnimatedProperty property, IEnumerable<Keyframe<Vector2>> keys) : AnimationTrack(path)
{
    private readonly Keyframe<Vector2>[] _keys = KeyframeSearch.Sorted(keys);

    public override float Length => _keys[^1].Time;

    internal override void Apply(GameObject target, float time)
    {
        var (a, b, t) = KeyframeSearch.Around(_keys, time);
        var v = Vector2.Lerp(_keys[a].Value, _keys[b].Value, t);
        // Any property other than LocalScale is written as the position, so the track must be
        // built with one of those two.
        if (property == AnimatedProperty.LocalScale)
        {
            target.Transform.LocalScale = v;
        }
        else
        {
            target.Transform.LocalPosition = v;
        }
    }
}

internal sealed class FloatTrack(string path, AnimatedProperty property, IEnumerable<Keyframe<float>> keys) : AnimationTrack(path)
{
    private readonly Keyframe<float>[] _keys = KeyframeSearch.Sorted(keys);

    public override float Length => _keys[^1].Time;

    internal override void Apply(GameObject target, float time)
    {
        var (a, b, t) = KeyframeSearch.Around(_keys, time);
        var v = MathUtil.Lerp(_keys[a].Value, _keys[b].Value, t);
        // Any property other than Alpha is written as the rotation. Angles blend as plain numbers
        // without taking the shorter way round: halfway from 350 to 10 is 180.
        if (property == AnimatedProperty.Alpha)
        {
            // A target without a component that has alpha is passed over silently.
            if (target.GetComponent<IHasAlpha>() is { } fading)
            {
                fading.Alpha = v;
            }
        }
        else
        {
            target.Transform.LocalRotation = v;
        }
    }
}

internal sealed class ColorTrack(string path, IEnumerable<Keyframe<Color>> keys) : AnimationTrack(path)
{
    private readonly Keyframe<Color>[] _keys = KeyframeSearch.Sorted(keys);

    public override float Length => _keys[^1].Time;

    internal override void Apply(GameObject target, float time)
    {
        // The component is looked up on each call, so one added or removed during playback is
        // respected.
        if (target.GetComponent<IHasColor>() is { } tinted)
        {
            var (a, b, t) = KeyframeSearch.Around(_keys, time);
            tinted.Color = Color.Lerp(_keys[a].Value, _keys[b].Value, t);
        }
    }
}

internal sealed class ActiveTrack(string path, IEnumerable<Keyframe<bool>> keys) : AnimationTrack(path)
{
    private readonly Keyframe<bool>[] _keys = KeyframeSearch.Sorted(keys);

    public override float Length => _keys[^1].Time;

    internal override void Apply(GameObject target, float time)
    {
        // Before the first key's time this already gives the first key's value.
        var v = _keys[KeyframeSearch.Before(_keys, time)].Value;
        // SetActive is called only on a real change, not on each frame between two keys.
        if (target.ActiveSelf != v)
        {
            target.SetActive(v);
        }
    }
}

internal sealed class SpriteTrack(string path, IEnumerable<Keyframe<string>> keys) : AnimationTrack(path)
{
    private readonly Keyframe<string>[] _keys = KeyframeSearch.Sorted(keys);

    public override float Length => _keys[^1].Time;

    internal override void Apply(GameObject target, float time)
    {
        if (target.GetComponent<IHasSprite>() is { } shown)
        {
            var v = _keys[KeyframeSearch.Before(_keys, time)].Value;
            // Assigns only when the name differs, so the setter does not run on each frame while a
            // key holds.
            if (shown.SpriteId != v)
            {
                shown.SpriteId = v;
            }
        }
    }
}
