using CsCheck;

namespace Kavo.Game.Tests.Properties;

/// <summary>Runs a property a set number of times and fails, rather than waits, when a reader never returns.</summary>
internal static class Bounded
{
    // Far above what any of these samples takes (a few seconds at most): reaching it means a reader hung.
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Checks <paramref name="property"/> on <paramref name="iterations"/> inputs of <paramref name="gen"/>, on one
    /// thread so properties that use a folder on disk see only their own writes.
    /// </summary>
    public static void Sample<T>(Gen<T> gen, Action<T> property, int iterations)
    {
        var work = Task.Run(() => gen.Sample(property, iter: iterations, threads: 1));
        if (!work.Wait(HangLimit))
        {
            Assert.Fail($"The property did not finish {iterations} inputs in {HangLimit.TotalSeconds} s: a reader hangs on some input.");
        }

        work.GetAwaiter().GetResult();
    }

    /// <summary>The call's exception when it throws one of the allowed types, or null; any other type fails the property.</summary>
    public static Exception? Throws(Action call, params Type[] allowed)
    {
        try
        {
            call();
            return null;
        }
        catch (Exception e) when (allowed.Any(t => t.IsInstanceOfType(e)))
        {
            return e;
        }
    }
}
