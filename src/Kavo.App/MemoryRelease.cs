using System.Runtime;

namespace Kavo.App;

/// <summary>
/// Gives back the memory a load has left behind. Loading leaves tens of megabytes of garbage in the large-object
/// heap (decoded art, rendered sounds, read files) that the collector, seeing no pressure, would keep committed for
/// the rest of the run; one full compacting collection at the end of loading returns it to the system, in a frame
/// the loading screen shows anyway.
/// </summary>
internal static class MemoryRelease
{
    public static void AfterLoading()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
