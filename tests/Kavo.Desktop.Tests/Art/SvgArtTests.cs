/*
 * Checks how SVG art is found by name, measured and rasterised, and what a caller gets when a name
 * has no usable file. xUnit makes a new instance for each test case, so the constructor and
 * Dispose give every case its own folder and log capture. Some tests read the art from
 * TestFolders.Art(), while those on faults, escaping names and sub-folders plant small files in
 * the private folder and open a library over it.
 */
using Kavo.Engine;
using Kavo.Engine.Desktop.Art;

namespace Kavo.Desktop.Tests.Art;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection(SvgParserCollection.Name)]
public sealed class SvgArtTests : IDisposable
{
    // The art folder sits inside the test's own folder, so the file planted beside it for the escaping names is
    // the test's own too, not one in the shared temp folder.
    private readonly string _root = TestFolders.NewTemp("svg");
    private readonly string _folder;
    private readonly LogCapture _log = new();

    public SvgArtTests()
    {
        // Creating the art folder also creates the root if need be; the full path is kept because
        // the log tests look for it in the messages.
        _folder = Directory.CreateDirectory(Path.Combine(_root, "art")).FullName;
    }

    public void Dispose()
    {
        _log.Dispose();
        // Recursive, since cases leave art files, a sub-folder or the file beside the art folder
        // behind.
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_starship_rasterises_at_the_asked_size_with_visible_pixels()
    {
        using var library = new ArtLibrary(TestFolders.Art());
        var art = library.Get("starship1");

        Assert.NotNull(art);
        Assert.Equal(120f, art.Width);
        Assert.Equal(100f, art.Height);
        // Twice the natural 120 by 100, so the proportions are unchanged and the sample points
        // below fall where the drawing puts them.
        var image = art.Rasterize(240, 200);
        Assert.Equal(240, image.Width);
        Assert.Equal(200, image.Height);
        // A saucer: solid in the middle, transparent in the top corners.
        Assert.Equal(255, image.AlphaAt(120, 130));
        Assert.Equal(0, image.AlphaAt(2, 2));
        // Between a quarter and nine tenths of the 48,000 pixels, 12,000 to 43,200, which rules
        // out both a nearly empty and a completely filled image.
        Assert.InRange(image.CountOpaquePixels(), 240 * 200 / 4, 240 * 200 * 9 / 10);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_natural_size_comes_from_the_view_box_in_world_units()
    {
        using var library = new ArtLibrary(TestFolders.Art());
        var sizes = new ArtSpriteSizes(library);

        Assert.True(sizes.TryGetSize("bg_desert", out var size));
        Assert.Equal(new System.Numerics.Vector2(5.4f, 9.6f), size);
        // An empty name is answered with false rather than an exception.
        Assert.False(sizes.TryGetSize(string.Empty, out _));
    }

    /// <summary>
    /// Three ways to be unusable: markup cut off midway, text that is not XML, and a file of no
    /// length.
    /// </summary>
    [Theory]
    [InlineData("Broken", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect width=\"5\"")]
    [InlineData("NotSvg", "this is not an svg file")]
    [InlineData("Empty", "")]
    public void A_broken_file_is_reported_by_name_and_drawn_as_placeholder(string name, string text)
    {
        var path = Path.Combine(_folder, name + ".svg");
        File.WriteAllText(path, text);
        using var library = new ArtLibrary(_folder);

        Assert.Null(library.Get(name));
        Assert.Contains(_log.Errors, m => m.Contains(path, StringComparison.Ordinal) && m.Contains("placeholder", StringComparison.Ordinal));

        // Asking again does not log the same fault again.
        Assert.Null(library.Get(name));
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_expected_path()
    {
        using var library = new ArtLibrary(_folder);

        Assert.Null(library.Get("Nowhere"));
        Assert.Contains(_log.Errors, m => m.Contains(Path.Combine(_folder, "Nowhere.svg"), StringComparison.Ordinal));
    }

    /// <summary>
    /// A direct step up, a climb hidden behind a sub-folder, and a rooted path.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    [InlineData("/etc/passwd")]
    public void Names_cannot_reach_outside_the_art_folder(string name)
    {
        // Both relative names resolve to this valid file, so a null result for them cannot be
        // explained by the file being absent.
        File.WriteAllText(Path.Combine(_root, "outside.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1 1\"/>");
        using var library = new ArtLibrary(_folder);

        Assert.Null(library.PathOf(name));
        Assert.Null(library.Get(name));
    }

    [Fact]
    public void A_bare_name_finds_art_in_a_sub_folder()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "ui"));
        File.WriteAllText(Path.Combine(_folder, "ui", "Dot.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 4 2\"><rect width=\"4\" height=\"2\"/></svg>");
        using var library = new ArtLibrary(_folder);

        // The view box "0 0 4 2" gives a size of 4 by 2.
        Assert.True(library.TryGetNaturalSize("Dot", out var size));
        Assert.Equal(new System.Numerics.Vector2(4, 2), size);
        // The listed name keeps its sub-folder, with a forward slash, and drops the extension,
        // although the bare name finds it too.
        Assert.Equal(["ui/Dot"], library.AvailableNames());
    }

    [Fact]
    public void The_placeholder_is_an_opaque_magenta_checker()
    {
        var image = PlaceholderArt.Create(16, 16);

        Assert.Equal(16 * 16, image.CountOpaquePixels(255));
        // A pixel takes four bytes with alpha last, so offset 4 * 4 = 16 is the fifth pixel of the
        // first row, already in the second cell.
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, image.Pixels[..4]);
        // The next cell along the row is dark.
        Assert.Equal(new byte[] { 20, 20, 20, 255 }, image.Pixels[(4 * 4)..((4 * 4) + 4)]);
    }
}
