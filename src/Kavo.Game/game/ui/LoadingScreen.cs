using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The picture shown from the very first frame until the first level can be played: the game's name and the
/// loading progress the preloader reports. It needs no content, so the window can show it before anything loads;
/// it lives in the persistent scene, follows the scene loads and fades away once play is ready.
/// </summary>
public sealed class LoadingScreen : Component
{
    public const int SortOrder = 1000;
    public const float FadeSeconds = 0.35f;

    private static readonly Color BackgroundColor = Color.FromHex("#141A33");
    private static readonly Color TrackColor = Color.FromHex("#2B3566");
    private static readonly Color FillColor = Color.FromHex("#FFB53D");

    private Image? _fill;
    private TextLabel? _percent;
    private FadingGroup? _group;
    private bool _closing;

    /// <summary>True once play is ready and the screen has begun to fade.</summary>
    public bool IsClosing => _closing;

    /// <summary>Builds the screen on <paramref name="host"/>; it removes itself when the first level is ready.</summary>
    public static LoadingScreen Show(EngineHost host)
    {
        var root = new GameObject(host, "LoadingScreen");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<FadingGroup>();

        var background = Child(root, "Background").Stretch();
        background.GameObject.AddComponent<Image>().Color = BackgroundColor;

        var title = Label(root, "Title", "STARLIFT", 140f, new Vector2(0f, 180f), new Vector2(1000f, 220f));
        title.Color = Color.White;
        Label(root, "Subtitle", "Tap the pedals. Reach the stars.", 46f, new Vector2(0f, 40f), new Vector2(1000f, 80f)).Color = Color.FromHex("#9FB0E8");

        var track = Child(root, "ProgressTrack");
        track.SizeDelta = new Vector2(640f, 36f);
        track.AnchoredPosition = new Vector2(0f, -160f);
        track.GameObject.AddComponent<Image>().Color = TrackColor;
        var fill = Child(track.GameObject, "ProgressFill").Stretch();
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = FillColor;
        fillImage.FillAmount = 0f;

        var percent = Label(root, "Percent", "Loading 0%", 48f, new Vector2(0f, -240f), new Vector2(800f, 80f));
        percent.Color = Color.White;

        var screen = root.AddComponent<LoadingScreen>();
        screen._fill = fillImage;
        screen._percent = percent;
        screen._group = group;
        root.MarkPersistent();
        return screen;
    }

    protected override void OnUpdate()
    {
        if (_closing)
        {
            return;
        }

        var preloader = UIPreloaderController.Instance;
        var progress = preloader?.Progress ?? 0f;
        if (_fill is not null)
        {
            _fill.FillAmount = progress;
        }

        if (_percent is not null)
        {
            _percent.Text = "Loading " + (preloader?.ProgressText ?? "0%");
        }

        if (SceneJumpController.Current is { IsLoaded: true })
        {
            Close();
        }
    }

    private void Close()
    {
        _closing = true;
        if (_fill is not null)
        {
            _fill.FillAmount = 1f;
        }

        if (_group is null)
        {
            GameObject.Destroy();
            return;
        }

        // The screen stops taking presses at once, so the first tap already reaches the game.
        _group.Interactable = false;
        _group.BlocksRaycasts = false;
        _group.FadeTo(0f, FadeSeconds).OnComplete(() => GameObject.Destroy());
    }

    private static RectTransform Child(GameObject parent, string name) =>
        new GameObject(parent.Host, name, parent.Transform).AddComponent<RectTransform>();

    private static TextLabel Label(GameObject parent, string name, string text, float size, Vector2 position, Vector2 box)
    {
        var rect = Child(parent, name);
        rect.SizeDelta = box;
        rect.AnchoredPosition = position;
        var label = rect.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = false;
        label.RaycastTarget = false;
        return label;
    }
}
