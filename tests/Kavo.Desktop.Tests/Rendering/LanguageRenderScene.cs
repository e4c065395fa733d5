/*
 * Builds the scene that the language render test draws: the loading screen at full progress and,
 * on a second canvas above it, eight long texts in tight boxes. Build sets the language first,
 * then creates both canvases and returns the labels to be checked. The long labels come first in
 * the list and two of the loading screen's own last, ten in all.
 */
using System.Numerics;
using Kavo.Core.Localization;
using Kavo.Engine;
using Kavo.Game;
using EngineColor = Kavo.Engine.Color;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>The loading screen at 100 % in one language, with the table's longest texts in narrow boxes along the bottom.</summary>
internal static class LanguageRenderScene
{
    /// <summary>Long texts in boxes a little tight for them: (key, box width, box height) in canvas units of 1080 × 1920.</summary>
    public static readonly (string Key, float Width, float Height)[] LongLabels =
    [
        ("NetworkDescription", 460f, 120f), ("EndDescription", 460f, 120f),
        ("NotEnoughCoins", 460f, 100f), ("NoInternet", 460f, 100f),
        ("SkipLevel", 220f, 70f), ("AdPreloaderCaption", 220f, 70f), ("Vibration", 220f, 70f), ("Unavailable", 220f, 70f),
    ];

    public static List<TextLabel> Build(EngineHost host, GameLanguage language)
    {
        var provider = LocalizationProvider.Instance;
        // The language has to be in place before Initialize, and before any label below asks the
        // provider for its text.
        provider.DeviceLanguage = new FixedDeviceLanguage(language);
        provider.Initialize();

        var screen = LoadingScreen.Show(host);
        var preloader = new GameObject(host, "Preloader").AddComponent<UIPreloaderController>();
        preloader.Open();
        preloader.ShowProgress(1f);

        var canvasObject = new GameObject(host, "LongLabels");
        // One above the loading screen's order, so the long labels are drawn over it.
        canvasObject.AddComponent<Canvas>().SortOrder = LoadingScreen.SortOrder + 1;
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        canvasObject.AddComponent<RectTransform>().Stretch();
        var labels = new List<TextLabel>();
        for (var i = 0; i < LongLabels.Length; i++)
        {
            var (key, width, height) = LongLabels[i];
            // The height alone picks the layout: the first four entries (100 or more) form two
            // rows of two, the last four (70) one row of four.
            var small = height < 100f;
            var column = small ? i % 4 : i % 2;
            var x = small ? -390f + (column * 260f) : -250f + (column * 500f);
            // Examples: entry 3 is large, column 1, second row, so x = 250 and y = -560 - 140 =
            // -700; entry 5 is small, column 1, so x = -130 and y = -880. The division by 2 is a
            // whole-number one, giving entries 2 and 3 the same row.
            var y = small ? -880f : -560f - ((i / 2) * 140f);
            labels.Add(Label(host, canvasObject.Transform, provider, key, new Vector2(x, y), new Vector2(width, height)));
        }

        labels.Add(screen.textTapToStart!);
        labels.Add(screen.textSubtitle!);
        return labels;
    }

    private static TextLabel Label(EngineHost host, Transform parent, LocalizationProvider provider, string key, Vector2 position, Vector2 box)
    {
        var obj = new GameObject(host, key, parent);
        var rect = obj.AddComponent<RectTransform>();
        // Both anchors sit at the parent's centre, so SizeDelta is the box's actual size and
        // positions count from the middle: the bottom edge of a 1920-high canvas is at y = -960.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = box;
        rect.AnchoredPosition = position;
        var label = obj.AddComponent<TextLabel>();
        label.Text = provider.Get(key, 1250);
        label.FontSize = 44f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = true;
        label.ShrinkToFit = true;
        label.Color = new EngineColor(0.85f, 0.9f, 1f);
        return label;
    }
}
