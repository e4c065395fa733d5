/*
 * Checks the art folder from two sides. The first test draws each file the library finds there, so
 * it cannot notice one that is absent; the second compares a fixed list of names with the folder
 * and catches that.
 */
using Kavo.Engine;
using Kavo.Engine.Desktop.Art;

namespace Kavo.Desktop.Tests.Art;

/// <summary>Every SVG file the game ships must parse and show something.</summary>
[Collection(SvgParserCollection.Name)]
public sealed class CommittedArtTests
{
    /// <summary>
    /// Only names leave this method, so the library can be closed before the tests run; each test
    /// opens its own.
    /// </summary>
    public static TheoryData<string> ArtNames()
    {
        using var library = new ArtLibrary(TestFolders.Art());
        var data = new TheoryData<string>();
        foreach (var name in library.AvailableNames())
        {
            data.Add(name);
        }

        return data;
    }

    /// <summary>
    /// Height follows from the aspect: 128 wide at an aspect of 2 gives 64. Art wider than 128 to 1
    /// would round down to 0, hence the minimum of 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(ArtNames))]
    public void Committed_art_parses_and_draws_visible_pixels(string name)
    {
        using var log = new LogCapture();
        using var library = new ArtLibrary(TestFolders.Art());

        var art = library.Get(name);

        Assert.NotNull(art);
        // Overlays such as canopy cracks cover little of their box, so this asks only for a clearly visible mark.
        var image = art.Rasterize(128, Math.Max(1, (int)(128 / art.Aspect)));
        Assert.True(image.CountOpaquePixels(128) > 50, $"{name} is almost empty");
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("starship1")]
    [InlineData("pedal_left")]
    [InlineData("pedal_right")]
    [InlineData("bg_canyon")]
    [InlineData("bg_polar")]
    [InlineData("bg_forest")]
    [InlineData("bg_desert")]
    [InlineData("coin")]
    [InlineData("heart")]
    [InlineData("star_filled")]
    [InlineData("star_empty")]
    [InlineData("lock")]
    [InlineData("particle")]
    public void The_art_the_game_names_is_there(string name)
    {
        using var library = new ArtLibrary(TestFolders.Art());

        Assert.Contains(name, library.AvailableNames());
    }
}
