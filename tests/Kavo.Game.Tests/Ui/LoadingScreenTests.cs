/*
 * Checks the loading screen from its first frame to the start of play. Bare hosts serve for the
 * progress bar and the backdrop, where a test moves the preloader itself or needs none. Full game
 * sessions serve for the start by tap or key, where the ship's forceIntervalTmp tells whether the
 * input leaked through to the controls. Input and progress take effect on the next Tick, so each
 * change is followed by one.
 */
using Kavo.Game.Tests.Support;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.Ui;

public sealed class LoadingScreenTests
{
    [Fact]
    public void The_bar_and_label_follow_the_preloader_and_the_start_waits_for_exactly_100_percent()
    {
        using var host = TestWiring.Composed(new EngineHost());
        var screen = LoadingScreen.Show(host);
        host.Tick(1f / 60f);
        Assert.Equal("0%", Label(screen, "TextSlider").Text);

        // The screen was shown and ticked before any preloader was made here, and stood at 0%; it
        // has to pick this one up afterwards.
        var preloader = new GameObject(host, "Preloader").AddComponent<UIPreloaderController>();
        preloader.Open();
        preloader.ShowProgress(0.9f);
        host.Tick(1f / 60f);

        Assert.Equal("90%", Label(screen, "TextSlider").Text);
        Assert.Equal(0.9f, screen.GameObject.GetComponentsInChildren<Image>().Single(i => i.GameObject.Name == "Fill").FillAmount, 3);
        Assert.False(screen.CanStart);
        Assert.False(Label(screen, "TapToStart").GameObject.ActiveSelf);

        preloader.ShowProgress(1f);
        host.Tick(1f / 60f);
        Assert.True(screen.CanStart);
        Assert.True(Label(screen, "TapToStart").GameObject.ActiveSelf);
    }

    [Fact]
    public void Pedals_wait_behind_the_screen_until_the_start_tap_then_the_first_press_flies()
    {
        using var session = new GameSession();
        var screen = LoadingScreen.Show(session.Host);
        session.Host.Tick(1f / 60f);
        var ship = session.Runner.starshipController!;
        // The pedal's centre is taken while the screen still covers it, so the same point can be
        // touched before and after the start.
        var pedal = session.Host.FindObjectsOfType<UIShipPedal>().First().GetComponent<RectTransform>()!.ScreenRect.Center;

        // The tap on the pedal's place starts play instead of firing the pedal; so does no key.
        session.Host.Input.FeedKey(Key.Left, true);
        session.Host.Input.FeedTouch(3, TouchPhase.Began, pedal);
        session.Host.Tick(1f / 60f);
        session.Host.Input.FeedKey(Key.Left, false);
        session.Host.Input.FeedTouch(3, TouchPhase.Ended, pedal);
        session.Host.Tick(1f / 60f);
        // Still 0 after both the key and the touch: the input that closed the screen gave the ship
        // no thrust.
        Assert.Equal(0f, ship.forceIntervalTmp);
        Assert.False(UIPreloaderController.Instance!.IsOpen);
        Assert.False(screen.IsShown);

        session.Host.Tick(1f / 60f);
        // A new touch id makes this a fresh press, not the rest of the start tap.
        session.Host.Input.FeedTouch(4, TouchPhase.Began, pedal);
        session.Host.Tick(1f / 60f);
        Assert.True(ship.forceIntervalTmp > 0f);
    }

    [Fact]
    public void At_100_percent_a_key_starts_play_as_a_tap_does()
    {
        using var session = new GameSession();
        var screen = LoadingScreen.Show(session.Host);
        session.Host.Tick(1f / 60f);

        // No progress is set here, so the session's own preloader must already stand at 100
        // percent.
        session.Host.Input.FeedKey(Key.Space, true);
        session.Host.Tick(1f / 60f);

        Assert.False(UIPreloaderController.Instance!.IsOpen);
        session.Host.Input.FeedKey(Key.Space, false);
        session.Host.Tick(1f / 60f);
        Assert.False(screen.IsShown);
        Assert.Equal(0f, session.Runner.starshipController!.forceIntervalTmp);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(360, 1000)]
    public void The_first_frame_draws_no_art_and_then_the_sky_covers_the_screen_at_its_own_shape(int width, int height)
    {
        using var host = TestWiring.Composed(new EngineHost());
        host.Screen.SetSize(width, height);
        var screen = LoadingScreen.Show(host);
        host.Tick(1f / 60f);

        var images = screen.GameObject.GetComponentsInChildren<Image>(includeInactive: false);
        Assert.All(images, i => Assert.Equal(string.Empty, i.SpriteId));

        // The art may appear only after the first frame, so the backdrop is measured two frames
        // later.
        host.Tick(1f / 60f);
        host.Tick(1f / 60f);
        var sky = screen.GameObject.GetComponentsInChildren<Image>().Single(i => i.GameObject.Name == "Backdrop");
        var rect = sky.GetComponent<RectTransform>()!.ScreenRect;
        // Equal proportions mean the sky is scaled, not stretched. Where the screen has another
        // shape, the sky must overhang it on one axis.
        Assert.Equal(LoadingScreen.BackdropSize.X / LoadingScreen.BackdropSize.Y, rect.Width / rect.Height, 3);
        Assert.True(rect.X <= 0.5f && rect.Y <= 0.5f && rect.Right >= width - 0.5f && rect.Bottom >= height - 0.5f, $"the sky leaves part of {width}x{height} bare: {rect}");
    }

    /// <summary>
    /// Inactive labels are included because TapToStart is hidden until 100 percent. Single throws
    /// if the name is missing or used twice.
    /// </summary>
    private static TextLabel Label(LoadingScreen s, string name) =>
        s.GameObject.GetComponentsInChildren<TextLabel>(includeInactive: true).Single(l => l.GameObject.Name == name);
}
