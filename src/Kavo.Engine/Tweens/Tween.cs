namespace Kavo.Engine;

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopType
{
    /// <summary>Every round runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Rounds go there and back again.</summary>
    Yoyo,
}

/// <summary>Which time a tween runs on.</summary>
public enum TweenClock
{
    /// <summary>Frame time, scaled by the time scale.</summary>
    Frame,

    /// <summary>Real frame time, unaffected by the time scale (menus while the game is paused).</summary>
    Unscaled,

    /// <summary>The physics step; for moves of rigid bodies.</summary>
    Physics,
}

/// <summary>
/// A change of a value over time. A tween starts playing when it is made, takes its start value when its own
/// time begins (after any delay, or when a sequence reaches it), and on the frame it finishes its end value is
/// set exactly and its completion callbacks run. It stops early when killed or when its linked object is destroyed.
/// Its clock counts from the frame it was made in: a one-second tween made during a frame's updates has its end
/// value on the 60th frame of 1/60 s, counting that frame.
/// </summary>
public abstract class Tween
{
    /// <summary>Slack for float time sums, so 60 frames of 1/60 s finish a one-second tween on the 60th frame.</summary>
    internal const double TimeEpsilon = 1e-5;

    private Action? _onComplete;

    protected Tween(float duration, GameObject? link)
    {
        Duration = MathF.Max(0f, float.IsFinite(duration) ? duration : 0f);
        Link = link;
    }

    /// <summary>Seconds from start to end, without the delay.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    public TweenClock Clock { get; private set; } = TweenClock.Frame;

    /// <summary>Rounds to play; -1 repeats until killed. Sequences always play once.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>The object whose destruction kills this tween.</summary>
    public GameObject? Link { get; private set; }

    /// <summary>Seconds this tween has run, its delay included.</summary>
    public double Elapsed { get; private protected set; }

    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>The sequence that drives this tween, if any.</summary>
    public Sequence? Parent { get; internal set; }

    internal float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetClock(TweenClock clock)
    {
        Clock = clock;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds (-1: until killed); the end value is set exactly when the last round ends.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (this is Sequence)
        {
            throw new NotSupportedException("Sequences play once; loop their parts instead.");
        }

        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Kills the tween when <paramref name="obj"/> is destroyed.</summary>
    public Tween SetLink(GameObject? obj)
    {
        Link = obj;
        return this;
    }

    /// <summary>Adds a callback run once, when the tween finishes (not when it is killed).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && Loops < 0)
        {
            // An endless loop has no last round: completing it means its end value.
            if (!IsStarted)
            {
                IsStarted = true;
                OnStart();
            }

            Evaluate(1f, isEnd: true);
            Finish();
        }
        else if (complete)
        {
            SeekTo(TotalDuration + 1.0);
        }

        IsKilled = !IsComplete;
    }

    /// <summary>Jumps to the end now: end value set, callbacks run.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>True when this tween (or, for a sequence, one of its parts) changes <paramref name="target"/>.</summary>
    public virtual bool Targets(object target) => false;

    /// <summary>Moves the tween's own clock to <paramref name="time"/> seconds since it began playing.</summary>
    internal virtual void SeekTo(double time)
    {
        if (!IsActive)
        {
            return;
        }

        if (Link is not null && !Link.IsAlive)
        {
            IsKilled = true;
            return;
        }

        Elapsed = time;
        if (time < Delay - TimeEpsilon)
        {
            return;
        }

        if (!IsStarted)
        {
            IsStarted = true;
            OnStart();
        }

        var finished = Duration <= 0f || time >= TotalDuration - TimeEpsilon;
        if (finished)
        {
            // A yoyo with an even number of rounds ends back at its start.
            var backAtStart = Loops > 1 && LoopType == LoopType.Yoyo && Loops % 2 == 0 && Duration > 0f;
            Evaluate(backAtStart ? 0f : 1f, isEnd: !backAtStart);
            Finish();
            return;
        }

        var active = time - Delay;
        var round = Math.Floor(active / Duration);
        var t = MathUtil.Clamp01((float)((active - round * Duration) / Duration));
        if (LoopType == LoopType.Yoyo && round % 2 == 1)
        {
            t = 1f - t;
        }

        Evaluate(Easing.Apply(Ease, t), isEnd: false);
    }

    /// <summary>Marks the tween complete and runs its callbacks.</summary>
    private protected void Finish()
    {
        IsComplete = true;
        var callbacks = _onComplete;
        _onComplete = null;
        if (callbacks is null)
        {
            return;
        }

        try
        {
            callbacks();
        }
        catch (Exception e)
        {
            Log.Error($"Tween completion callback failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Takes the start value; runs once, when the tween's own time begins.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Sets the value for eased progress <paramref name="progress"/>; at the end, the exact end value.</summary>
    protected abstract void Evaluate(float progress, bool isEnd);
}
