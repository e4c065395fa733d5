using Kavo.Engine;

namespace Kavo.Core;

/// <summary>A one-shot countdown in game time; it fires once, then is done. Dispose to cancel.</summary>
public sealed class Timer : IDisposable
{
    public Timer(TimeSpan interval)
    {
        Interval = interval;
    }

    /// <summary>Time left until the timer fires.</summary>
    public TimeSpan Interval { get; private set; }

    /// <summary>Fired or disposed; the controller drops it at the start of its next pass.</summary>
    public bool IsDeleted { get; private set; }

    /// <summary>The listeners, called once in the order they were added when the timer fires.</summary>
    public event Action? events;

    public Timer Subscribe(Action action)
    {
        events += action;
        return this;
    }

    public void Dispose() => IsDeleted = true;

    /// <summary>Advances the countdown by frame seconds, rounded to the nearest millisecond (halves away from zero).</summary>
    public void DoTick(double deltaTime)
    {
        try
        {
            Interval -= TimeSpan.FromMilliseconds(Math.Round(deltaTime * 1000.0, MidpointRounding.AwayFromZero));
            if (Interval.Ticks <= 0)
            {
                IsDeleted = true;
                events?.Invoke();
            }
        }
        catch (Exception e)
        {
            Log.Error("Timer error: " + e.Message);
        }
    }
}
