using System.Collections;

namespace Kavo.Engine;

/// <summary>Something a routine can yield to pause; <c>null</c> waits one frame.</summary>
public abstract class RoutineWait
{
    internal abstract bool IsDone(EngineHost host);

    internal virtual void Begin(EngineHost host)
    {
    }
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(EngineHost host) => _until = host.Time.TimeAsDouble + Seconds;

    internal override bool IsDone(EngineHost host) => host.Time.TimeAsDouble >= _until - 1e-9;
}

/// <summary>Waits the given seconds of unscaled time.</summary>
public sealed class WaitRealSeconds(float seconds) : RoutineWait
{
    private double _until;

    internal override void Begin(EngineHost host) => _until = host.Time.UnscaledTimeAsDouble + seconds;

    internal override bool IsDone(EngineHost host) => host.Time.UnscaledTimeAsDouble >= _until - 1e-9;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    internal override bool IsDone(EngineHost host) => condition();
}

/// <summary>A running routine; <see cref="IsRunning"/> turns false when it ends or is stopped.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private long _lastStepFrame = -1;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Advances until the routine yields something that is not yet done.</summary>
    internal void Step(EngineHost host)
    {
        // A routine advances at most once per frame, so "wait one frame" really waits for the next frame.
        if (!IsRunning || _lastStepFrame == host.Time.FrameCount)
        {
            return;
        }

        _lastStepFrame = host.Time.FrameCount;
        if (_wait is RoutineWait w && !w.IsDone(host))
        {
            return;
        }

        if (_wait is Routine inner && inner.IsRunning)
        {
            return;
        }

        _wait = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine error in {Owner}: {e.Message}");
                IsRunning = false;
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    _wait = null;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case RoutineWait wait:
                    wait.Begin(host);
                    if (wait.IsDone(host))
                    {
                        _wait = wait;
                        return;
                    }

                    _wait = wait;
                    return;
                case Routine other:
                    _wait = other;
                    return;
                default:
                    // Any other yielded value waits one frame.
                    return;
            }
        }

        IsRunning = false;
    }
}

/// <summary>Runs routines once per frame, after the frame updates.</summary>
public sealed class RoutineRunner
{
    private readonly EngineHost _host;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _buffer = new();

    internal RoutineRunner(EngineHost host)
    {
        _host = host;
    }

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps);
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: {owner} is inactive.");
            routine.Stop();
            return routine;
        }

        _routines.Add(routine);
        routine.Step(_host);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void RunFrame()
    {
        _buffer.Clear();
        _buffer.AddRange(_routines);
        foreach (var r in _buffer)
        {
            if (r.IsRunning && !r.Owner.GameObject.ActiveInHierarchy)
            {
                r.Stop();
            }

            r.Step(_host);
        }

        _buffer.Clear();
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
