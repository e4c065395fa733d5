/*
 * Checks how the main font is chosen from two sources handed to FontLocator: a list of folders and
 * a query that stands for the system's answer. Most tests fill a temporary folder with one-byte
 * files through Touch, since the choice goes by path and name. The last test instead loads the
 * machine's real font and measures text with it, so it needs a font installed.
 */
using Kavo.Engine.Desktop.Fonts;

namespace Kavo.Desktop.Tests.Fonts;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _folder = TestFolders.NewTemp("fonts");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Nothing_found_says_which_package_to_install()
    {
        // The second folder does not exist, so the search also has to pass over missing folders
        // without failing.
        var locator = new FontLocator([_folder, Path.Combine(_folder, "missing")], () => null);

        Assert.Null(locator.TryLocate());
        var e = Assert.Throws<FileNotFoundException>(locator.Locate);
        Assert.StartsWith("No TrueType font found. Install one, e.g. `apt-get install fonts-dejavu-core`", e.Message);
    }

    [Fact]
    public void A_failing_system_query_falls_back_to_the_folders()
    {
        // The only font lies two folders down, so the search must go into subfolders.
        var font = Touch("deep/nested/Other.ttf");
        var locator = new FontLocator([_folder], () => throw new InvalidOperationException("no fontconfig"));

        Assert.Equal(font, locator.TryLocate());
    }

    [Fact]
    public void The_system_answer_wins_when_it_is_an_existing_TrueType_file()
    {
        var system = Touch("system/Chosen.ttf");
        // A name the folder search prefers, so it would be picked if the system's answer were
        // dropped.
        Touch("DejaVuSans.ttf");
        // The line break imitates the output of a command; the locator has to strip it before the
        // path can match a file.
        var locator = new FontLocator([_folder], () => system + "\n");

        Assert.Equal(system, locator.TryLocate());
    }

    [Theory]
    [InlineData("/nonexistent/font.ttf")]
    [InlineData("")]
    public void An_unusable_system_answer_is_ignored(string answer)
    {
        var preferred = Touch("a/DejaVuSans.ttf");
        Touch("b/Aaa.ttf");
        var locator = new FontLocator([_folder], () => answer);

        // A preferred face beats the alphabetically first file.
        Assert.Equal(preferred, locator.TryLocate());
    }

    [Fact]
    public void Non_font_files_are_not_picked()
    {
        Touch("fonts.conf");
        Touch("readme.txt");
        var locator = new FontLocator([_folder], () => null);

        Assert.Null(locator.TryLocate());
    }

    [Fact]
    public void The_machine_font_measures_Latin_and_Cyrillic()
    {
        using var fonts = FontLibrary.FromMachine();
        var measurer = new FontTextMeasurer(fonts);

        var latin = measurer.MeasureWidth(string.Empty, "Starlift", 24f);
        var cyrillic = measurer.MeasureWidth(string.Empty, "Старлифт", 24f);

        Assert.InRange(latin, 50f, 200f);
        Assert.InRange(cyrillic, 50f, 200f);
        // Twice the size should give about twice the width; the factor 1.8 leaves room for
        // rounding.
        Assert.True(measurer.MeasureWidth(string.Empty, "Starlift", 48f) > latin * 1.8f);
        Assert.InRange(measurer.LineHeight(string.Empty, 24f), 24f, 40f);
        // Empty text must measure exactly zero, with no padding or minimum width.
        Assert.Equal(0f, measurer.MeasureWidth(string.Empty, string.Empty, 24f));
    }

    private string Touch(string relative)
    {
        var path = Path.Combine(_folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0]);
        return path;
    }
}
