using Kavo.Core.Ads;
using Kavo.Core.Localization;
using Kavo.Engine;
using Kavo.Engine.Desktop.Fonts;
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>
/// The booted game, headless but measuring its text with the real fonts, led from the loading screen into play;
/// it then opens every window by its name (<see cref="WindowOpeners"/>) one after another and lists each label that
/// does not fit its box and each text that runs into a picture beside it.
/// </summary>
internal sealed class WindowTour : IDisposable
{
    /// <summary>Frames after opening a window before it is measured: its open animation (at most 0.35 s) has ended.</summary>
    public const int SettleFrames = 40;

    /// <summary>The interstitial advert cannot be closed before its end, so it is visited last.</summary>
    public static readonly IReadOnlyList<string> Windows =
        WindowOpeners.Names.Where(static n => n != "advert-interstitial").Append("advert-interstitial").ToArray();

    private readonly string _folder;
    private readonly ScriptedPlayer _player;

    private WindowTour(GameLanguage language, FontLibrary fonts)
    {
        _folder = TestFolders.NewTemp($"tour-{language}");
        Host = GameServices.Compose(new EngineHost(new EngineOptions
        {
            Paths = new AppPaths(_folder, TestFolders.Content()),
            Clock = new ManualClock(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc)),
            Preferences = new MemoryPreferenceStore(),
        }), GameWiring.Desktop()).Host;
        Host.Screen.SetSize(540, 960);
        Host.Prefs.SetInt(LocalizationProvider.LanguageKey, (int)language);
        Host.UI.TextMeasurer = new FontTextMeasurer(fonts);
        LoadingScreen.Show(Host);
        _player = ScriptedPlayer.Start(Host, []);
        Frame();
        Kavo.App.GameProcess.Boot(Host, TextWriter.Null);
        for (var i = 0; i < 600 && !_player.IsPlaying; i++)
        {
            Frame();
        }

        if (!_player.IsPlaying)
        {
            throw new InvalidOperationException("Play did not start within 600 frames.");
        }
    }

    public EngineHost Host { get; }

    public static WindowTour Start(GameLanguage language, FontLibrary fonts) => new(language, fonts);

    public void Resize(int width, int height)
    {
        Host.Screen.SetSize(width, height);
        Frame();
    }

    /// <summary>Opens the window, lets it settle, and returns what does not fit; then closes it again.</summary>
    public IReadOnlyList<string> Visit(string window)
    {
        var opened = false;
        // An advert network may still be loading its next advert.
        for (var i = 0; i < 1800 && !opened; i++)
        {
            opened = WindowOpeners.Open(window);
            Frame();
        }

        if (!opened)
        {
            return [$"{window}: it could not be opened"];
        }

        for (var i = 0; i < SettleFrames; i++)
        {
            Frame();
        }

        var problems = Measure().ToList();
        // An advert's card changes at its end (it says how to go on): measured again then.
        if (AdvertOverlay.Instance is { IsPlaying: true } advert)
        {
            for (var i = 0; i < 900 && !advert.HasEnded; i++)
            {
                Frame();
            }

            Frame();
            problems.AddRange(Measure());
        }

        CloseAll();
        return problems.Distinct().Select(p => $"{window} at {Host.Screen.Width}x{Host.Screen.Height}: {p}").ToList();
    }

    private IEnumerable<string> Measure()
    {
        // Pictures in drawing order: a picture drawn after a text, over its ink, hides part of it.
        var order = new Dictionary<Component, int>();
        var pictures = new List<Image>();
        foreach (var canvas in Host.FindObjectsOfType<Canvas>().Where(static c => c.IsRootCanvas))
        {
            Number(canvas.Transform, order, pictures);
        }

        foreach (var label in Host.FindObjectsOfType<TextLabel>())
        {
            if (!label.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(label.Text) || !IsSeen(label))
            {
                continue;
            }

            var box = label.ScreenRect;
            var layout = label.Layout;
            if (layout.Width > box.Width + 0.5f || layout.Height > box.Height + 0.5f)
            {
                yield return $"'{Flat(label.Text)}' ({Path(label)}) is {layout.Width:0}x{layout.Height:0} in a box of {box.Width:0}x{box.Height:0}";
            }

            if (Ink(label, layout) is not { } ink || !order.TryGetValue(label, out var at))
            {
                continue;
            }

            foreach (var picture in pictures)
            {
                if (order[picture] > at && IsSeen(picture) && !IsAncestor(picture.Transform, label.Transform)
                    && Overlaps(picture.ScreenRect, ink, box) && RootOf(picture.Transform) == RootOf(label.Transform))
                {
                    yield return $"'{Flat(label.Text)}' ({Path(label)}) is covered by the picture {Path(picture)}";
                }
            }
        }
    }

    /// <summary>Numbers the shown pictures and texts under a layer in the order they are drawn (parents before children).</summary>
    private static void Number(Transform t, Dictionary<Component, int> order, List<Image> pictures)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (t.GameObject.GetComponent<Image>() is { Enabled: true } image && image.Color.A > 0.05f && !string.IsNullOrEmpty(image.SpriteId))
        {
            order[image] = order.Count;
            pictures.Add(image);
        }

        if (t.GameObject.GetComponent<TextLabel>() is { } label)
        {
            order[label] = order.Count;
        }

        foreach (var child in t.Children)
        {
            Number(child, order, pictures);
        }
    }

    private static Transform RootOf(Transform t)
    {
        while (t.Parent is not null)
        {
            t = t.Parent;
        }

        return t;
    }

    private static bool IsAncestor(Transform candidate, Transform of)
    {
        for (var t = of.Parent; t is not null; t = t.Parent)
        {
            if (t == candidate)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A label counts when nothing fades it out (a faded group, such as the top bar behind a window).</summary>
    private static bool IsSeen(Graphic graphic)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<FadingGroup>() is { Alpha: < 0.05f })
            {
                return false;
            }
        }

        return graphic.Color.A > 0.05f;
    }

    /// <summary>The rectangle the drawn lines cover, in screen pixels.</summary>
    private static ScreenRect? Ink(TextLabel label, TextLayout layout)
    {
        if (layout.Lines.Count == 0)
        {
            return null;
        }

        var box = label.ScreenRect;
        var left = layout.Lines.Min(static l => l.X);
        var right = layout.Lines.Max(static l => l.X + l.Width);
        var top = layout.Lines[0].Y;
        // The glyphs' body, not the line's full height with its spacing above and below.
        var height = layout.Lines.Count * layout.LineHeight;
        var inset = layout.LineHeight * 0.2f;
        return new ScreenRect(box.X + left, box.Y + top + inset, right - left, height - 2f * inset);
    }

    /// <summary>A picture runs into the text when it covers part of the ink but is not a plate behind the whole box.</summary>
    private static bool Overlaps(ScreenRect picture, ScreenRect ink, ScreenRect box)
    {
        var behind = picture.X <= box.X + 0.5f && picture.Right >= box.Right - 0.5f && picture.Y <= box.Y + 0.5f && picture.Bottom >= box.Bottom - 0.5f;
        return !behind && picture.X < ink.Right - 1f && picture.Right > ink.X + 1f && picture.Y < ink.Bottom - 1f && picture.Bottom > ink.Y + 1f;
    }

    /// <summary>Closes every window the way a player does (its own Escape action; an advert's close button once it offers one).</summary>
    private void CloseAll()
    {
        for (var i = 0; i < 900 && AdvertOverlay.Instance is { IsPlaying: true, CanClose: false }; i++)
        {
            Frame();
        }

        AdvertOverlay.Instance?.ButtonCloseClick();
        foreach (var keys in Host.FindObjectsOfType<WindowKeyboard>())
        {
            if (keys.view is { } view && view.IsShow() && keys.escape is { } escape)
            {
                escape();
            }
        }

        foreach (var view in Host.FindObjectsOfType<UIView>())
        {
            if (view.IsShow() && view.canvas is not null && view is not AdvertOverlay)
            {
                view.Hide();
            }
        }

        for (var i = 0; i < 30; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        _player.BeforeFrame(SimulationRun.FrameSeconds);
        (Host.Clock as ManualClock)?.Advance(TimeSpan.FromSeconds(SimulationRun.FrameSeconds));
        Host.Tick(SimulationRun.FrameSeconds);
    }

    private static string Flat(string text) => text.ReplaceLineEndings(" ");

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t is not null && names.Count < 4; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file the game still writes on its way out; the temporary folder is cleaned with the others.
        }
    }
}
