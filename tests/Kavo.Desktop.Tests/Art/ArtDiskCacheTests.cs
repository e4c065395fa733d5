/*
 * Checks the disk cache by playing several program starts within one test. Each start is a new Run
 * with its own library, cache object and queue, so only the files in the two temporary folders
 * carry over. The counters FilesParsed, FromDisk and Drawn then tell whether a picture was read
 * back or made anew, and the captured log shows what was reported. The last two tests cover the
 * size limit and a folder that cannot be written.
 */
using Kavo.Engine;
using Kavo.Engine.Desktop.Art;

namespace Kavo.Desktop.Tests.Art;

/// <summary>Rasterised art kept on disk between runs: found again, never stale, and never trusted when damaged.</summary>
[Collection(SvgParserCollection.Name)]
public sealed class ArtDiskCacheTests : IDisposable
{
    /// <summary>
    /// The two differ only in the fill colour; file length and natural size are equal, so nothing
    /// but the content can tell the cache that the art changed.
    /// </summary>
    private const string Red = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40 20"><rect width="40" height="20" fill="#ff0000"/></svg>""";
    private const string Blue = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40 20"><rect width="40" height="20" fill="#0000ff"/></svg>""";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test finds art or entries left
    /// by another.
    /// </summary>
    private readonly string _art = TestFolders.NewTemp("art");
    private readonly string _cacheFolder = TestFolders.NewTemp("art-cache");
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_art, recursive: true);
        Directory.Delete(_cacheFolder, recursive: true);
    }

    /// <summary>One run of the game's art: a library on the art folder, its cache, and a queue to draw through.</summary>
    private sealed class Run : IDisposable
    {
        public Run(string art, ArtDiskCache cache)
        {
            Library = new ArtLibrary(art) { DiskCache = cache };
            Queue = new RasterQueue(new ArtRasterizer(Library));
        }

        public ArtLibrary Library { get; }

        public RasterQueue Queue { get; }

        public ArtRasterizer Rasterizer => Queue.Rasterizer;

        /// <summary>Draws the keys as the first frame would, then lets the disk writes finish.</summary>
        public RasterImage?[] Draw(params RasterKey[] keys)
        {
            // ToArray makes every Take happen here; a lazy Select would run them only after
            // WaitIdle, with the disk writes still open when Draw returns.
            var images = keys.Select(Queue.Take).ToArray();
            Queue.WaitIdle();
            return images;
        }

        /// <summary>What a start does with the 40 × 20 box: lays it out by its natural size, then draws it.</summary>
        public RasterImage StartWithBox(RasterKey key)
        {
            // Both steps matter to the callers: measuring leaves a .size entry and drawing a .rgba
            // entry, and the damage test expects exactly one of each.
            Assert.True(Library.TryGetNaturalSize("box", out var size));
            Assert.Equal(new System.Numerics.Vector2(40f, 20f), size);
            var image = Draw(key)[0];
            Assert.NotNull(image);
            return image;
        }

        public void Dispose()
        {
            // The queue goes first because its rasterizer still draws from the library.
            Queue.Dispose();
            Library.Dispose();
        }
    }

    /// <summary>
    /// Pixels lie row by row, four bytes each: (20, 10) in an image 40 wide starts at (10 × 40 +
    /// 20) × 4 = 1680.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(RasterImage image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]);
    }

    private ArtDiskCache Cache(long maxBytes = 128L * 1024 * 1024) => new(_cacheFolder, maxBytes);

    private string[] Entries(string extension) => Directory.GetFiles(_cacheFolder, "*" + extension);

    [Fact]
    public void A_second_start_measures_and_draws_seen_art_without_parsing_it()
    {
        File.WriteAllText(Path.Combine(_art, "box.svg"), Red);
        var key = new RasterKey("box", 80, 40);
        byte[] first;
        // The block closes the first run before the second opens, so its queue and library are
        // gone and only the files remain.
        using (var run = new Run(_art, Cache()))
        {
            first = run.StartWithBox(key).Pixels;
            Assert.Equal(1, run.Library.FilesParsed);
        }

        using var again = new Run(_art, Cache());
        Assert.Equal(first, again.StartWithBox(key).Pixels);
        Assert.Equal(0, again.Library.FilesParsed);
        // One picture came from disk and none was drawn; together with zero parsed files this
        // shows that the size, too, was known without opening the SVG.
        Assert.Equal((1, 0), (again.Rasterizer.FromDisk, again.Rasterizer.Drawn));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The raster key stays the same throughout, so only the content hash can separate the old
    /// picture from the new one.
    /// </summary>
    [Fact]
    public void Edited_art_gets_a_new_key_and_never_shows_its_old_picture()
    {
        var file = Path.Combine(_art, "box.svg");
        File.WriteAllText(file, Red);
        var key = new RasterKey("box", 40, 20);
        string before;
        using (var run = new Run(_art, Cache()))
        {
            before = run.Library.ContentHash("box")!;
            Assert.Equal((255, 0, 0, 255), Pixel(run.Draw(key)[0]!, 20, 10));
        }

        File.WriteAllText(file, Blue);
        using var edited = new Run(_art, Cache());
        var image = edited.Draw(key)[0]!;

        Assert.NotEqual(before, edited.Library.ContentHash("box"));
        Assert.Equal((0, 0, 255, 255), Pixel(image, 20, 10));
        Assert.Equal((0, 1), (edited.Rasterizer.FromDisk, edited.Rasterizer.Drawn));

        // Both pictures stay cached under their own content: putting the old file back needs no parse.
        File.WriteAllText(file, Red);
        using var restored = new Run(_art, Cache());
        Assert.Equal((255, 0, 0, 255), Pixel(restored.Draw(key)[0]!, 20, 10));
        Assert.Equal(0, restored.Library.FilesParsed);
    }

    /// <summary>
    /// The first text selects the arm of the switch in the test below and must match it exactly. "a
    /// negative size" has no arm of its own and takes the default, as would any new row without
    /// one.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", ".rgba" },
        { "one pixel byte flipped", ".rgba" },
        { "another format", ".rgba" },
        { "empty", ".rgba" },
        { "not a size", ".size" },
        { "a negative size", ".size" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_ignored_deleted_and_made_again(string damage, string extension)
    {
        File.WriteAllText(Path.Combine(_art, "box.svg"), Red);
        var key = new RasterKey("box", 40, 20);
        byte[] good;
        using (var run = new Run(_art, Cache()))
        {
            good = run.StartWithBox(key).Pixels;
        }

        var entry = Assert.Single(Entries(extension));
        var bytes = File.ReadAllBytes(entry);
        // Each case aims at a different check. The flipped byte changes one bit near the end and
        // leaves length and beginning as they were, so only a check over the content can notice
        // it; "GIF89a" replaces the first six bytes and keeps the length.
        File.WriteAllBytes(entry, damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "one pixel byte flipped" => bytes.Select((b, i) => i == bytes.Length - 7 ? (byte)(b ^ 0x40) : b).ToArray(),
            "another format" => [.. "GIF89a"u8, .. bytes[6..]],
            "empty" => [],
            "not a size" => "forty by twenty"u8.ToArray(),
            _ => "-40 20"u8.ToArray(),
        });

        using (var again = new Run(_art, Cache()))
        {
            Assert.Equal(good, again.StartWithBox(key).Pixels);
        }

        // Damage is worth a warning that names the file, but not an error, since the art can be
        // made again from its source.
        Assert.Contains(_log.Sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(entry, StringComparison.Ordinal) && l.Message.Contains("damaged", StringComparison.Ordinal));
        Assert.Empty(_log.Errors);

        // Made again: the next start finds a good entry.
        using var third = new Run(_art, Cache());
        Assert.Equal(good, third.StartWithBox(key).Pixels);
        Assert.Equal(0, third.Library.FilesParsed);
    }

    [Fact]
    public void The_cache_stays_under_its_size_and_keeps_the_newest_entries()
    {
        // The limit is 3 × (48 + 16,384) = 49,296 bytes, while the pixels of the eight images
        // below take 131,072, so older entries have to go.
        var cache = Cache(maxBytes: 3 * (48 + (64 * 64 * 4)));
        for (var i = 0; i < 8; i++)
        {
            cache.Store($"hash{i}", new RasterImage(64, 64, Enumerable.Repeat((byte)i, 64 * 64 * 4).ToArray()));
        }

        var total = new DirectoryInfo(_cacheFolder).EnumerateFiles().Sum(f => f.Length);
        // The lower bound of 1 rules out a cache that keeps its limit by throwing everything away.
        Assert.InRange(total, 1, cache.MaxBytes);
        Assert.NotNull(cache.TryLoad("hash7", 64, 64));
        Assert.Null(cache.TryLoad("hash0", 64, 64));
        Assert.Empty(Directory.GetFiles(_cacheFolder, "*.tmp"));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_leaves_the_art_drawn_and_says_so_once()
    {
        // A plain file stands at the path where the cache wants its folder, so nothing can be
        // written below it.
        var blocked = Path.Combine(_cacheFolder, "blocked");
        File.WriteAllText(blocked, "a file where the cache folder should be");
        File.WriteAllText(Path.Combine(_art, "box.svg"), Red);
        using var run = new Run(_art, new ArtDiskCache(blocked));

        // Measuring once and drawing two sizes gives the cache several chances to fail, yet the
        // log may hold only one warning.
        run.Library.TryGetNaturalSize("box", out _);
        var images = run.Draw(new RasterKey("box", 40, 20), new RasterKey("box", 20, 10));

        Assert.All(images, Assert.NotNull);
        Assert.Single(_log.Sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Empty(_log.Errors);
    }
}
