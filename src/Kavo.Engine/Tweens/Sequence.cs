namespace Kavo.Engine;

/// <summary>
/// Tweens and callbacks on one timeline. <see cref="Append"/> puts a part after everything so far,
/// <see cref="Join"/> starts a part together with the last appended one, <see cref="Insert"/> at a given time;
/// intervals leave a gap. The sequence completes when its last part has.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Part> _parts = new();
    private double _end;
    private double _lastAppendStart;

    internal Sequence()
        : base(0f, null)
    {
        SetEase(Ease.Linear);
    }

    private readonly record struct Part(double Start, Tween Tween);

    public Sequence Append(Tween tween)
    {
        _lastAppendStart = _end;
        return Insert(_end, tween);
    }

    public Sequence Join(Tween tween) => Insert(_lastAppendStart, tween);

    public Sequence Insert(double time, Tween tween)
    {
        if (tween == this || tween.Parent is not null || tween.IsStarted)
        {
            throw new InvalidOperationException("A tween can join one sequence only, before it has started.");
        }

        tween.Parent = this;
        var start = Math.Max(0.0, time);
        var index = _parts.Count;
        while (index > 0 && _parts[index - 1].Start > start)
        {
            index--;
        }

        _parts.Insert(index, new Part(start, tween));
        _end = Math.Max(_end, start + tween.TotalDuration);
        Duration = (float)_end;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastAppendStart = _end;
        _end += MathF.Max(0f, seconds);
        Duration = (float)_end;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_end, callback);

    public Sequence InsertCallback(double time, Action callback) => Insert(time, new CallbackTween(callback));

    public new Sequence OnComplete(Action callback)
    {
        base.OnComplete(callback);
        return this;
    }

    public new Sequence SetClock(TweenClock clock)
    {
        base.SetClock(clock);
        return this;
    }

    public new Sequence SetLink(GameObject? obj)
    {
        base.SetLink(obj);
        return this;
    }

    public override bool Targets(object target)
    {
        foreach (var p in _parts)
        {
            if (p.Tween.Targets(target))
            {
                return true;
            }
        }

        return false;
    }

    internal override void SeekTo(double time)
    {
        if (!IsActive)
        {
            return;
        }

        if (Link is not null && !Link.IsAlive)
        {
            Kill();
            return;
        }

        Elapsed = time;
        var local = time - Delay;
        // Parts run in start order, so a part that starts where another ends takes that one's end value as its start.
        for (var i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (local >= part.Start - TimeEpsilon && part.Tween.IsActive)
            {
                part.Tween.SeekTo(local - part.Start);
            }
        }

        if (local >= _end - TimeEpsilon && IsActive)
        {
            Finish();
        }
    }

    protected override void Evaluate(float progress, bool isEnd)
    {
    }
}

/// <summary>A zero-length step of a sequence that runs a callback.</summary>
internal sealed class CallbackTween(Action callback) : Tween(0f, null)
{
    protected override void Evaluate(float progress, bool isEnd)
    {
        if (!isEnd)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"Sequence callback failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
