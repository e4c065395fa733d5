/*
 * Renders one SVG icon through two art libraries that share a disk cache, and checks that the
 * first render fills the cache and the second gives identical pixels.
 */
using Kavo.Engine.Desktop.Art;
using Kavo.Engine.Desktop.Platform;

namespace Kavo.Desktop.Tests.Platform;

/// <summary>The window's icon: drawn from its SVG once, then taken from the art cache like a sprite.</summary>
[Collection(SvgParserCollection.Name)]
public sealed class WindowIconTests : IDisposable
{
    /// <summary>
    /// The half-opaque left side and the empty right side make the pixel comparison cover partial
    /// alpha and fully clear pixels.
    /// </summary>
    private const string HalfRed = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><rect width="5" height="10" fill="#ff0000" fill-opacity="0.5"/></svg>""";

    private readonly string _folder = TestFolders.NewTemp("window-icon");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_second_start_takes_the_icon_from_the_art_cache_with_the_same_pixels()
    {
        var file = Path.Combine(_folder, "icon.svg");
        File.WriteAllText(file, HalfRed);
        var cache = new ArtDiskCache(Path.Combine(_folder, "cache"));
        Assert.True(cache.IsEmpty);

        using var first = new ArtLibrary(_folder) { DiskCache = cache };
        var drawn = WindowIcon.Render(first, file);

        // The lookup key is the hash of the SVG's bytes plus the width and height, so an edited
        // file would miss this entry.
        var stored = cache.TryLoad(ArtDiskCache.HashOf(File.ReadAllBytes(file)), WindowIcon.PixelSize, WindowIcon.PixelSize);
        Assert.NotNull(stored);
        Assert.False(cache.IsEmpty);
        using var second = new ArtLibrary(_folder) { DiskCache = cache };
        var loaded = WindowIcon.Render(second, file);
        Assert.Equal(drawn!.Rgba, loaded!.Rgba);
        Assert.Equal(WindowIcon.PixelSize, loaded.Size);
    }
}
