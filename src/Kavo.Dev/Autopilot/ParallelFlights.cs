namespace Kavo.App.Autopilot;

/// <summary>
/// Runs flights on <c>jobs</c> threads, each thread taking the next flight as it is free (one engine per thread; an
/// engine is current per flow of work). Results come back in the order of the flights, whatever order they finish in.
/// </summary>
internal static class ParallelFlights
{
    public static List<T> Run<T>(int count, int jobs, Action<int, int>? progress, Func<int, T> fly)
    {
        var results = new T[count];
        var next = -1;
        var done = 0;
        var gate = new object();
        var lastShown = Environment.TickCount64;
        var workers = Enumerable.Range(0, Math.Min(jobs, Math.Max(count, 1))).Select(_ => new Thread(() =>
        {
            for (var i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next))
            {
                results[i] = fly(i);
                var finished = Interlocked.Increment(ref done);
                if (progress is null)
                {
                    continue;
                }

                // Progress at most twice a second, and always the last.
                lock (gate)
                {
                    if (finished == count || Environment.TickCount64 - lastShown > 500)
                    {
                        lastShown = Environment.TickCount64;
                        progress(finished, count);
                    }
                }
            }
        })
        {
            IsBackground = true,
            Name = "level flights",
        }).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        return results.ToList();
    }
}
