using Kavo.Core.Localization;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>
/// The booted game's main menu and its stage page in every shipped language, in the real window: no blank glyph and
/// no label outside its box. A class of its own so that it runs beside the loading screen's languages.
/// </summary>
public sealed class MenuLanguageRenderTests : IDisposable
{
    private readonly string _data = TestFolders.NewTemp("menu-languages");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [MemberData(nameof(LanguageRenderTests.Languages), MemberType = typeof(LanguageRenderTests))]
    public void The_main_menu_and_its_stage_page_draw_whole(GameLanguage language)
    {
        var folder = Path.Combine(_data, language.ToString());
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "stages.png");

        var run = WindowProcess.Run(WindowScenarios.LanguageMenu, language.ToString(), file);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(run.Errors);
        var figures = run.Result.Split(' ').Select(int.Parse).ToArray();
        Assert.True(figures.Length == 5 && figures[0] == 0, run.Output);

        // Each page's every shown label (face and shadow) fits its box; the pages show their names and tiles.
        Assert.True(figures[1] == figures[2] && figures[2] >= 10, $"location page: {figures[1]} of {figures[2]} labels fit");
        Assert.True(figures[3] == figures[4] && figures[4] >= 20, $"stage page: {figures[3]} of {figures[4]} labels fit");
        Assert.True(new PngPicture(file).DistinctColours() > 200, "the picture is nearly uniform");
    }
}
