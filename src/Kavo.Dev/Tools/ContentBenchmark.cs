/*
 * Times ContentCatalogue.Load on one folder: a single cold load, then a loop of warm ones averaged
 * per iteration. The cold load has to run first, because it also pays one-time costs such as JIT
 * compilation that would otherwise inflate the average. Its catalogue then supplies the counts
 * printed beside the timings.
 */
using System.Diagnostics;
using System.Globalization;
using Kavo.Game;

namespace Kavo.App.Tools;

/// <summary>Measures the start-up read of the content folder and prints the figures.</summary>
internal static class ContentBenchmark
{
    public const int DefaultIterations = 50;

    public static void Run(TextWriter output, string contentFolder, int iterations = DefaultIterations)
    {
        // Zero would otherwise reach the integer division by iterations below and throw there,
        // after the loads.
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        var coldWatch = Stopwatch.StartNew();
        var catalogue = ContentCatalogue.Load(contentFolder);
        coldWatch.Stop();

        // Counts this thread's allocations only; any made by Load on other threads would not show.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++)
        {
            ContentCatalogue.Load(contentFolder);
        }

        watch.Stop();
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / iterations;
        // OfType drops nulls, and Distinct makes a level object shared by two packs count once.
        var levels = catalogue.Locations.SelectMany(l => l.levelPackDescriptionList.SelectMany(p => p.levelList).Append(l.finishPrefab)).OfType<LevelDescription>().Distinct().ToList();
        var files = Directory.EnumerateFiles(contentFolder, "*.json", SearchOption.AllDirectories).Count();
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "content: {0} JSON files, {1} locations, {2} levels, {3} placed objects, {4} starships, {5} aliens, {6} errors",
            files, catalogue.Locations.Count, levels.Count, levels.Sum(l => l.Objects.Count), catalogue.StarshipShopList.StarshipList.Count, catalogue.StarshipShopList.AlienList.Count, catalogue.Errors.Count));
        output.WriteLine(string.Format(c, "first load (cold): {0:F1} ms", coldWatch.Elapsed.TotalMilliseconds));
        output.WriteLine(string.Format(c, "load (warm): {0:F2} ms/op, {1:N0} bytes allocated/op", watch.Elapsed.TotalMilliseconds / iterations, allocated));
    }
}
