/*
 * Plays packs to their end and checks what the stage results window does next: award stars, offer
 * buttons, pay the reward once, and lead on to the next pack, the same pack or a new location.
 * CompletePack brings the window up, about 200 frames later its buttons are there, and a tap with
 * 30 more frames closes it and moves play on. Two tests clear PlayViews.StageResults to show that
 * payment and progress do not depend on the window. Others open it for a look only, or let a
 * scripted run lead on from it.
 */
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.Hud;

public sealed class StageResultsTests : IDisposable
{
    /// <summary>The first pack's reward of 30 coins, ten times over on its first completion.</summary>
    private const int FirstReward = 300;

    // A first stage holds more than the ten levels after which interstitial adverts begin; these tests follow the
    // results window alone (adverts after it have tests of their own).
    private readonly HudPlay _play = new(adverts: false);

    public void Dispose() => _play.Dispose();

    [Fact]
    public void A_completed_pack_opens_the_window_which_awards_the_stars_and_then_offers_its_buttons()
    {
        var window = _play.Display.StageResults;
        // Two crashes take two of the five stars, which gives the star count of 3 expected below.
        _play.Crash();
        _play.Crash();

        _play.CompletePack();

        Assert.True(window.IsOpen);
        Assert.Equal((FirstReward, 3), (window.reward, window.starCount));
        Assert.Equal(FirstReward.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), window.parts.RewardValue.Text);
        // The offer says "double" once: the table's text alone, with no "×2" after it.
        Assert.Equal("Double", DialogWindowsBuilder.Caption(window.parts.DoubleReward)!.Text);
        // The buttons must wait for the stars, so they are still hidden on the frame the window
        // opens.
        Assert.False(window.ButtonsShown);
        Assert.Equal(3, PlayViews.WindowsOpen);

        _play.Tick(200);

        Assert.Equal([true, true, true, false, false], window.parts.Stars.Select(s => s.IsActive));
        Assert.True(window.ButtonsShown);
        Assert.False(_play.Ship.IsUndying);
    }

    [Fact]
    public void The_window_opens_with_its_clip_which_starts_the_stars_and_its_sounds_reach_the_sound_output()
    {
        // Gives the sound bank a test table, so that the clips played can be recognised by the
        // names of their effect types.
        Kavo.Core.GameSoundBank.For(_play.Host).Use(Support.TestSounds.Table());
        _play.Tick(2);
        var window = _play.Display.StageResults;
        var output = (Kavo.Engine.Audio.SilentAudioBackend)_play.Host.Audio.Backend;
        // Drops the sounds of the start, so that the history holds only what is played from the
        // pack's end on.
        output.ClearHistory();

        _play.CompletePack();
        // Opening alone lights nothing; the stars come on while the frames below play the opening
        // clip.
        Assert.False(window.parts.Stars[0].IsActive);
        _play.Tick(200);

        var played = output.History.Select(p => p.ClipName).ToList();
        Assert.Contains(nameof(Kavo.Core.ESoundFxType.NewStage), played);
        // No crash happened, so all five stars are earned and each must sound once.
        Assert.Equal(5, played.Count(n => n == nameof(Kavo.Core.ESoundFxType.StarActivate)));
        Assert.True(window.parts.Stars.All(s => s.IsActive));
        Assert.True(window.ButtonsShown);
    }

    [Fact]
    public void A_scripted_run_leads_on_from_the_results_window_once_it_offers_its_buttons()
    {
        var window = _play.Display.StageResults;
        _play.CompletePack();

        // No tap is made here: the run itself has to press on once the buttons show, within 240
        // frames.
        Kavo.Game.Simulation.SimulationRun.Run(_play.Host, 240, []);

        Assert.False(window.IsOpen);
        Assert.Equal("Canyon 2-1", _play.Runner.curLevelController!.Name);
    }

    [Fact]
    public void Opened_for_a_look_the_window_plays_to_its_buttons_stays_under_a_scripted_run_and_pays_nothing()
    {
        var window = _play.Display.StageResults;
        var coins = GameData.Instance.Coin;

        Assert.True(WindowOpeners.Open("results"));
        Kavo.Game.Simulation.SimulationRun.Run(_play.Host, 240, []);

        // The same 240 frames that led on from a real result leave this window open, because it
        // was opened for a look only.
        Assert.True(window.IsOpen && window.ButtonsShown && window.IsLookOnly);
        Assert.Equal((FirstReward.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), 5), (window.parts.RewardValue.Text, window.parts.Stars.Count(s => s.IsActive)));

        // Continue still closes such a window, but the coins, the level and the pack must stay as
        // they were.
        _play.Tap(window.parts.Continue);
        _play.Tick(30);

        Assert.False(window.IsOpen);
        Assert.Equal(coins, GameData.Instance.Coin);
        Assert.Equal(("Canyon 1-1", 0), (_play.Runner.curLevelController!.Name, GameManager.Instance!.CurrentLevelPackData!.PackId));
    }

    [Fact]
    public void Continue_pays_the_reward_once_closes_and_builds_the_next_packs_levels()
    {
        // The first stage holds more than the ten levels after which the rate question comes; it was answered before.
        GameData.Instance.showRateApp = true;
        var window = _play.Display.StageResults;
        var coins = GameData.Instance.Coin;
        _play.CompletePack();
        _play.Tick(200);
        var builtBefore = _play.Runner.levelLoadCounter;
        // Nothing is being built while the window waits, so a higher load counter afterwards comes
        // from Continue.
        Assert.False(_play.Runner.IsLoadingLevelsActive);

        _play.Tap(window.parts.Continue);
        // The second tap falls while the window is closing and must neither pay again nor skip a
        // pack.
        _play.Tap(window.parts.Continue);
        _play.Tick(30);

        Assert.False(window.IsOpen);
        Assert.Equal(coins + FirstReward, GameData.Instance.Coin);
        Assert.Equal(coins + FirstReward, _play.Display.MoneyPanel.Value);
        Assert.Equal(0, PlayViews.WindowsOpen);
        Assert.True(_play.Runner.levelLoadCounter > builtBefore);
        Assert.Equal("Canyon 2-1", _play.Runner.curLevelController!.Name);
        _play.CompletePack();
        // Pack ids start at 0, so 1 shows that the two taps moved play on by just one pack.
        Assert.Equal(1, window.LevelPackId);
    }

    [Fact]
    public void The_pedals_give_way_while_the_window_is_open_and_come_back_when_it_closes()
    {
        // The first stage holds more than the ten levels after which the rate question comes; it was answered before.
        GameData.Instance.showRateApp = true;
        var window = _play.Display.StageResults;
        // Passing true includes inactive objects, so the pedal is found whatever its state.
        var pedal = _play.Host.FindObjectsOfType<UIShipPedal>(true).First();
        _play.CompletePack();
        _play.Tick(200);

        Assert.False(pedal.GameObject.ActiveInHierarchy);
        _play.Host.Input.FeedKey(Key.Left, true);
        _play.Tick(1);
        // The Left key works a pedal during play; with the window open it must give the ship no
        // force.
        Assert.Equal(0f, _play.Ship.forceIntervalTmp);
        // Released before the window closes, since a key still held could work the pedal as soon
        // as it returns.
        _play.Host.Input.FeedKey(Key.Left, false);

        _play.Tap(window.parts.Continue);
        _play.Tick(30);

        Assert.True(pedal.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Restart_plays_the_completed_pack_again_from_its_first_level()
    {
        var window = _play.Display.StageResults;
        _play.CompletePack();
        _play.Tick(200);

        _play.Tap(window.parts.Restart);
        _play.Tick(30);

        Assert.False(window.IsOpen);
        Assert.Equal(0, GameManager.Instance!.CurrentLevelPackData!.PackId);
        Assert.Equal("Canyon 1-1", _play.Runner.curLevelController!.Name);
        Assert.Equal(5, _play.Display.StarsPanel.LitCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Finishing_the_location_leads_on_into_the_newly_opened_one_with_or_without_the_window(bool withWindow)
    {
        var manager = GameManager.Instance!;
        var packs = _play.Runner.locationDescription!.levelPackDescriptionList;
        // Opens the last pack and puts it on its last level before the restart, so that one
        // SkipLevel below finishes the whole location. Indexes start at 0, hence the - 1 in both
        // places.
        var lastPack = manager.CurrentLocationData!.SetLevelPackOpen(packs.Count - 1);
        lastPack.CurrentLevelNum = packs[^1].levelList.Count - 1;
        _play.Runner.RestartLevelPack(packs.Count - 1, false);
        _play.Tick(10);
        if (!withWindow)
        {
            // Takes the window away from play, so the runner itself must pay the reward and load
            // the next location.
            PlayViews.StageResults = null;
        }

        var window = _play.Display.StageResults;
        var coins = GameData.Instance.Coin;

        _play.Runner.SkipLevel(true);
        if (withWindow)
        {
            Assert.Equal(LocationId.PolarNight, window.newLocationId);
            // Waits longer than the usual 200 frames, because the window also presents the new
            // location before it can be left.
            _play.Tick(330);
            Assert.Equal("Polar Night", window.parts.NewLevelName.Text);
            _play.Tap(window.parts.Continue);
        }

        _play.Tick(30);

        Assert.Equal("PolarNight", _play.Host.Scenes.ActiveScene.Name);
        // Both cases must pay the same 300 coins, once.
        Assert.Equal(coins + FirstReward, GameData.Instance.Coin);
        Assert.Equal(LocationId.PolarNight, _play.Runner.locationDescription!.locationId);
    }

    [Fact]
    public void Without_a_results_window_the_reward_is_paid_and_play_goes_on_into_the_next_pack()
    {
        // Only the entry play uses is cleared; the display keeps its own window, which is why it
        // can be checked below for staying closed.
        PlayViews.StageResults = null;
        var coins = GameData.Instance.Coin;

        _play.CompletePack();
        _play.Tick(5);

        Assert.False(_play.Display.StageResults.IsOpen);
        Assert.Equal(coins + FirstReward, GameData.Instance.Coin);
        Assert.False(_play.Ship.IsUndying);
        Assert.True(_play.Runner.levelQueue.Count > 0);
        _play.CompletePack();
        // The first completion led from pack 0 to pack 1 and the second to pack 2, so play really
        // ran on in between.
        Assert.Equal(2, GameManager.Instance!.CurrentLevelPackData!.PackId);
    }
}
