namespace Kavo.Server.Dashboard.Tests.Support;

/// <summary>A clock that moves only when the test says, so session and lockout ends are checked without waiting.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
