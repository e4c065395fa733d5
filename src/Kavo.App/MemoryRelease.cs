using System.Runtime;
using Kavo.Game;

namespace Kavo.App;

/// <summary>
/// Gives back the memory that loading and play leave behind. Loading leaves tens of megabytes of garbage (decoded
/// art, rendered sounds, read files, the levels' building), and play's allocation bursts grow the collector's
/// heap, which it then keeps committed: in ten minutes of play the process grew pack after pack to several times
/// its live heap. One full compacting collection, with the C library's free pages handed back too, runs once the
/// game has booted (what reading the content left, before loading piles its own garbage on it), when loading
/// reaches 100 %, when each pack's levels have been built (frames that are a pause anyway), and whenever a
/// periodic look finds the committed heap far above what is alive. Called after drawn frames.
/// </summary>
internal sealed class MemoryRelease
{
    /// <summary>Frames between looks at the heap: about ten seconds at 60 frames a second.</summary>
    public const int CheckEveryFrames = 600;

    /// <summary>Committed memory tolerated above the live heap before it is given back.</summary>
    public const long SlackBytes = 48L * 1024 * 1024;

    private bool _packLoaded = true;
    private long _frames;

    /// <summary>
    /// Collects once the boot has run, in the frame it already holds up: the content read on a worker left its
    /// files and parse in the older generations, where they stayed through loading (8 MB of the start's peak).
    /// </summary>
    public void Booted() => Collect();

    /// <summary>Notes a drawn frame: collects when loading has just reached 100 %, a pack's levels have just been built, or the heap holds far more than is alive.</summary>
    public void Frame(bool loadingJustFinished)
    {
        var packLoaded = SceneJumpController.Current is not { IsLoaded: false };
        var packJustLoaded = packLoaded && !_packLoaded;
        _packLoaded = packLoaded;
        if (loadingJustFinished || packJustLoaded || (++_frames % CheckEveryFrames == 0 && HoldsTooMuch()))
        {
            Collect();
        }
    }

    /// <summary>
    /// Whether the collector keeps more than twice the live heap committed, and more than <see cref="SlackBytes"/> over
    /// it. Live is what the last full collection kept: after a young one, the large-object heap still counts its
    /// garbage (play's bursts left some 50 MB of it there between packs).
    /// </summary>
    private static bool HoldsTooMuch()
    {
        var blocking = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var background = GC.GetGCMemoryInfo(GCKind.Background);
        var full = background.Index > blocking.Index ? background : blocking;
        var live = full.Index == 0 ? GC.GetGCMemoryInfo().HeapSizeBytes : full.HeapSizeBytes - full.FragmentedBytes;
        return HoldsTooMuch(GC.GetGCMemoryInfo().TotalCommittedBytes, live);
    }

    public static bool HoldsTooMuch(long committed, long live) => committed > Math.Max(2 * live, live + SlackBytes);

    public static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
