namespace Kavo.Engine.Diagnostics;

/// <summary>The figures every frame benchmark prints: mean, 99th percentile, slowest, and frames over the 60 Hz budget.</summary>
public readonly record struct FrameTimeSummary(int Frames, double MeanMilliseconds, double P99Milliseconds, double MaxMilliseconds, int OverBudget)
{
    /// <summary>One frame of a 60 Hz display: a frame taking longer is a frame the player sees missed.</summary>
    public const double BudgetMilliseconds = 1000.0 / 60.0;

    public static FrameTimeSummary Of(IReadOnlyCollection<double> milliseconds)
    {
        if (milliseconds.Count == 0)
        {
            throw new ArgumentException("Give at least one frame time to sum up.", nameof(milliseconds));
        }

        var sorted = milliseconds.Order().ToArray();
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        var over = sorted.Count(ms => ms > BudgetMilliseconds);
        return new FrameTimeSummary(sorted.Length, sorted.Average(), p99, sorted[^1], over);
    }
}
