using System.Runtime;
using Kavo.Game;

namespace Kavo.App;

/// <summary>
/// Gives back the memory a load has left behind. Loading leaves tens of megabytes of garbage (decoded art, rendered
/// sounds, read files, the levels' building) that the collector, seeing no pressure, would keep committed; over ten
/// minutes of play, pack after pack, that made the process grow by about 40 MB a minute. One full compacting
/// collection when loading reaches 100 % and again when each pack's levels are built returns it to the system, in a
/// frame that is a pause anyway (a loading screen, a pack's first level coming in). Called after drawn frames.
/// </summary>
internal sealed class MemoryRelease
{
    private bool _packLoaded = true;

    /// <summary>Notes a drawn frame: collects when loading has just reached 100 % or a pack's levels have just been built.</summary>
    public void Frame(bool loadingJustFinished)
    {
        var packLoaded = SceneJumpController.Current is not { IsLoaded: false };
        var packJustLoaded = packLoaded && !_packLoaded;
        _packLoaded = packLoaded;
        if (loadingJustFinished || packJustLoaded)
        {
            Collect();
        }
    }

    public static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
