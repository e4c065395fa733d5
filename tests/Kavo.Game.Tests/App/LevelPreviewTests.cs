/*
 * Runs the preview command of the developer command line inside the test process and judges it by
 * its exit code, its two output streams and the PNG it leaves. Every test goes through Run, which
 * hands back the code and the captured text. Pictures and any altered content go into a temporary
 * folder made for each test and deleted in Dispose. Dispose also clears the process-wide log
 * sinks, so the class belongs to the collection that does not run in parallel.
 */
using Kavo.Dev;
using Kavo.App;
using Kavo.Engine;
using SkiaSharp;

namespace Kavo.Game.Tests.App;

/// <summary><c>starlift-dev preview</c>: a whole level, floor to top, drawn from the game's art to a PNG; or a pack on one sheet.</summary>
[Collection(ProcessLogCollection.Name)]
public sealed class LevelPreviewTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("starlift-preview-").FullName;

    public void Dispose()
    {
        Log.ClearSinks();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("GrandCanyon/pack0/level0")]
    [InlineData("Desert/pack8/level10")]
    [InlineData("PolarNight/finish")]
    public void A_level_is_drawn_over_its_full_height_with_the_backdrop_to_its_top(string id)
    {
        var file = Path.Combine(_folder, "level.png");
        var (code, stdout, stderr) = Run("preview", id, "--screenshot", file);

        Assert.True(code == 0, stderr);
        Assert.Contains(id, stdout);
        using var png = SKBitmap.Decode(file);
        // A location's finish is not part of any pack, so it is appended to the pack levels;
        // without that "PolarNight/finish" would not be found and First would throw.
        var level = ContentCatalogue.Load(AppPaths.DefaultContentFolder()).Locations
            .SelectMany(l => l.levelPackDescriptionList.SelectMany(p => p.levelList).Append(l.finishPrefab!)).First(l => l.Id == id);
        // The picture has 60 pixels to a world unit: 5.6 units give 336 columns, and a level 20
        // units high would give 1200 rows.
        Assert.Equal(((int)MathF.Round(5.6f * 60), (int)MathF.Round(level.Height * 60)), (png.Width, png.Height));

        // The backdrop reaches the very top and bottom rows; a level drawn short would leave the clear colour there.
        Assert.All(new[] { 0, png.Height / 2, png.Height - 1 }, y => Assert.NotEqual(new SKColor(0x40, 0x48, 0x58), png.GetPixel(png.Width / 2, y)));
    }

    [Fact]
    public void A_contact_sheet_sets_every_level_of_the_pack_side_by_side()
    {
        var file = Path.Combine(_folder, "sheet.png");
        var (code, stdout, stderr) = Run("preview", "--contact-sheet", "TropicalForest/pack4", "--screenshot", file);

        Assert.True(code == 0, stderr);
        Assert.Contains("11 levels", stdout);
        using var png = SKBitmap.Decode(file);
        // At 22 pixels a unit, eleven levels of 5.6 units need 1355.2 pixels, so 1356 is the
        // narrowest sheet that passes; gaps between levels may only add to it.
        Assert.True(png.Width >= 11 * 5.6f * 22, $"{png.Width} px is too narrow for eleven levels");
    }

    [Theory]
    [InlineData(new[] { "preview", "GrandCanyon/pack0/level99", "--screenshot", "FILE" }, 1, "no level 'GrandCanyon/pack0/level99'")]
    [InlineData(new[] { "preview", "--contact-sheet", "Desert/pack9", "--screenshot", "FILE" }, 1, "no pack 'Desert/pack9'")]
    [InlineData(new[] { "preview", "GrandCanyon/pack0/level0" }, 2, "needs --screenshot FILE")]
    [InlineData(new[] { "preview", "--screenshot", "FILE" }, 2, "either a level id or --contact-sheet")]
    public void A_wrong_request_says_what_to_give_and_writes_nothing(string[] args, int expectedCode, string message)
    {
        var file = Path.Combine(_folder, "none.png");
        // Attribute arguments must be constants, so the word FILE stands in the data and is
        // swapped here for the path in this test's folder.
        var (code, _, stderr) = Run(args.Select(a => a == "FILE" ? file : a).ToArray());

        Assert.Equal(expectedCode, code);
        Assert.Contains(message, stderr);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_level_whose_art_is_missing_is_drawn_without_it_named_and_fails()
    {
        var content = Path.Combine(_folder, "content");
        // The art is deleted from a copy, because the default content folder is shared with the
        // other tests.
        CopyFolder(AppPaths.DefaultContentFolder(), content);
        File.Delete(Path.Combine(content, "art", "coin.svg"));
        var file = Path.Combine(_folder, "level.png");

        var (code, _, stderr) = Run("preview", "GrandCanyon/pack0/level0", "--screenshot", file, "--content-dir", content);

        Assert.Equal(CommandLine.ExitFailure, code);
        // The failing exit code does not mean there is no picture: the level is still written,
        // only without the coin.
        Assert.True(File.Exists(file));
        Assert.Contains("starlift: Sprite 'coin' has no art: file", stderr);
        Assert.Contains("starlift: preview: drawn without 'coin': no usable art", stderr);
    }

    private static void CopyFolder(string from, string to)
    {
        // Subfolders come first because File.Copy does not create the folder it copies into.
        foreach (var folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        }

        Directory.CreateDirectory(to);
        foreach (var path in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(path, Path.Combine(to, Path.GetRelativePath(from, path)));
        }
    }

    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        var code = DevCommandLine.Run(args, TextReader.Null, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
