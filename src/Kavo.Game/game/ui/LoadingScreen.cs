using System.Numerics;
using Kavo.Core.Localization;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The picture of the loading screen: the game's name, the progress bar and label the preloader reports, and at
/// 100 % a "Tap to start" hint over a screen-wide button that starts play. It needs no content for its first frame,
/// so the window shows it at once while the game boots behind it; the art joins once the window is up. It lives in
/// the persistent scene and shows whenever the preloader is open (again for every location load). Its texts are
/// bound to keys once the game has loaded its language, and follow every language switch.
/// </summary>
public sealed class LoadingScreen : Component, ILocalizable
{
    public const int SortOrder = 1000;
    public const float FadeSeconds = 0.35f;

    /// <summary>Art shown once the window is up (a first frame must not wait for a picture to be parsed).</summary>
    public const string ShipSprite = "starship1";

    private static readonly Color BackgroundColor = Color.FromHex("#141A33");
    private static readonly Color TrackColor = Color.FromHex("#2B3566");
    private static readonly Color FillColor = Color.FromHex("#FFB53D");

    [Localization(HudText.TapToStart)]
    public TextLabel? textTapToStart;

    [Localization(HudText.LoadingSubtitle)]
    public TextLabel? textSubtitle;

    private bool _localized;
    private Image? _fill;
    private TextLabel? _percent;
    private TextLabel? _tapHint;
    private Button? _start;
    private FadingGroup? _group;
    private GameObject? _art;
    private Tween? _fade;
    private Tween? _pulse;
    private bool _shown = true;

    /// <summary>True while the screen is up (it may still be fading out for a moment after the tap).</summary>
    public bool IsShown => _shown;

    /// <summary>True when the start tap is possible.</summary>
    public bool CanStart => _start is { Interactable: true };

    /// <summary>Builds the screen on <paramref name="host"/>; from then on it follows the preloader.</summary>
    public static LoadingScreen Show(EngineHost host)
    {
        var root = new GameObject(host, "LoadingScreen");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        root.AddComponent<CanvasMatcher>();
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<FadingGroup>();

        // The background is the start button: the whole screen takes the tap, and nothing below sees it.
        var background = HudWidgets.Fill(root.Transform, "ButtonStart");
        background.AddComponent<Image>().Color = BackgroundColor;
        var start = background.AddComponent<Button>();
        start.Interactable = false;

        var art = HudWidgets.Picture(root.Transform, "Ship", ShipSprite, HudWidgets.Center, new Vector2(0f, 480f), new Vector2(300f, 300f)).GameObject;
        art.SetActive(false);

        Label(root, "Title", "STARLIFT", 140f, new Vector2(0f, 180f), new Vector2(1000f, 220f)).Color = Color.White;
        // The texts wait for the language table, which the boot reads after the first frame.
        var subtitle = Label(root, "Subtitle", string.Empty, 46f, new Vector2(0f, 40f), new Vector2(1000f, 80f));
        subtitle.Color = Color.FromHex("#9FB0E8");

        var track = HudWidgets.Picture(root.Transform, "Slider", HudSprites.Plain, HudWidgets.Center, new Vector2(0f, -160f), new Vector2(640f, 36f));
        track.Color = TrackColor;
        track.PreserveAspect = false;
        var fillImage = HudWidgets.Fill(track.Transform, "Fill").AddComponent<Image>();
        fillImage.Color = FillColor;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;

        var percent = Label(root, "TextSlider", "0%", 48f, new Vector2(0f, -240f), new Vector2(800f, 80f));
        percent.Color = Color.White;
        var hint = Label(root, "TapToStart", string.Empty, 64f, new Vector2(0f, -420f), new Vector2(1000f, 100f));
        hint.Color = FillColor;
        hint.GameObject.SetActive(false);

        var screen = root.AddComponent<LoadingScreen>();
        screen._fill = fillImage;
        screen._percent = percent;
        screen._tapHint = hint;
        screen.textTapToStart = hint;
        screen.textSubtitle = subtitle;
        screen._start = start;
        screen._group = group;
        screen._art = art;
        start.Click += screen.StartClicked;
        root.MarkPersistent();
        return screen;
    }

    protected override void OnUpdate()
    {
        // The window draws after each frame's update: from the second frame on the first picture is on screen,
        // and only then may the art be parsed.
        if (_art is { ActiveSelf: false } && Host.Time.FrameCount >= 2)
        {
            _art.SetActive(true);
        }

        if (!_localized && LocalizationProvider.IsInitialized)
        {
            _localized = true;
            LocalizationProvider.For(Host).LocalizationSetter.InitLocalizable(this);
        }

        var preloader = UIPreloaderController.Instance;

        // Until the game has booted there is no preloader yet: the screen stays up at 0 %.
        var open = preloader is null || preloader.IsOpen;
        if (open != _shown)
        {
            SetShown(open);
        }

        if (!open)
        {
            return;
        }

        if (_fill is not null)
        {
            _fill.FillAmount = preloader?.Progress ?? 0f;
        }

        if (_percent is not null)
        {
            _percent.Text = preloader?.ProgressText ?? "0%";
        }

        var canStart = preloader?.CanStart == true;
        if (_start is not null && _start.Interactable != canStart)
        {
            _start.Interactable = canStart;
            ShowHint(canStart);
        }

        // A keyboard player starts with a key as a touch player starts with a tap.
        if (canStart && StartKeyDown())
        {
            StartClicked();
        }
    }

    protected override void OnDestroyed()
    {
        if (_localized)
        {
            LocalizationProvider.For(Host).LocalizationSetter.Remove(this);
        }
    }

    private bool StartKeyDown()
    {
        var input = Host.Input;
        return input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter)
            || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.A) || input.GetKeyDown(Key.D);
    }

    /// <summary>Starts play as the start tap does; false while the game is not ready to start.</summary>
    public bool TapStart()
    {
        if (UIPreloaderController.Instance is not { CanStart: true })
        {
            return false;
        }

        StartClicked();
        return true;
    }

    private void StartClicked()
    {
        var preloader = UIPreloaderController.Instance;
        preloader?.ButtonStartClick();

        // Hidden at once rather than at the next update, so a press in the very next frame reaches the pedals.
        if (preloader is { IsOpen: false } && _shown)
        {
            SetShown(false);
        }
    }

    private void SetShown(bool shown)
    {
        _shown = shown;
        _fade?.Kill();
        if (_group is null)
        {
            return;
        }

        // Hidden, the screen takes no presses at once, so the first tap on a pedal already flies.
        _group.BlocksRaycasts = shown;
        _group.Interactable = shown;
        if (shown)
        {
            _group.Alpha = 1f;
            return;
        }

        ShowHint(false);
        _fade = _group.FadeTo(0f, FadeSeconds);
    }

    private void ShowHint(bool show)
    {
        _pulse?.Kill();
        _pulse = null;
        if (_tapHint is null)
        {
            return;
        }

        _tapHint.GameObject.SetActive(show);
        if (show)
        {
            _tapHint.Alpha = 1f;
            _pulse = _tapHint.FadeTo(0.35f, 0.8f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private static TextLabel Label(GameObject parent, string name, string text, float size, Vector2 position, Vector2 box)
    {
        var label = HudWidgets.Node(parent.Transform, name, HudWidgets.Center, position, box).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.RaycastTarget = false;
        return label;
    }
}
