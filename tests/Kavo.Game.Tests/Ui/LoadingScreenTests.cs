using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.Ui;

[Collection(FlightCollection.Name)]
public sealed class LoadingScreenTests
{
    [Fact]
    public void The_bar_and_the_text_follow_the_preloader_and_nothing_is_needed_before_it_exists()
    {
        using var host = new EngineHost();
        var screen = LoadingScreen.Show(host);
        host.Tick(1f / 60f);
        Assert.Equal("Loading 0%", Percent(screen).Text);

        var preloader = new GameObject(host, "Preloader").AddComponent<UIPreloaderController>();
        preloader.Open();
        preloader.ShowProgress(0.6f);
        host.Tick(1f / 60f);

        Assert.Equal("Loading 60%", Percent(screen).Text);
        Assert.Equal(0.6f, Fill(screen).FillAmount, 3);
        Assert.False(screen.IsClosing);
    }

    [Fact]
    public void Once_the_first_level_is_ready_the_screen_lets_presses_through_at_once_and_fades_away()
    {
        using var session = new GameSession();
        var screen = LoadingScreen.Show(session.Host);
        session.Host.Tick(1f / 60f);
        Assert.True(screen.IsClosing);

        var pedal = session.Host.FindObjectsOfType<UIShipPedal>().First();
        session.Host.Input.FeedTouch(3, TouchPhase.Began, pedal.GetComponent<RectTransform>()!.ScreenRect.Center);
        session.Host.Tick(1f / 60f);
        Assert.True(session.Runner.starshipController!.forceIntervalTmp > 0f);

        for (var t = 0f; t <= LoadingScreen.FadeSeconds + 0.1f; t += 1f / 60f)
        {
            session.Host.Tick(1f / 60f);
        }

        Assert.False(screen.GameObject.IsAlive);
    }

    private static TextLabel Percent(LoadingScreen s) => s.GameObject.GetComponentsInChildren<TextLabel>().Single(l => l.GameObject.Name == "Percent");

    private static Image Fill(LoadingScreen s) => s.GameObject.GetComponentsInChildren<Image>().Single(i => i.GameObject.Name == "ProgressFill");
}
