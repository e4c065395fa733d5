/*
 * Times a save record's round trip through Encode and Decode and writes size, speed and allocation
 * figures to the given writer. Run builds one large record, encodes it once for the size figures
 * and the decode input, and warms both paths up. It then hands each path to Measure as a delegate
 * and prints the per-operation averages.
 */
using System.Diagnostics;
using System.Globalization;
using Kavo.Game;

namespace Kavo.App.Tools;

/// <summary>Measures encoding and decoding of a large progress record and prints the figures.</summary>
internal static class SaveBenchmark
{
    public const int DefaultIterations = 5000;

    /// <summary>A record with every location open, ten packs each, and a long play history.</summary>
    public static GameData BuildLargeRecord()
    {
        var data = new GameData();
        foreach (var id in GameManager.DefaultLocationOrder)
        {
            var location = LocationData.Construct(id);
            for (var pack = 0; pack < 10; pack++)
            {
                // Stars cycle with the pack number: packs 0 to 4 get 1 to 5, and packs 5 to 9
                // repeat that.
                location.LevelPackAvailableList.Add(new LevelPackData { PackId = pack, CurrentLevelNum = 9, StarCount = 1 + (pack % 5) });
            }

            data.LocationAvailableList.Add(location);
        }

        data.StarshipData = new StarshipData { StarshipType = StarshipType.Starship3, AlienType = AlienType.Alien2 };
        data.PurchasedStarshipList.AddRange([StarshipType.Starship1, StarshipType.Starship2, StarshipType.Starship3]);
        data.PurchasedAlienList.AddRange([AlienType.Alien1, AlienType.Alien2]);
        // The extra 1,234,567 ticks of 100 ns add 0.1234567 s, so the time has a fraction down to
        // the last tick.
        data.UtcTime = new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc).AddTicks(1234567);
        data.InstallUtcTime = new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc);
        data.playTimeCounter = 3601;
        return data;
    }

    public static void Run(TextWriter output, int iterations = DefaultIterations)
    {
        // Measure divides by this count, so zero would throw there after the warm-up.
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        var record = BuildLargeRecord();
        var json = record.ToJson();
        var encoded = record.Encode();

        // Warm up so start-up costs do not count.
        for (var i = 0; i < 50; i++)
        {
            GameData.Decode(record.Encode());
        }

        var (encodeUs, encodeBytes) = Measure(iterations, () => record.Encode());
        // Decodes the one string made above, which keeps encoding out of the decode figures.
        var (decodeUs, decodeBytes) = Measure(iterations, () => GameData.Decode(encoded));
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "save record: {0} locations, {1} packs; JSON {2} bytes, encoded {3} bytes",
            record.LocationAvailableList.Count, record.CountLevelPackDone(), json.Length, encoded.Length));
        output.WriteLine(string.Format(c, "encode (JSON + DEFLATE + Base64): {0:F1} us/op, {1:N0} bytes allocated/op", encodeUs, encodeBytes));
        output.WriteLine(string.Format(c, "decode (Base64 + inflate + JSON): {0:F1} us/op, {1:N0} bytes allocated/op", decodeUs, decodeBytes));
    }

    private static (double MicrosecondsPerOp, long BytesPerOp) Measure(int iterations, Action op)
    {
        // This counter covers the calling thread only, so op must do its work synchronously here
        // to be counted in full.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++)
        {
            op();
        }

        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // Time divides as a double, but bytes divide as whole numbers and round down: 5,000 runs
        // in 250 ms give 50 us each.
        return (watch.Elapsed.TotalMicroseconds / iterations, allocated / iterations);
    }
}
