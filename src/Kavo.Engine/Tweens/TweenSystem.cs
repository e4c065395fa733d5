namespace Kavo.Engine;

/// <summary>
/// Runs the engine's tweens: frame-clock tweens after the routines each frame, physics-clock tweens at the start
/// of each physics step (before the world step, so body moves land in that step).
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly EngineHost _host;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _buffer = new();

    internal TweenSystem(EngineHost host)
    {
        _host = host;
    }

    /// <summary>Tweens playing on their own (parts of sequences are counted with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                n += t.IsActive ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Starts playing a tween; tweens made by the extension methods are already playing.</summary>
    public T Play<T>(T tween)
        where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>A new, empty sequence, already playing (fill it in the same frame).</summary>
    public Sequence Sequence() => Play(new Sequence());

    /// <summary>A tween of any float through a getter and setter.</summary>
    public Tween To(Func<float> get, Action<float> set, float end, float duration, GameObject? link = null) =>
        Play(new FloatTween(get, set, end, duration, link));

    /// <summary>A pause that completes after the given seconds (for sequences, or to time a callback).</summary>
    public Tween Interval(float seconds) => Play(new IntervalTween(seconds));

    /// <summary>Kills every playing tween that changes <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        // Its own snapshot: a tween's callback may kill while Advance walks the shared buffer.
        foreach (var t in _tweens.ToArray())
        {
            if (t.IsActive && t.Parent is null && t.Targets(target))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public void KillAll()
    {
        foreach (var t in _tweens)
        {
            t.Kill();
        }

        _tweens.Clear();
    }

    void IEngineSystem.PhysicsStep(float step) => Advance(TweenClock.Physics, step, step);

    void IEngineSystem.Update(FrameTime time) => Advance(TweenClock.Frame, time.FrameDelta, time.UnscaledDeltaTime);

    private void Advance(TweenClock clock, float scaled, float unscaled)
    {
        _buffer.Clear();
        _buffer.AddRange(_tweens);
        foreach (var t in _buffer)
        {
            if (t.Parent is not null || !t.IsActive)
            {
                continue;
            }

            if (clock == TweenClock.Physics ? t.Clock != TweenClock.Physics : t.Clock == TweenClock.Physics)
            {
                continue;
            }

            var dt = t.Clock == TweenClock.Unscaled ? unscaled : scaled;
            try
            {
                t.SeekTo(t.Elapsed + dt);
            }
            catch (Exception e)
            {
                Log.Error($"Tween failed and was stopped: {e.GetType().Name}: {e.Message}");
                t.Kill();
            }
        }

        _buffer.Clear();
        _tweens.RemoveAll(static t => !t.IsActive || t.Parent is not null);
    }
}
