using Kavo.Core.Localization;
using Kavo.Engine.Desktop.Fonts;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>
/// Every window of the game in every shipped language at a small phone's, the default and a full-HD window's size,
/// measured with the real fonts: no label runs out of its box and no text runs into a picture beside it.
/// </summary>
public sealed class WindowTextFitTests
{
    private static readonly Lazy<FontLibrary> Fonts = new(() => FontLibrary.FromContent(TestFolders.Content()));

    public static readonly (int Width, int Height)[] Sizes = [(360, 640), (540, 960), (1920, 1080)];

    [Theory]
    [MemberData(nameof(LanguageRenderTests.Languages), MemberType = typeof(LanguageRenderTests))]
    public void Every_window_fits_its_texts_at_every_size(GameLanguage language)
    {
        using var tour = WindowTour.Start(language, Fonts.Value);
        var problems = new List<string>();
        foreach (var (width, height) in Sizes)
        {
            tour.Resize(width, height);
            foreach (var window in WindowTour.Windows)
            {
                problems.AddRange(tour.Visit(window));
            }
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }
}
