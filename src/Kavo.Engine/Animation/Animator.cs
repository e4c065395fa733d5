using System.Reflection;

namespace Kavo.Engine;

/// <summary>
/// Plays animation clips on its object: a trigger selects a clip of the <see cref="Controller"/> (a trigger with no
/// clip is ignored), the clip's tracks set their properties every frame, and its events call, once each as playback
/// passes them, a handler registered by name or else a parameterless method of that name on the object's components
/// (so an event "Respawn" calls the ship's <c>Respawn()</c>).
/// </summary>
public sealed class Animator : Component
{
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly Dictionary<string, Action> _handlers = new(StringComparer.Ordinal);
    private readonly List<GameObject?> _targets = new();
    private readonly List<Component> _receivers = new();
    private AnimationClip? _clip;
    private float _time;
    private int _nextEvent;
    private int _playCount;

    public AnimatorController? Controller { get; set; }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool UnscaledTime { get; set; }

    public float Speed { get; set; } = 1f;

    public AnimationClip? CurrentClip => _clip;

    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime => _time;

    public bool IsPlaying { get; private set; }

    /// <summary>Plays the clip the trigger selects, from its start. False (and nothing changes) when no clip answers it.</summary>
    public bool SetTrigger(string trigger)
    {
        var clip = Controller?.ClipForTrigger(trigger);
        if (clip is null)
        {
            return false;
        }

        Play(clip);
        return true;
    }

    /// <summary>Plays a clip of the controller by name; false when there is none.</summary>
    public bool Play(string clipName)
    {
        var clip = Controller?.GetClip(clipName);
        if (clip is null)
        {
            return false;
        }

        Play(clip);
        return true;
    }

    public void Play(AnimationClip clip)
    {
        _clip = clip;
        _time = 0f;
        _nextEvent = 0;
        _playCount++;
        IsPlaying = true;
        _targets.Clear();
        foreach (var track in clip.Tracks)
        {
            _targets.Add(track.Path.Length == 0 ? GameObject : Transform.Find(track.Path)?.GameObject);
        }

        Sample();
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Registers what an event of this name does on this object (instead of a method found by name).</summary>
    public void AddEventHandler(string eventName, Action handler) => _handlers[eventName] = handler;

    protected override void OnEnable() => Host.Animations.Register(this);

    protected override void OnStart()
    {
        if (!IsPlaying && Controller?.DefaultClip is { } name)
        {
            Play(name);
        }
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || _clip is null)
        {
            return;
        }

        var clip = _clip;
        var generation = _playCount;
        var duration = clip.Duration;
        var time = _time + dt * Speed;
        if (clip.Loop && duration > 0f)
        {
            while (time >= duration)
            {
                _time = duration;
                if (!FireEventsUpTo(duration, generation))
                {
                    return;
                }

                time -= duration;
                _nextEvent = 0;
            }

            _time = time;
            Sample();
            FireEventsUpTo(time, generation);
            return;
        }

        var ended = time >= duration - (float)Tween.TimeEpsilon;
        _time = ended ? duration : time;
        Sample();
        if (!FireEventsUpTo(_time, generation) || !ended)
        {
            return;
        }

        IsPlaying = false;
        if (clip.Next is { } next && !Play(next))
        {
            Log.Warning($"{this}: clip '{clip.Name}' continues with '{next}', which the controller does not have.");
        }
    }

    private void Sample()
    {
        var clip = _clip!;
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            if (_targets[i] is { IsAlive: true } target)
            {
                clip.Tracks[i].Apply(target, _time);
            }
        }
    }

    /// <summary>Fires the events up to <paramref name="time"/>; false when one of them stopped or replaced this playback.</summary>
    private bool FireEventsUpTo(float time, int generation)
    {
        var clip = _clip!;
        while (_nextEvent < clip.Events.Count && clip.Events[_nextEvent].Time <= time + Tween.TimeEpsilon)
        {
            var e = clip.Events[_nextEvent++];
            Fire(clip, e.Name);
            if (generation != _playCount || !IsAlive || !IsPlaying)
            {
                return false;
            }
        }

        return true;
    }

    private void Fire(AnimationClip clip, string name)
    {
        try
        {
            if (_handlers.TryGetValue(name, out var handler))
            {
                handler();
                return;
            }

            _receivers.Clear();
            _receivers.AddRange(GameObject.Components);
            var called = false;
            foreach (var c in _receivers)
            {
                if (c.IsAlive && Find(c.GetType(), name) is { } method)
                {
                    method.Invoke(c, null);
                    called = true;
                }
            }

            _receivers.Clear();
            if (!called)
            {
                Log.Warning($"{this}: animation event '{name}' of clip '{clip.Name}' has no receiver; add a method {name}() to a component of '{GameObject.Name}' or register one with AddEventHandler.");
            }
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            Log.Error($"{this}: animation event '{name}' failed: {inner.GetType().Name}: {inner.Message}");
        }
    }

    private static MethodInfo? Find(Type type, string name)
    {
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out var method))
            {
                method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
                MethodCache[(type, name)] = method;
            }

            return method;
        }
    }
}
