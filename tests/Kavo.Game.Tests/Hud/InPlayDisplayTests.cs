/*
 * Plays a level through HudPlay and checks that the top bar follows it: level name, hearts, stars,
 * coins, rescue panel and skip button. Each test acts on the ship, the runner, GameData or a
 * panel, ticks frames where a fade has to finish, and then reads the display. xUnit builds a new
 * instance of the class for each test, so each has its own HudPlay, which Dispose ends. GameData,
 * GameManager and PlayViews are reached statically, so the coin test compares with a balance read
 * at its start.
 */
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.Hud;

public sealed class InPlayDisplayTests : IDisposable
{
    private readonly HudPlay _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void The_top_bar_starts_with_the_levels_name_the_ships_hearts_five_stars_and_the_coins()
    {
        var display = _play.Display;

        Assert.Equal("Canyon 1-1", display.LevelName.LevelName);
        Assert.Equal((3, 3), (display.HpPanel.Value, display.HpPanel.HeartsShown));
        Assert.Equal(5, display.StarsPanel.LitCount);
        Assert.Equal(GameData.Instance.CoinAll, display.MoneyPanel.Value);
        Assert.False(display.SkipLevelButton.IsShown);
        Assert.False(display.StageResults.IsOpen);
    }

    [Fact]
    public void Hearts_fade_with_each_hit_and_come_back_with_the_respawned_ship()
    {
        var hearts = _play.Display.HpPanel;

        _play.Ship.AddDamage(1);
        Assert.Equal((2, 2), (hearts.Value, hearts.HeartsShown));
        // The count drops within the call, but the lost heart's object goes inactive only after
        // its fade, so frames must pass before counting active objects.
        _play.Tick(30);
        Assert.Equal(2, hearts.hearts.Count(h => h.GameObject.ActiveSelf));

        _play.Crash();
        Assert.Equal((3, 3), (hearts.Value, hearts.HeartsShown));
        _play.Tick(30);
        // Alpha is checked too, because a heart that is already active may still be part way
        // through its fade.
        Assert.Equal(3, hearts.hearts.Count(h => h.GameObject.ActiveSelf && h.Color.A == 1f));
    }

    [Fact]
    public void Each_crash_dims_a_star_but_never_the_first_and_a_restarted_pack_lights_them_all()
    {
        var stars = _play.Display.StarsPanel;

        _play.Crash();
        _play.Tick(30);
        Assert.Equal(4, stars.LitCount);
        Assert.False(stars.stars[4].starActive!.GameObject.ActiveSelf);

        // With the crash above these make six: the count goes 4, 3, 2, 1, 1, 1 and stops at the
        // first star.
        for (var i = 0; i < 5; i++)
        {
            _play.Crash();
        }

        Assert.Equal(1, stars.LitCount);
        Assert.True(stars.stars[0].IsActive);

        _play.Runner.RestartLevelPack(0, true);
        Assert.Equal(5, stars.LitCount);
    }

    [Fact]
    public void Coins_count_the_levels_pick_ups_lose_them_in_a_crash_and_keep_them_once_banked()
    {
        var coins = _play.Display.MoneyPanel;
        var banked = GameData.Instance.Coin;

        GameData.Instance.AddCoin(10, false);
        Assert.Equal(banked + 10, coins.Value);
        Assert.Equal((banked + 10).ToString(System.Globalization.CultureInfo.InvariantCulture), coins.textValue!.Text);

        _play.Crash();
        Assert.Equal(banked, coins.Value);

        // The first 10 coins went with the crash, so finishing the level banks this second 10
        // alone: banked + 10, not + 20.
        GameData.Instance.AddCoin(10, false);
        _play.Runner.SkipLevel(true);
        _play.Tick(1);
        Assert.Equal(banked + 10, GameData.Instance.Coin);
        Assert.Equal(banked + 10, coins.Value);
    }

    [Fact]
    public void The_rescue_panel_counts_deliveries_of_its_kind_and_starts_again_on_a_restart()
    {
        var panel = _play.Display.PickUpPanel;
        Assert.False(panel.IsShown);

        var goal = new RescueGoal(PickUpObjectType.Alien2, 3);
        PlayViews.PickUpPanel!.Open(goal);
        Assert.Equal((true, "0/3", HudSprites.PickUpIcon(PickUpObjectType.Alien2)), (panel.IsShown, panel.Text, panel.icon!.SpriteId));

        // The goal wants three Alien2. The Alien1 in second place must not count, so the tally
        // runs 1, 1, 2, 3 and complete turns true only at the fourth delivery.
        var reports = new List<bool>();
        foreach (var kind in new[] { PickUpObjectType.Alien2, PickUpObjectType.Alien1, PickUpObjectType.Alien2, PickUpObjectType.Alien2 })
        {
            if (goal.Deliver(kind, out var complete))
            {
                panel.ShowProgress();
            }

            reports.Add(complete);
        }

        Assert.Equal([false, false, false, true], reports);
        Assert.Equal(("3/3", 1f), (panel.Text, panel.progress!.FillAmount));

        goal.Restart();
        panel.ResetView();
        Assert.Equal(("0/3", 0f), (panel.Text, panel.progress.FillAmount));
        PlayViews.PickUpPanel.Close();
        Assert.False(panel.IsShown);
    }

    [Fact]
    public void A_click_on_the_skip_button_skips_the_level_and_fires_no_pedal()
    {
        PlayViews.RewardedAdverts = new Support.FakeRewardedAdverts();
        var display = _play.Display;
        var ship = _play.Ship;
        display.SkipLevelButton.SetActive(true);
        _play.Tick(30);

        _play.Tap(display.SkipLevelButton);

        // A tap that also reached a pedal would leave a force interval running on the ship; zero
        // shows that the button took it alone.
        Assert.Equal(0f, ship.forceIntervalTmp);
        Assert.Equal("Canyon 1-2", _play.Runner.curLevelController!.Name);
        Assert.Equal("Canyon 1-2", display.LevelName.LevelName);
        Assert.False(display.SkipLevelButton.IsShown);
    }

    [Fact]
    public void The_skip_button_shows_after_the_remote_number_of_crashes_on_a_level()
    {
        PlayViews.RewardedAdverts = new Support.FakeRewardedAdverts();
        var button = _play.Display.SkipLevelButton;
        // Starting at 1 makes one crash fewer than the limit: with a limit of 3, two crashes leave
        // the button hidden and the third, below, shows it.
        for (var i = 1; i < Kavo.Core.RemoteConfigController.Instance.LevelCrashToSkip; i++)
        {
            _play.Crash();
        }

        Assert.False(button.IsShown);
        _play.Crash();
        Assert.True(button.IsShown);
    }

    [Fact]
    public void A_reloaded_location_serves_play_through_its_new_display()
    {
        var old = _play.Display;
        var manager = GameManager.Instance!;

        manager.LoadJumpScene(manager.CurrentLocationData!, manager.CurrentLevelPackData!, false);
        _play.Tick(30);

        var fresh = _play.Display;
        Assert.NotSame(old, fresh);
        // Play reaches its panels through PlayViews, so these entries must point at the new
        // display, or updates would go to the old one.
        Assert.Same(fresh.HpPanel, PlayViews.HpPanel);
        Assert.Same(fresh.StageResults, PlayViews.StageResults);
        Assert.Equal("Canyon 1-1", fresh.LevelName.LevelName);
    }
}
