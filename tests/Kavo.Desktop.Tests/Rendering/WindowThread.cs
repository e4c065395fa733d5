using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>
/// Runs every window of the test run on one long-lived thread: SDL and its graphics context belong to the thread
/// that first opened them, and test methods run on whatever thread the runner picks.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<Action> Work = new();

    static WindowThread()
    {
        var thread = new Thread(() =>
        {
            foreach (var item in Work.GetConsumingEnumerable())
            {
                item();
            }
        })
        {
            IsBackground = true,
            Name = "window",
        };
        thread.Start();
    }

    public static T Run<T>(Func<T> work)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }
}
