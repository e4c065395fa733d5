using System.Collections;
using Kavo.Engine;

namespace Kavo.Core;

/// <summary>Ticks every one-shot timer once per frame with the scaled frame time.</summary>
public sealed class TimerController : Component
{
    public readonly List<Timer> timers = new();

    public static TimerController? Instance => CoreUtils.LookupSingleton<TimerController>();

    /// <summary>A timer of the given interval; without a live controller it is returned but never ticks.</summary>
    public static Timer Timer(TimeSpan interval)
    {
        var timer = new Timer(interval);
        Instance?.timers.Add(timer);
        return timer;
    }

    protected override void OnCreate() => CoreUtils.ClaimSingleton(this);

    protected override void OnStart() => StartRoutine(Ticking());

    private IEnumerator Ticking()
    {
        yield return null;
        while (true)
        {
            timers.RemoveAll(static t => t.IsDeleted);

            // By index, re-reading the count: timers created by listeners join this very pass.
            for (var i = 0; i < timers.Count; i++)
            {
                timers[i].DoTick(Time.FrameDelta);
            }

            yield return null;
        }
    }
}
