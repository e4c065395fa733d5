namespace Kavo.Engine;

/// <summary>Wall and UTC clock; injectable so tests decide what time it is.</summary>
public interface IClock
{
    DateTime Now { get; }

    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcStart)
    {
        UtcNow = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
    }

    public ManualClock()
        : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc))
    {
    }

    public DateTime UtcNow { get; private set; }

    /// <summary>Local time is UTC here, so tests do not depend on the machine's zone.</summary>
    public DateTime Now => DateTime.SpecifyKind(UtcNow, DateTimeKind.Local);

    public void Advance(TimeSpan by) => UtcNow += by;

    public void Set(DateTime utc) => UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}

/// <summary>
/// A clock that starts at a real moment and then moves only with the engine's frames (their unscaled time), for
/// runs that step frames faster than real time (headless and scripted runs, screenshots): what is timed by the
/// wall clock (a bear's throws, a guillotine's strikes) then happens on the same frames on every machine.
/// </summary>
public sealed class FrameClock : IClock
{
    private readonly DateTime _startUtc;
    private readonly FrameTime _time;

    public FrameClock(DateTime startUtc, FrameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _startUtc = startUtc.Kind == DateTimeKind.Utc ? startUtc : startUtc.ToUniversalTime();
        _time = time;
    }

    public DateTime UtcNow => _startUtc + TimeSpan.FromSeconds(_time.UnscaledTimeAsDouble);

    public DateTime Now => UtcNow.ToLocalTime();
}
