/*
 * Tests the rate window together with the store review it triggers, by playing a player's answer
 * and then checking the review calls, web page openings, saved record and log. The constructor
 * builds a fresh window over a fresh record for each test, with a store page address set and a web
 * opener that only records. A test that calls UseFakeStore holds the store's completion callbacks
 * and invokes them by hand, so it decides whether the request ends before or after the answer.
 * Tests that skip that call run against the review service already in place. Time passes only
 * through Tick, so every opening, thanks and closing needs enough frames before its result is
 * asserted.
 */
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Ui;

/// <summary>A store review whose completions the test delivers.</summary>
public sealed class FakeStoreReview : IStoreReview
{
    /// <summary>
    /// One callback per review request, in call order. Invoking one plays the store's reply: a null
    /// first argument means success and comes with a ticket, while an error text comes with a null
    /// ticket.
    /// </summary>
    public List<Action<string?, object?>> Requests { get; } = new();

    /// <summary>
    /// One callback per launch, invoked with null for success or an error text. The ticket handed
    /// to the launch is not kept, so tests can only count launches and end them.
    /// </summary>
    public List<Action<string?>> Launches { get; } = new();

    public void RequestReviewFlow(Action<string?, object?> completed) => Requests.Add(completed);

    public void LaunchReviewFlow(object ticket, Action<string?> completed) => Launches.Add(completed);
}

public sealed class RecordingWebOpener : IWebPageOpener
{
    public List<Uri> Opened { get; } = new();

    public bool Open(Uri address)
    {
        Opened.Add(address);
        // Reports success, so the caller sees the page as opened although no browser starts.
        return true;
    }
}

/// <summary>The rate window and the store review, on a manager of their own.</summary>
public sealed class RateAppTests : GameTestBase
{
    private const string StorePage = "https://store.kavo.test/starlift";

    private readonly UIManager _manager;
    private readonly RecordingWebOpener _opener = new();

    public RateAppTests()
    {
        // The address goes through a real settings file, so the tests also cover how GameSettings
        // reads storePageUrl. In the $$ raw string single braces are literal JSON and only
        // {{StorePage}} is filled in.
        var settingsFile = Path.Combine(DataFolder, "store.json");
        File.WriteAllText(settingsFile, $$"""{"storePageUrl": "{{StorePage}}"}""");
        var settings = new GameSettings();
        settings.Apply(settingsFile);
        GameSettings.Current = settings;
        PlatformServices.Current.WebOpener = _opener;
        var record = new GameData();
        record.InitDefault(openThroughRules: false);
        // Settings, web opener and record are all in place before the window is built, so the
        // window and the review never meet the values of another test.
        UseLoadedRecord(record);
        _manager = UIManager.Require();
        _manager.rateAppController = UIRateAppBuilder.Build(Host, null);
        Tick();
    }

    /// <summary>
    /// Reads the manager each time instead of caching the window. It gives null once a window has
    /// removed itself, so a test of that removal must hold its own reference.
    /// </summary>
    private UIRateAppController Window => (UIRateAppController)_manager.rateAppController!;

    private FakeStoreReview UseFakeStore()
    {
        // Call this before the window opens, because Open(true) already sends the request: the
        // failed launch test reads Requests[0] straight after it, with no tick between.
        var store = new FakeStoreReview();
        GameContext.Current.ReplaceService<AppReview>(new AppReviewDesktop(store));
        return store;
    }

    private void OpenAndAnswer(bool like)
    {
        Window.Open(true);
        // Half a second at 60 frames a second, so the window is up before a button is pressed.
        Tick(30);
        Assert.True(Window.IsShow());
        (like ? Window.buttonLike! : Window.buttonDislike!).Press();
        // The same wait serves both answers. A dislike has no thanks to sit through, so for it the
        // wait is merely longer than needed.
        Tick(AnswerFrames);
    }

    /// <summary>Frames from an answer until the window is gone: the thanks for a like, then the pop-out.</summary>
    private const int AnswerFrames = (int)(UIRateAppController.THANKS_SECONDS * 60f) + 40;

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Liking_before_the_request_completes_launches_the_review_when_it_succeeds_and_nothing_when_it_fails(bool requestSucceeds, int launches)
    {
        // The answer comes while the request is still pending, so the like has to be remembered
        // after the window has closed. The late reply then decides: success gives one launch,
        // failure gives none and does not fall back to the store page either.
        var store = UseFakeStore();
        OpenAndAnswer(like: true);

        Assert.False(Window.IsShow());
        // The sorting count is back at zero, so the closed window has given up its place in the
        // canvas order.
        Assert.Equal(0, _manager.canvasSorting);
        Assert.True(GameData.Instance.showRateApp);
        Assert.Single(store.Requests);
        Assert.Empty(store.Launches);

        store.Requests[0](requestSucceeds ? null : "-1", requestSucceeds ? new object() : null);
        Assert.Equal(launches, store.Launches.Count);
        Assert.Empty(_opener.Opened);
    }

    [Fact]
    public void Disliking_saves_the_answer_and_the_window_never_shows_again_also_after_a_restart()
    {
        var store = UseFakeStore();
        OpenAndAnswer(like: false);

        Assert.False(Window.IsShow());
        Assert.Empty(store.Launches);
        // Decoding the file on disk, not the live record, proves that the answer was written out
        // and would survive a restart.
        var saved = GameData.Decode(File.ReadAllText(SavePath));
        Assert.True(saved!.showRateApp);

        // A later run with that record: the window removes itself the first time it would show.
        UseLoadedRecord(saved);
        // The local reference is needed because the manager's own is cleared when the window
        // removes itself, and IsAlive must still be read afterwards.
        var again = UIRateAppBuilder.Build(Host, null);
        _manager.rateAppController = again;
        again.Open(false);
        Tick(2);
        Assert.False(again.IsAlive);
        Assert.Null(_manager.rateAppController);
    }

    [Fact]
    public void The_heart_thanks_the_player_and_without_a_store_page_leads_nowhere_else()
    {
        // Replaces the settings from the constructor with ones that name no store page, so a like
        // has no address to open.
        GameSettings.Current = new GameSettings();
        Window.Open(true);
        Tick(30);
        Window.buttonLike!.Press();
        // Two frames are enough for the thanks to appear and far too few for them to end, so the
        // asserts below see the window in the middle of thanking.
        Tick(2);

        Assert.True(Window.IsThanking);
        Assert.True(Window.textThanks!.GameObject.ActiveInHierarchy);
        Assert.Equal(WindowText.RateAppThanks, Window.textThanks.GetComponent<KeyedText>()!.Key);
        Assert.False(Window.buttonLike.GameObject.ActiveInHierarchy);
        Assert.True(GameData.Instance.showRateApp);

        Tick(AnswerFrames);
        Assert.False(Window.IsShow());
        Assert.Empty(_opener.Opened);
        Assert.DoesNotContain(Logs.Lines, static l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void On_the_desktop_a_like_that_ends_on_the_store_page_logs_no_error()
    {
        OpenAndAnswer(like: true);
        Tick(5);

        Assert.Equal([new Uri(StorePage)], _opener.Opened);
        // Stricter than no page at all but looser than the test above: only errors are barred
        // here, so a warning on the way to the store page is allowed.
        Assert.DoesNotContain(Logs.Lines, static l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void On_the_desktop_a_like_ends_on_the_store_page_opened_once()
    {
        OpenAndAnswer(like: true);
        Tick(5);

        Assert.Equal([new Uri(StorePage)], _opener.Opened);
        var review = Assert.IsType<AppReviewDesktop>(AppReview.Instance);
        Assert.Null(review.playReviewInfo);
        Assert.Null(review.reviewManager);
        // The flag stays set after the flow has ended, and the second RequestReview below relies
        // on it to do nothing.
        Assert.True(review.isReviewFlowRequested);

        // Asking again in the same run makes no second request and opens nothing more.
        review.RequestReview();
        Tick(5);
        Assert.Single(_opener.Opened);
    }

    [Fact]
    public void A_failed_launch_opens_the_store_page_once_and_the_review_ticket_is_dropped()
    {
        var store = UseFakeStore();
        Window.Open(true);
        // Here the request succeeds before the answer, the reverse of the first test. The ticket
        // waits until the like, which then launches at once without a second request.
        store.Requests[0](null, new object());
        Tick(30);
        Window.buttonLike!.Press();
        Tick(AnswerFrames);

        Assert.Single(store.Launches);
        // An error from the launch is what sends the player to the store page, unlike an error
        // from the request with this fake, which opens nothing.
        store.Launches[0]("-100");
        Assert.Equal([new Uri(StorePage)], _opener.Opened);
        Assert.Contains(Logs.Messages, static m => m.Contains("LaunchReviewFlowAndroid error = -100"));
    }

    [Fact]
    public void Escape_declines_and_a_second_press_while_closing_changes_nothing()
    {
        var store = UseFakeStore();
        Window.Open(false);
        Tick();
        Host.Input.FeedKey(Key.Escape, true);
        Tick();
        Host.Input.FeedKey(Key.Escape, false);
        // Pressed while the window is already closing. The decline must stand, or the successful
        // reply delivered further down would launch a review.
        Window.buttonLike!.Press();
        Tick(40);

        Assert.False(Window.IsShow());
        Assert.True(GameData.Instance.showRateApp);
        store.Requests[0](null, new object());
        Assert.Empty(store.Launches);
    }

    [Fact]
    public void A_window_opened_for_a_look_asks_the_store_nothing_and_keeps_no_answer()
    {
        var store = UseFakeStore();
        Window.OpenForLook();
        Tick(30);
        Window.buttonLike!.Press();
        Tick(AnswerFrames);

        // For a look the thanks stay until Escape (the cross's action), so they can be looked at.
        Assert.True(Window.IsThanking);
        Window.ButtonDislikeClick();
        Tick(40);
        Assert.False(Window.IsShow());
        Assert.False(GameData.Instance.showRateApp);
        Assert.Empty(store.Requests);
        // The file must be absent altogether, so this also relies on the constructor's setup not
        // writing a save.
        Assert.False(File.Exists(SavePath));
    }
}
