/*
 * Checks the timing, payment and keyboard rules of the stage results window and, in a second
 * class, the star, skip button and hit point panels. The window tests open it directly through
 * OpenWith instead of completing a pack, tick until its animation has played, and then press its
 * buttons by tap, method call or key. A FakeRewardedAdverts placed in PlayViews decides whether an
 * advert is ready and whether watching it earns the double. Payments are checked as differences
 * from a balance read just before the button is pressed.
 */
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Hud;

public sealed class StageResultsRulesTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly HudPlay _play = new();
    private readonly FakeRewardedAdverts _adverts = new();

    /// <summary>
    /// The constructor body runs after the field initialisers, so the fake replaces whatever advert
    /// service was registered while HudPlay was being built.
    /// </summary>
    public StageResultsRulesTests() => PlayViews.RewardedAdverts = _adverts;

    public void Dispose() => _play.Dispose();

    private UINewStageController Window => _play.Display.StageResults;

    private void OpenWith(int reward, int stars) =>
        Window.Open(reward, stars, 0, LocationId.GrandCanyon, LocationId.None, false);

    [Fact]
    public void Three_stars_light_at_0_0_5_and_1_second_two_burst_at_1_5_and_2_and_the_buttons_follow_at_2_5()
    {
        OpenWith(30, 3);
        var stars = Window.parts.Stars;
        // Null means that the star has not moved yet; only the first frame in which it moves is
        // kept.
        var seen = new float?[stars.Count];
        float? starsStart = null;
        float? buttons = null;
        // 240 frames are 4 seconds, and the buttons are due 2.5 seconds after the first star.
        // Sampling each frame matters because a clip may be over by the end.
        for (var frame = 1; frame <= 240; frame++)
        {
            _play.Tick(1);
            var t = frame * Frame;
            for (var i = 0; i < stars.Count; i++)
            {
                var clip = stars[i].animator!.CurrentClip?.Name;
                // An earned star plays its activation clip and an unearned one shows its
                // explosion, so either sign counts as that star's turn.
                var moved = clip == UIStarController.ACTIVATE_ANIMATION_TRIGGER_NAME || stars[i].explosion!.GameObject.ActiveSelf;
                if (seen[i] is null && moved)
                {
                    seen[i] = t;
                    starsStart ??= t;
                }
            }

            buttons ??= Window.ButtonsShown ? t : null;
        }

        Assert.InRange(starsStart!.Value, UINewStageController.STARS_START - Frame, UINewStageController.STARS_START + Frame);
        // Times are whole frames, so an offset may be a frame out. Rounding to tenths absorbs it:
        // 31 frames give 0.517, which becomes 0.5.
        var offsets = seen.Select(s => MathF.Round((s!.Value - starsStart.Value) * 10f) / 10f);
        Assert.Equal([0f, 0.5f, 1f, 1.5f, 2f], offsets);
        Assert.Equal([true, true, true, false, false], stars.Select(s => s.IsActive));
        Assert.Equal(2.5f, MathF.Round((buttons!.Value - starsStart.Value) * 10f) / 10f);
    }

    [Fact]
    public void A_watched_double_turns_30_into_60_granted_at_once_and_the_close_adds_nothing_more()
    {
        OpenWith(30, 5);
        _play.Tick(200);
        var coins = GameData.Instance.Coin;

        _play.Tap(Window.parts.DoubleReward);

        // The double pays 60 in all, not 60 on top of 30, and sets the pending reward to 0 so that
        // closing has nothing left to pay.
        Assert.Equal((coins + 60, "60", 0), (GameData.Instance.Coin, Window.parts.RewardValue.Text, Window.reward));
        Assert.False(Window.parts.DoubleReward.GameObject.ActiveSelf);
        Assert.False(Window.showInterstitial);

        _play.Tap(Window.parts.Continue);
        _play.Tick(30);
        Assert.False(Window.IsOpen);
        Assert.Equal(coins + 60, GameData.Instance.Coin);
    }

    /// <summary>
    /// The first case has no advert ready; in the second one plays but earns nothing. Both must
    /// leave the 30 unpaid and the offer standing until the close.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_watched_double_the_close_grants_the_30_once(bool ready, bool earns)
    {
        _adverts.Ready = ready;
        _adverts.Earns = earns;
        OpenWith(30, 5);
        _play.Tick(200);
        var coins = GameData.Instance.Coin;

        Window.ButtonDoubleRewardClick();
        Assert.Equal((coins, "30"), (GameData.Instance.Coin, Window.parts.RewardValue.Text));
        Assert.True(Window.parts.DoubleReward.GameObject.ActiveSelf);

        Window.ButtonContinueClick();
        // A second click while the window is closing must not pay again: the balance ends at + 30,
        // not + 60.
        Window.ButtonContinueClick();
        _play.Tick(30);
        Assert.Equal(coins + 30, GameData.Instance.Coin);
    }

    [Fact]
    public void The_top_bar_steps_back_while_the_window_is_open_and_returns_with_the_paid_coins()
    {
        var bar = _play.Display.GetComponent<FadingGroup>()!;
        OpenWith(30, 5);
        _play.Tick(200);
        Assert.Equal(0f, bar.Alpha);

        Window.ButtonContinueClick();
        _play.Tick(30);

        Assert.Equal(1f, bar.Alpha);
        Assert.Equal(GameData.Instance.CoinAll, _play.Display.MoneyPanel.Value);
    }

    [Fact]
    public void The_close_leaves_the_stars_transparent_and_the_next_opening_lights_them_again()
    {
        OpenWith(30, 2);
        _play.Tick(200);
        Window.ButtonContinueClick();
        _play.Tick(30);
        // The close fades the stars out to alpha 0. Unless the next opening restores it, earned
        // stars would be active but invisible.
        Assert.All(Window.parts.Stars, s => Assert.Equal(0f, s.starActive!.Alpha));

        OpenWith(30, 2);
        _play.Tick(200);

        Assert.Equal([1f, 1f], Window.parts.Stars.Take(2).Select(s => s.starActive!.Alpha));
        Assert.True(Window.parts.Stars[0].starActive!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Keys_move_the_focus_over_the_buttons_and_enter_presses_the_focused_one()
    {
        OpenWith(30, 5);
        _play.Tick(200);
        var keys = Window.GetComponent<WindowKeyboard>()!;
        // Continue holds the focus once it shows, although the double appeared first: Enter leads on and plays no advert.
        Assert.Same(Window.parts.Continue, keys.Focused);

        // The focus runs in a ring of double, Restart, Continue. Tab, Right and Down step forward
        // and Left and Up step back, so Tab on Continue wraps round to the double.
        Press(Key.Tab);
        Assert.Same(Window.parts.DoubleReward, keys.Focused);
        Press(Key.Right);
        Assert.Same(Window.parts.Restart, keys.Focused);
        Press(Key.Right);
        Assert.Same(Window.parts.Continue, keys.Focused);
        Press(Key.Down);
        Assert.Same(Window.parts.DoubleReward, keys.Focused);
        Press(Key.Up);
        Assert.Same(Window.parts.Continue, keys.Focused);
        Press(Key.Left);
        Press(Key.Left);
        Assert.Same(Window.parts.DoubleReward, keys.Focused);

        Press(Key.Enter);
        Assert.Equal(1, _adverts.Shown);

        Press(Key.Escape);
        _play.Tick(30);
        Assert.False(Window.IsOpen);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that the window sees both
    /// changes and a repeated key counts as a new press.
    /// </summary>
    private void Press(Key key)
    {
        _play.Host.Input.FeedKey(key, true);
        _play.Tick(1);
        _play.Host.Input.FeedKey(key, false);
        _play.Tick(1);
    }
}

public sealed class InLevelPanelRulesTests : IDisposable
{
    private readonly HudPlay _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void Five_crashes_dim_stars_5_4_3_2_and_then_nothing()
    {
        var panel = _play.Display.StarsPanel;
        var lit = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // Calls the panel itself, so only its own counting is tested and no ship has to crash.
            panel.Crash();
            lit.Add(panel.LitCount);
        }

        Assert.Equal([4, 3, 2, 1, 1], lit);
        Assert.True(panel.stars[0].IsActive);
        // The count goes on rising after the stars stop dimming: five crashes are recorded
        // although one star stays lit.
        Assert.Equal(5, panel.crashCount);
    }

    [Fact]
    public void Three_resumed_stars_light_1_to_3_and_the_next_crash_takes_the_third()
    {
        var panel = _play.Display.StarsPanel;
        // Resuming with 3 of 5 stars sets the crash count to 5 - 3 = 2, so the next crash is the
        // third and dims the star at index 2.
        panel.InitStarView(3);
        Assert.Equal(2, panel.crashCount);
        Assert.Equal([true, true, true, false, false], panel.stars.Select(s => s.IsActive));

        panel.Crash();

        Assert.Equal([true, true, false, false, false], panel.stars.Select(s => s.IsActive));
    }

    /// <summary>
    /// With no pause left the button asks again after 10 seconds; with 25 seconds left it waits
    /// those 25.
    /// </summary>
    [Theory]
    [InlineData(0d, 10d)]
    [InlineData(25d, 25d)]
    public void A_skip_button_with_no_advert_ready_asks_again_after_the_remaining_pause_or_10_seconds(double delay, double retry)
    {
        var adverts = new FakeRewardedAdverts { Ready = false, Delay = delay };
        PlayViews.RewardedAdverts = adverts;
        var button = _play.Display.SkipLevelButton;

        button.SetActive(true);
        Assert.False(button.IsShown);
        // Timers count whole milliseconds, 17 for a frame of 1/60 s, so they fire a little ahead of the frame count.
        _play.Tick((int)(retry * 60 * 0.95));
        Assert.False(button.IsShown);
        adverts.Ready = true;
        // Together the two waits make 105 % of the pause. For 10 seconds that is 570 and then 60
        // frames, and the timer fires near frame 589, inside the second wait.
        _play.Tick((int)(retry * 60 * 0.1));

        Assert.True(button.IsShown);
    }

    [Fact]
    public void Without_an_advertising_service_the_skip_never_shows_and_a_click_skips_nothing()
    {
        // The boot registers the desktop networks' service; take it away.
        PlayViews.RewardedAdverts = null!;
        var button = _play.Display.SkipLevelButton;
        button.SetActive(true);
        // 11 seconds outlast the 10 second retry, so a retry that showed the button without a
        // service would be caught.
        _play.Tick(60 * 11);
        Assert.False(button.IsShown);

        button.SkipLevel();
        _play.Tick(2);

        Assert.Equal("Canyon 1-1", _play.Runner.curLevelController!.Name);
    }

    [Fact]
    public void The_hit_points_show_without_a_pulse_when_asked_for_none()
    {
        var hp = _play.Display.HpPanel;
        // Lets any pulse from the start of the level finish, so that a scale other than one could
        // only come from the call below.
        _play.Tick(60);
        hp.SetHpValue(3, false);
        _play.Tick(1);

        Assert.Equal((3, System.Numerics.Vector2.One), (hp.Value, hp.iconHeart!.LocalScale));
    }
}
