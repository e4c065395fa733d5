using Kavo.Core.Localization;
using SkiaSharp;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>
/// Every shipped language drawn in the real window: the loading screen and long labels, no blank glyph, nothing
/// overflowing (the menu's pages: <see cref="MenuLanguageRenderTests"/>).
/// </summary>
public sealed class LanguageRenderTests : IDisposable
{
    private readonly string _data = TestFolders.NewTemp("languages");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>The languages the game ships a table for.</summary>
    public static TheoryData<GameLanguage> Languages =>
    [
        GameLanguage.English, GameLanguage.Russian, GameLanguage.German, GameLanguage.French, GameLanguage.Spanish,
        GameLanguage.Portuguese, GameLanguage.Italian, GameLanguage.Polish, GameLanguage.Turkish, GameLanguage.Japanese,
    ];

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_loading_screen_and_long_labels_draw_whole(GameLanguage language)
    {
        var file = Path.Combine(_data, $"loading-{language}.png");

        var run = WindowProcess.Run(WindowScenarios.Language, language.ToString(), file);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(run.Errors);
        var labels = LanguageRenderScene.LongLabels.Length + 2;
        Assert.Equal($"0 {labels} {labels}", run.Result);

        // The hint's band (below the bar) and the long labels' band hold drawn text, not only the background.
        var picture = new PngPicture(file);
        var background = new SKColor(0x14, 0x1A, 0x33);
        Assert.True(picture.CountNear(background, new SKRectI(0, 690, 540, 740), 40) < 540 * 50 - 300, "no tap hint was drawn");
        Assert.True(picture.CountNear(background, new SKRectI(0, 720, 540, 960), 40) < 540 * 240 - 3000, "the long labels were not drawn");
    }

    [Theory]
    [InlineData(GameLanguage.Japanese)]
    [InlineData(GameLanguage.Russian)]
    public void The_picture_is_the_same_with_the_machines_fonts_hidden(GameLanguage language)
    {
        var withFonts = Path.Combine(_data, $"with-{language}.png");
        var without = Path.Combine(_data, $"without-{language}.png");

        // fontconfig pointed at a configuration with no font folder: the machine has no font at all.
        var empty = Directory.CreateDirectory(Path.Combine(_data, "no-fonts")).FullName;
        File.WriteAllText(Path.Combine(empty, "fonts.conf"), "<?xml version=\"1.0\"?>\n<fontconfig><cachedir>" + empty + "</cachedir></fontconfig>\n");
        var hidden = new Dictionary<string, string>
        {
            ["FONTCONFIG_FILE"] = Path.Combine(empty, "fonts.conf"),
            ["FONTCONFIG_PATH"] = empty,
            ["XDG_DATA_HOME"] = empty,
        };

        var first = WindowProcess.Run(WindowScenarios.Language, language.ToString(), withFonts);
        var second = WindowProcess.RunWith(hidden, WindowScenarios.Language, language.ToString(), without);

        Assert.True(first.ExitCode == 0, first.Output);
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Empty(second.Errors);
        var a = new PngPicture(withFonts);
        Assert.Equal(0, a.DifferingPixels(new PngPicture(without), new SKRectI(0, 0, a.Width, a.Height)));
    }
}
