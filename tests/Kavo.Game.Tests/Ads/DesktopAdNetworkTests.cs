/*
 * Runs the advert services against the simulated desktop networks and checks what the player sees
 * on the advert card. Build writes a settings file, makes it current, delivers the network choice
 * as remote configuration and then creates the objects, so settings and choice are in place before
 * the networks start. After that a test advances frames with Run, asks a service to show an
 * advert, and reads or clicks the AdvertOverlay. The last test skips the scene and checks only how
 * GameSettings reports bad values.
 */
using Kavo.Core;
using Kavo.Core.Ads;
using Kavo.Engine;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Ads;

/// <summary>The simulated desktop networks and their advert card, driven by the settings.</summary>
public sealed class DesktopAdNetworkTests : GameTestBase
{
    private AdvertOverlay _overlay = null!;

    private void Build(string settingsJson, AdvertController.AdType type = AdvertController.AdType.Admob)
    {
        var path = Path.Combine(DataFolder, GameSettings.FileName);
        File.WriteAllText(path, settingsJson);
        var settings = new GameSettings();
        settings.Apply(path);
        // A mistyped field or value would leave a default in force and the test would run under
        // the wrong settings, so any problem stops it here.
        Assert.Empty(settings.Problems);
        GameSettings.Current = settings;
        UseLoadedRecord(new GameData());
        RemoteConfigController.Instance.Initialize();
        Remote.Values["AdvertType"] = (int)type;
        Remote.Deliver(ConfigOrigin.Remote);

        var holder = new GameObject(Host, "Scripts");
        holder.AddComponent<TimerController>();
        StartWindows.Build(Host, holder.AddComponent<UIManager>());
        DesktopAdverts.Build(Host, holder.Transform);
        // The card is searched for among inactive objects too, because it may be hidden while no
        // advert plays.
        _overlay = holder.GetComponentInChildren<AdvertOverlay>(includeInactive: true)!;
        Tick();
    }

    /// <summary>
    /// Converts seconds to whole frames at 60 per second, so 0.9 s is 54 frames.
    /// </summary>
    private void Run(double seconds) => Tick((int)Math.Round(seconds * 60d));

    [Fact]
    public void An_advert_is_ready_after_the_start_and_one_load_each_taking_the_load_seconds()
    {
        Build("""{"advertLoadSeconds": 0.5}""");
        var rewarded = AdvertServiceRewarded.Instance!;

        // The start and the load take 0.5 s each, so the advert is due at about 1 s. The checks
        // sit on either side of that, at 0.9 s and 1.1 s, and leave room for a few frames of
        // delay.
        Run(0.9);
        Assert.False(rewarded.AdvertIsReady(true));
        Run(0.2);
        Assert.True(rewarded.AdvertIsReady(true));
    }

    [Fact]
    public void With_no_fill_every_load_fails_with_a_reason_and_is_tried_again()
    {
        Build("""{"advertLoadSeconds": 0.1, "advertFillRate": 0}""");

        Run(3);

        Assert.False(AdvertServiceRewarded.Instance!.AdvertIsReady(true));
        Assert.True(Logs.Contains("no advert to fill \"starlift-desktop-rewarded\" (simulated, advertFillRate)"));
        // With loads of 0.1 s, 3 s is long enough for repeated attempts; a count of three or more
        // shows that a failure does not end the loading.
        Assert.True(AdMobController.Instance!.FailedLoadCounterRewarded >= 3);
    }

    [Fact]
    public void A_failing_network_logs_its_start_failures_naming_the_setting_behind_them()
    {
        Build("""{"advertLoadSeconds": 0.1, "advertFailureRate": 1}""", AdvertController.AdType.EngineAds);

        Run(1);

        Assert.Equal(4, Logs.Messages.Count(m => m.StartsWith("Engine Ads Initialization Failed: INTERNAL_ERROR - Nova Adverts could not start (a simulated failure; lower advertFailureRate", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1.0, false)]
    [InlineData(2.2, true)]
    public void A_rewarded_advert_on_the_card_rewards_only_when_its_countdown_reached_the_end(double watched, bool earned)
    {
        Build("""{"advertLoadSeconds": 0.1, "advertShowSeconds": 2}""");
        Run(0.5);
        var outcomes = new List<bool>();

        AdvertServiceRewarded.Instance!.ShowRewardedAdvert(outcomes.Add, true);
        Assert.True(_overlay.IsPlaying);
        // A rewarded card can be closed from the start, unlike an interstitial; closing early
        // costs the reward.
        Assert.True(_overlay.CanClose);
        // The countdown lasts 2 s, so 1.0 s stops halfway and 2.2 s passes the end with some
        // frames to spare.
        Run(watched);
        // At 0 the card says how to collect the reward; before that it says nothing of it.
        Assert.Equal(earned, _overlay.textHint!.GameObject.ActiveSelf);
        if (earned)
        {
            Assert.Equal(WindowText.AdvertRewardReady, _overlay.textHint.GetComponent<KeyedText>()!.Key);
        }

        _overlay.ButtonCloseClick();
        Tick();

        Assert.False(_overlay.IsPlaying);
        // Comparing the whole list also proves that the callback ran exactly once, with false when
        // the card was closed early.
        Assert.Equal([earned], outcomes);
    }

    [Fact]
    public void An_interstitial_on_the_card_offers_its_close_button_only_when_its_countdown_ends()
    {
        Build("""{"advertLoadSeconds": 0.1, "advertShowSeconds": 2}""");
        Run(0.5);

        Assert.True(AdvertServiceInterstitial.Instance!.ShowInterstitialAdvert(true));
        Run(1);
        Assert.False(_overlay.CanClose);
        Assert.False(_overlay.buttonClose!.GameObject.ActiveSelf);
        // Calls the handler directly although the button is hidden: the click must be refused by
        // the card itself, not just by the button's absence.
        _overlay.ButtonCloseClick();
        Assert.True(_overlay.IsPlaying);

        Assert.False(_overlay.textHint!.GameObject.ActiveSelf);
        // Together with the first second this makes 2.1 s, just past the 2 s countdown.
        Run(1.1);
        Assert.True(_overlay.CanClose);
        Assert.Equal(WindowText.AdvertCloseNow, _overlay.textHint.GetComponent<KeyedText>()!.Key);
        _overlay.ButtonCloseClick();
        Assert.False(_overlay.IsPlaying);
        Assert.NotEqual(DateTime.MinValue, GameData.Instance.advertData.LastViewDateTimeInterstitial);
    }

    [Fact]
    public void The_card_counts_down_the_whole_seconds_left_and_the_next_advert_starts_from_its_full_length()
    {
        Build("""{"advertLoadSeconds": 0.1, "advertShowSeconds": 3}""");
        Run(0.5);
        var counted = new List<string>();

        Assert.True(AdvertServiceInterstitial.Instance!.ShowInterstitialAdvert(true));
        for (var frame = 0; frame < 200; frame++)
        {
            // Records the text only when it changes, so 200 frames (about 3.3 s) shrink to the
            // sequence of distinct values.
            if (counted.Count == 0 || counted[^1] != _overlay.textCountdown!.Text)
            {
                counted.Add(_overlay.textCountdown!.Text);
            }

            Tick();
        }

        Assert.Equal(["3", "2", "1", "0"], counted);
        _overlay.ButtonCloseClick();
        // Gives the next advert time to load before it is shown; a load takes 0.1 s here.
        Run(0.5);
        Assert.True(AdvertServiceInterstitial.Instance!.ShowInterstitialAdvert(true));
        Assert.Equal("3", _overlay.textCountdown!.Text);
        Assert.Equal(0f, _overlay.countdownFill!.FillAmount, 3);
    }

    [Theory]
    [InlineData("""{"advertFillRate": 1.5}""", "advertFillRate")]
    [InlineData("""{"advertFailureRate": "often"}""", "advertFailureRate")]
    [InlineData("""{"advertLoadSeconds": -1}""", "advertLoadSeconds")]
    [InlineData("""{"advertShowSeconds": 0}""", "advertShowSeconds")]
    public void An_advert_setting_out_of_its_range_is_reported_by_name_and_keeps_its_default(string json, string field)
    {
        var path = Path.Combine(DataFolder, GameSettings.FileName);
        File.WriteAllText(path, json);
        var settings = new GameSettings();

        settings.Apply(path);

        var problem = Assert.Single(settings.Problems);
        Assert.Contains($"field \"{field}\"", problem, StringComparison.Ordinal);
        // Compares the four advert settings together, so a bad value must neither be stored nor
        // disturb the other three.
        Assert.Equal((1d, 0d, 1d, 5d), (settings.AdvertFillRate, settings.AdvertFailureRate, settings.AdvertLoadSeconds, settings.AdvertShowSeconds));
    }
}
