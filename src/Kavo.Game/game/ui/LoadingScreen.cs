using System.Numerics;
using Kavo.Core.Localization;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The picture of the loading screen: the game's title on its ribbon over a starry sky, the progress bar and label
/// the preloader reports, and at 100 % a "Tap to start" button over a screen-wide button that starts play. Its first
/// frame needs no content (flat colours and text), so the window shows it at once while the game boots behind it;
/// the art joins once the window is up. It lives in the persistent scene and shows whenever the preloader is open
/// (again for every location load). Its texts are bound to keys once the game has loaded its language, and follow
/// every language switch.
/// </summary>
public sealed class LoadingScreen : Component, ILocalizable
{
    public const int SortOrder = 1000;
    public const float FadeSeconds = 0.35f;

    /// <summary>Art shown once the window is up (a first frame must not wait for a picture to be parsed).</summary>
    public const string ShipSprite = "starship1";
    public const string PilotSprite = "alien1";
    public const string BackdropSprite = SpaceBackdrop.SpaceSprite;
    public const string TitleSprite = "title_plate";
    public const string StartSprite = HudSprites.ButtonContinue;

    /// <summary>The backdrop's shape (the art's 9:16), kept while it covers screens of any shape.</summary>
    public static readonly Vector2 BackdropSize = new(1080f, 1920f);

    public const float START_PULSE_SCALE = 1.08f;

    // The first frame's flat colours echo the sky and the ribbon that replace them.
    private static readonly Color BackgroundColor = Color.FromHex("#110D36");
    private static readonly Color TrackColor = Color.FromHex("#2B2466");
    private static readonly Color FillColor = Color.FromHex("#FFB53D");

    [Localization(HudText.TapToStart)]
    public TextLabel? textTapToStart;

    [Localization(HudText.LoadingSubtitle)]
    public TextLabel? textSubtitle;

    private bool _localized;
    private Image? _fill;
    private Image? _track;
    private TextLabel? _percent;
    private TextLabel? _tapHint;
    private GameObject? _startPlate;
    private Button? _start;
    private FadingGroup? _group;
    private GameObject? _art;
    private RectTransform? _backdrop;
    private RectTransform? _rect;
    private Tween? _fade;
    private Tween? _pulse;
    private Tween? _hintPulse;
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
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        var group = root.AddComponent<FadingGroup>();

        // The background is the start button: the whole screen takes the tap, and nothing below sees it.
        var background = HudWidgets.Fill(root.Transform, "ButtonStart");
        background.AddComponent<Image>().Color = BackgroundColor;
        var start = background.AddComponent<Button>();
        start.Interactable = false;

        // The art, switched on from the second frame: the sky, the ship and the title's ribbon.
        var art = HudWidgets.Fill(root.Transform, "Art");
        var backdrop = HudWidgets.Picture(art.Transform, "Backdrop", BackdropSprite, HudWidgets.Center, Vector2.Zero, BackdropSize);
        backdrop.PreserveAspect = false;
        // The pilot first, so it sits behind the ship's glass as it does in play.
        HudWidgets.Picture(art.Transform, "Pilot", PilotSprite, HudWidgets.Center, new Vector2(0f, 578f), new Vector2(66f, 78f));
        HudWidgets.Picture(art.Transform, "Ship", ShipSprite, HudWidgets.Center, new Vector2(0f, 560f), new Vector2(360f, 320f));
        HudWidgets.Picture(art.Transform, "TitlePlate", TitleSprite, HudWidgets.Center, new Vector2(0f, 210f), new Vector2(1000f, 378f));
        // A dark plate keeps the bar and its percentage readable over any part of the sky.
        HudWidgets.Picture(art.Transform, "ProgressPlate", HudSprites.PanelDark, HudWidgets.Center, new Vector2(0f, -222f), new Vector2(820f, 210f)).PreserveAspect = false;
        art.SetActive(false);

        var title = HudWidgets.Text(root.Transform, "Title", "STARLIFT", 150f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 225f), new Vector2(1000f, 220f));
        title.Tint(Color.White, 0.8f);
        // The texts wait for the language table, which the boot reads after the first frame.
        var subtitle = Label(root, "Subtitle", string.Empty, 50f, new Vector2(0f, 20f), new Vector2(1000f, 80f));
        subtitle.Color = Color.FromHex("#CFD8FF");

        var track = HudWidgets.Picture(root.Transform, "Slider", HudSprites.Plain, HudWidgets.Center, new Vector2(0f, -180f), new Vector2(700f, 56f));
        track.Color = TrackColor;
        track.PreserveAspect = false;
        var fillImage = HudWidgets.Fill(track.Transform, "Fill").AddComponent<Image>();
        fillImage.Color = FillColor;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;

        var percent = Label(root, "TextSlider", "0%", 52f, new Vector2(0f, -270f), new Vector2(800f, 80f));
        percent.Color = Color.White;
        var plate = HudWidgets.Picture(root.Transform, "TapToStartPlate", HudSprites.Plain, HudWidgets.Center, new Vector2(0f, -500f), new Vector2(640f, 190f));
        plate.PreserveAspect = false;
        plate.Color = FillColor;
        plate.GameObject.SetActive(false);
        var hint = Label(root, "TapToStart", string.Empty, 76f, new Vector2(0f, -492f), new Vector2(1000f, 120f));
        hint.Color = Color.White;
        hint.GameObject.SetActive(false);

        var screen = root.AddComponent<LoadingScreen>();
        screen._fill = fillImage;
        screen._track = track;
        screen._percent = percent;
        screen._tapHint = hint;
        screen.textTapToStart = hint;
        screen.textSubtitle = subtitle;
        screen._startPlate = plate.GameObject;
        screen._start = start;
        screen._group = group;
        screen._art = art;
        screen._backdrop = backdrop.GetComponent<RectTransform>();
        screen._rect = rect;
        start.Click += screen.StartClicked;
        root.MarkPersistent();
        return screen;
    }

    /// <summary>The art's pictures, on from the second frame (the first must not wait for any to be read).</summary>
    private void ShowArt()
    {
        _art!.SetActive(true);
        if (_track is not null)
        {
            _track.SpriteId = HudSprites.ProgressTrack;
            _track.Color = Color.White;
        }

        if (_fill is not null)
        {
            _fill.SpriteId = HudSprites.ProgressFill;
            _fill.Color = Color.White;
        }

        if (_startPlate?.GetComponent<Image>() is { } plate)
        {
            plate.SpriteId = StartSprite;
            plate.Color = Color.White;
        }
    }

    /// <summary>The sky covers the whole screen at its own shape, whatever the window's: cropped, never stretched.</summary>
    private void CoverScreen()
    {
        if (_backdrop is null || _rect is null)
        {
            return;
        }

        var size = _rect.Size;
        var scale = MathF.Max(size.X / BackdropSize.X, size.Y / BackdropSize.Y);
        _backdrop.SizeDelta = BackdropSize * MathF.Max(1f, scale);
    }

    protected override void OnUpdate()
    {
        // The window draws after each frame's update: from the second frame on the first picture is on screen,
        // and only then may the art be parsed.
        if (_art is { ActiveSelf: false } && Host.Time.FrameCount >= 2)
        {
            ShowArt();
        }

        if (!_localized && LocalizationProvider.IsInitialized)
        {
            _localized = true;
            LocalizationProvider.For(Host).LocalizationSetter.InitLocalizable(this);
        }

        CoverScreen();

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
        var bindings = InputBindings.For(Host);
        return input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter)
            || bindings.WasPressed(InputAction.LeftPedal) || bindings.WasPressed(InputAction.RightPedal);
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

        // On real time: a page that stands play still (settings) must not leave the screen half faded over it.
        _fade = _group.FadeTo(0f, FadeSeconds).SetClock(TweenClock.Unscaled);
    }

    private void ShowHint(bool show)
    {
        _pulse?.Kill();
        _hintPulse?.Kill();
        _pulse = null;
        _hintPulse = null;
        if (_tapHint is null || _startPlate is null)
        {
            return;
        }

        _tapHint.GameObject.SetActive(show);
        _startPlate.SetActive(show);
        _startPlate.Transform.LocalScale = Vector2.One;
        _tapHint.Transform.LocalScale = Vector2.One;
        if (show)
        {
            // A gentle swell rather than a fade: the prompt stays bright the whole time. Sequences play once, so
            // the plate and its text each loop a tween of their own, started together.
            _pulse = _startPlate.Transform.ScaleTo(START_PULSE_SCALE, 0.6f).SetLoops(-1, LoopType.Yoyo).SetLink(_startPlate);
            _hintPulse = _tapHint.Transform.ScaleTo(START_PULSE_SCALE, 0.6f).SetLoops(-1, LoopType.Yoyo).SetLink(_startPlate);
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
