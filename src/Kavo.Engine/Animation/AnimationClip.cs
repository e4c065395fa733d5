using System.Numerics;

namespace Kavo.Engine;

/// <summary>A named call an animation makes at a time in its clip.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// An animation as data: property tracks with keyframes and named events, built once (usually where a template
/// is defined) and shared by every object that plays it. Its length is the given duration, or the last key or event.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _duration;

    public AnimationClip(string name, float? duration = null)
    {
        Name = name;
        _duration = duration;
    }

    public string Name { get; }

    /// <summary>Plays again from the start when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>A clip of the same animator that takes over when this one ends (not for looping clips).</summary>
    public string? Next { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public float Duration
    {
        get
        {
            if (_duration is { } d)
            {
                return d;
            }

            var length = 0f;
            foreach (var t in _tracks)
            {
                length = MathF.Max(length, t.Length);
            }

            foreach (var e in _events)
            {
                length = MathF.Max(length, e.Time);
            }

            return length;
        }
        set => _duration = MathF.Max(0f, value);
    }

    public AnimationClip Position(string path, params Keyframe<Vector2>[] keys) => Add(new VectorTrack(path, AnimatedProperty.LocalPosition, keys));

    public AnimationClip Scale(string path, params Keyframe<Vector2>[] keys) => Add(new VectorTrack(path, AnimatedProperty.LocalScale, keys));

    public AnimationClip Rotation(string path, params Keyframe<float>[] keys) => Add(new FloatTrack(path, AnimatedProperty.LocalRotation, keys));

    public AnimationClip Alpha(string path, params Keyframe<float>[] keys) => Add(new FloatTrack(path, AnimatedProperty.Alpha, keys));

    public AnimationClip Tint(string path, params Keyframe<Color>[] keys) => Add(new ColorTrack(path, keys));

    public AnimationClip Active(string path, params Keyframe<bool>[] keys) => Add(new ActiveTrack(path, keys));

    public AnimationClip Sprite(string path, params Keyframe<string>[] keys) => Add(new SpriteTrack(path, keys));

    /// <summary>Calls the named event when playback passes <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string name)
    {
        var e = new AnimationEvent(MathF.Max(0f, time), name);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time)
        {
            i--;
        }

        _events.Insert(i, e);
        return this;
    }

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>The clips an animator can play and the triggers that select them.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);

    /// <summary>The clip played when the animator starts, if any.</summary>
    public string? DefaultClip { get; set; }

    /// <summary>Adds a clip, selected by each of the given triggers.</summary>
    public AnimatorController Add(AnimationClip clip, params string[] triggers)
    {
        _clips[clip.Name] = clip;
        foreach (var t in triggers)
        {
            _triggers[t] = clip.Name;
        }

        return this;
    }

    public AnimatorController OnTrigger(string trigger, string clipName)
    {
        _triggers[trigger] = clipName;
        return this;
    }

    public AnimationClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    public AnimationClip? ClipForTrigger(string trigger) =>
        _triggers.TryGetValue(trigger, out var name) ? GetClip(name) : null;

    public IEnumerable<AnimationClip> Clips => _clips.Values;
}
