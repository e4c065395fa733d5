/*
 * Covers how the game plays effects and music: pools of effect players, fades, mutes, missing
 * clips and sounds requested by name. Most tests act on a SoundController prepared by the
 * SoundStage base class and move time on with Frame or Run. They then check both the controller's
 * players and the voices that reached the output, since a player can be playing while it is muted.
 * The last class begins without any clips and supplies them partway, to see what the controller
 * does with a request made too early.
 */
using System.Numerics;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Engine.Audio;
using Kavo.Game;

namespace Kavo.Game.Tests.Sound;

public sealed class SoundControllerTests : SoundStage
{
    /// <summary>
    /// The template has the same parent as the players made from it, but it is not counted in the
    /// pool.
    /// </summary>
    [Fact]
    public void Each_pool_starts_with_five_players_beside_its_template()
    {
        Assert.Equal(SoundController.initPoolCount, Controller.soundFxPool.Count);
        Assert.Equal(SoundController.initPoolCount, Controller.sound3DFxPool.Count);
        Assert.All(Controller.soundFxPool, i => Assert.Same(Controller.soundFxTemplate!.Transform.Parent, i.gameObject.Transform.Parent));
    }

    [Fact]
    public void Six_effects_in_one_frame_use_the_five_players_and_one_new_one()
    {
        // No frame passes between the six calls, so no player can finish and be reused. The sixth
        // call finds all five busy and has to add one.
        var used = Enumerable.Range(0, 6).Select(_ => Controller.PlaySoundFx(ESoundFxType.Coin, false)!).ToList();

        Assert.Equal(6, Controller.soundFxPool.Count);
        Assert.Equal(6, used.Distinct().Count());
        // A new player goes to the end of the pool, here index 5.
        Assert.Same(Controller.soundFxPool[5], used[5]);
        // The two pools grow separately; effects played without a position leave the other at its
        // first size.
        Assert.Equal(SoundController.initPoolCount, Controller.sound3DFxPool.Count);
        Assert.Equal(6, Output.Playing.Count(p => p.ClipName == nameof(ESoundFxType.Coin)));
    }

    [Fact]
    public void A_player_whose_effect_ended_is_taken_again_and_the_pool_stays_at_five()
    {
        var first = Controller.PlaySoundFx(ESoundFxType.Coin, false);
        // Runs just past the end of the effect, so its player is idle again.
        Run(Support.TestSounds.EffectSeconds + 0.1);

        // A different effect is asked for, which shows that a player is reused because it is free
        // and not because it holds the same clip.
        Assert.Same(first, Controller.PlaySoundFx(ESoundFxType.Bat, false));
        Assert.Equal(SoundController.initPoolCount, Controller.soundFxPool.Count);
    }

    [Fact]
    public void A_player_added_while_effects_are_muted_is_muted_too()
    {
        // Muted before the pool grows. The sixth player does not exist yet and so must pick up the
        // mute when it is made.
        Controller.SetSoundMute(true);
        for (var i = 0; i < 6; i++)
        {
            Controller.PlaySoundFx(ESoundFxType.Coin, false);
        }

        Assert.True(Controller.soundFxPool[5].audioSource.Mute);
        Assert.All(Output.Playing, p => Assert.True(p.Muted));
    }

    /// <summary>
    /// The two rows separate the reasons for silence: no effect chosen while sounds are on, and a
    /// real effect while they are off. Both values of the second argument are tried.
    /// </summary>
    [Theory]
    [InlineData(ESoundFxType.None, true)]
    [InlineData(ESoundFxType.Coin, false)]
    public void No_effect_or_sounds_switched_off_play_nothing_and_return_nothing(ESoundFxType type, bool soundSetting)
    {
        Data.settingsSound = soundSetting;

        Assert.Null(Controller.PlaySoundFx(type, false));
        Assert.Null(Controller.PlaySoundFx(type, true));
        // The history also holds voices that have ended, so an effect that started and stopped
        // would be noticed.
        Assert.Empty(Output.History);
    }

    [Fact]
    public void A_placed_effect_moves_its_player_to_the_position()
    {
        Controller.PlaySoundFxInPosition(ESoundFxType.Bear, new Vector2(1.5f, 12f));

        // Single also demands that exactly one player of this pool is in use.
        var item = Controller.sound3DFxPool.Single(i => i.audioSource.IsPlaying);
        Assert.Equal(new Vector2(1.5f, 12f), item.gameObject.Transform.Position);
    }

    [Fact]
    public void An_effect_missing_from_the_table_logs_its_name_and_sounds_nothing()
    {
        // The table has no music rows, and its one effect row is for Coin, so neither Lion nor
        // Desert can be found.
        Controller.soundSettings = new SoundSettings([], [new SoundFxData(ESoundFxType.Coin, null)]);

        Controller.PlaySoundFx(ESoundFxType.Lion, false);
        Controller.PlayLocationMusic(LocationId.Desert, false, true);

        // The messages are compared whole, so any change to their wording in the controller must
        // be made here as well.
        Assert.Contains((LogLevel.Error, "SoundSettings error nod found ESoundFxType Lion"), Logs.Lines);
        Assert.Contains((LogLevel.Error, "SoundSettings error nod found LocationId Desert"), Logs.Lines);
        Assert.Empty(Output.History);
    }

    /// <summary>
    /// The name goes in as plain text through the view interface and must come out as the clip of
    /// the effect with the same name.
    /// </summary>
    [Theory]
    [InlineData("Coin", nameof(ESoundFxType.Coin))]
    [InlineData("HittingGlass", nameof(ESoundFxType.HittingGlass))]
    public void Plays_named_requests_by_their_effect(string name, string clip)
    {
        PlayViews.Sound!.PlaySoundFx(name, false);

        Assert.Equal(clip, Assert.Single(Output.History).ClipName);
    }

    /// <summary>
    /// An unknown name must not throw. The log quotes it, so a misspelt request can be traced.
    /// </summary>
    [Fact]
    public void A_name_that_is_no_effect_is_logged_and_plays_nothing()
    {
        PlayViews.Sound!.PlaySoundFx("Trumpet", false);

        Assert.Empty(Output.History);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Trumpet'"));
    }

    [Fact]
    public void Showing_a_window_mutes_the_music_and_hiding_the_last_one_lets_it_back()
    {
        Controller.PlayLocationMusic(LocationId.PolarNight, fade: false, loop: true);
        // The window is built by hand and switched off before Show, so it goes from hidden to
        // shown like one opened in the game.
        var window = new GameObject(Host, "Window");
        window.AddComponent<RectTransform>();
        var view = window.AddComponent<UIView>();
        view.canvas = window.AddComponent<Canvas>();
        window.SetActive(false);

        view.Show(true, -1);
        Frame();
        Assert.True(Music.Mute);

        view.Hide();
        // The music is not expected back in the same frame as Hide; the check waits a little over
        // two seconds.
        Run(2.1);
        Assert.False(Music.Mute);
    }

    [Fact]
    public void Location_music_fades_in_to_its_volume_over_two_seconds_and_loops()
    {
        Controller.PlayLocationMusic(LocationId.PolarNight, fade: true, loop: true);

        Assert.Equal("music-PolarNight", Music.Clip!.Name);
        Assert.True(Music.Loop);
        Assert.Equal(0f, Music.Volume);
        Run(1.0);
        // Midway the volume must lie between silence and the full level, which rules out a sudden
        // jump at either end.
        Assert.InRange(Music.Volume, 0.1f, 0.69f);
        Run(1.1);
        Assert.Equal(SoundController.volumeMusic, Music.Volume, 3);
        // By now 5.1 seconds have passed since the start, and the looping music must still be
        // heard.
        Run(3.0);
        Assert.True(Output.Playing.Single(p => p.ClipName == "music-PolarNight").IsAudible);
    }

    [Fact]
    public void A_new_location_crossfades_the_old_music_out_while_its_own_fades_in_and_a_mute_silences_both()
    {
        Controller.PlayLocationMusic(LocationId.PolarNight, fade: true, loop: true);
        Run(1.0); // still fading in when the location changes
        // Kept because Music refers to another player once the location changes.
        var polar = Music;

        // The first fade has run for only half its two seconds. The old music therefore has to
        // fade from the volume it had reached, not from full.
        Controller.PlayLocationMusic(LocationId.Desert, fade: true, loop: true);
        Run(1.0);

        Assert.NotSame(polar, Music);
        Assert.Equal("music-Desert", Music.Clip!.Name);
        var old = Output.Playing.Single(p => p.ClipName == "music-PolarNight");
        var next = Output.Playing.Single(p => p.ClipName == "music-Desert");
        // Halfway through both fades (eased): the old music well down from where it was, the new one well up.
        Assert.InRange(old.Volume, 0.05f, 0.3f);
        Assert.InRange(next.Volume, 0.4f, 0.65f);

        // Muting in the middle of a crossfade must reach the outgoing player too, or the old music
        // would still be heard.
        Controller.SetMusicMute(true, false);
        Assert.True(old.Muted && next.Muted);
        Controller.SetMusicMute(false, false);

        // Brings the time since the change to 2.1 seconds, just past the fade. The old voice must
        // be gone and its player's clip released.
        Run(1.1);
        Assert.DoesNotContain(Output.Playing, p => p.ClipName == "music-PolarNight");
        Assert.Equal(SoundController.volumeMusic, Output.Playing.Single(p => p.ClipName == "music-Desert").Volume, 3);
        Assert.Null(polar.Clip);

        // And back again: the player that faded out takes the next location.
        Controller.PlayLocationMusic(LocationId.PolarNight, fade: true, loop: true);
        // Two players take turns: the one left idle by the first crossfade now carries the new
        // music.
        Assert.Same(polar, Music);
        Run(2.1);
        Assert.Equal(["music-PolarNight"], Output.Playing.Where(p => p.ClipName.StartsWith("music-", StringComparison.Ordinal)).Select(p => p.ClipName));
    }

    /// <summary>
    /// The first number is a distance from the middle of the screen in half screen widths. Pan
    /// grows with it up to the edge and then stays there, so 3 gives the same pan as 1 would.
    /// </summary>
    [Theory]
    [InlineData(-1f, -PanLaw.ScreenSpread)] // at the screen's left edge
    [InlineData(-0.5f, -PanLaw.ScreenSpread / 2)]
    [InlineData(0f, 0f)]
    [InlineData(3f, PanLaw.ScreenSpread)] // beyond the right edge
    public void A_placed_effect_is_heard_from_where_it_is_on_screen(float edges, float pan)
    {
        var camera = new GameObject(Host, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The camera stands away from zero, so a pan worked out from the world position alone
        // would fail. For -0.5 the effect lies at 4 minus half of HalfExtents.X.
        camera.Transform.Position = new Vector2(4f, 20f);

        Controller.PlaySoundFxInPosition(ESoundFxType.Bat, new Vector2(4f + (edges * camera.HalfExtents.X), 20f));
        // An effect played without a position must stay in the middle even though a camera is
        // present.
        Controller.PlaySoundFx(ESoundFxType.Coin, false);

        Assert.Equal(pan, Output.Playing.Single(p => p.ClipName == nameof(ESoundFxType.Bat)).Pan, 4);
        Assert.Equal(0f, Output.Playing.Single(p => p.ClipName == nameof(ESoundFxType.Coin)).Pan);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_the_music_clears_its_clip_and_loop_at_once_or_after_the_fade(bool fade)
    {
        Controller.PlayLocationMusic(LocationId.GrandCanyon, fade: false, loop: true);

        Controller.StopMusic(fade);
        if (fade)
        {
            // With a fade the music keeps playing after the call, and the clip and loop flag are
            // cleared only when the fade ends. Without one, the checks below must hold at once.
            Assert.True(Music.IsPlaying);
            Run(SoundController.fadeDuration + 0.1);
        }

        Assert.False(Music.IsPlaying);
        Assert.Null(Music.Clip);
        Assert.False(Music.Loop);
    }

    [Theory]
    // music setting, windows open → unmuted, event fired
    [InlineData(false, 0, false)]
    [InlineData(true, 1, false)]
    [InlineData(false, 1, false)]
    [InlineData(true, 0, true)]
    public void A_music_unmute_is_refused_while_the_music_is_off_or_a_window_is_open(bool musicSetting, int windows, bool unmuted)
    {
        Controller.PlayLocationMusic(LocationId.GrandCanyon, fade: false, loop: true);
        Controller.SetMusicMute(true, false);
        // Drops whatever the mute above recorded, so the list shows only what the unmute does.
        MusicEvents.Clear();
        // The setting and the window count change after the mute, so the unmute has to look at
        // them when it is called.
        Data.settingsMusic = musicSetting;
        WindowsOpen = windows;

        Controller.SetMusicMute(false, true);

        Assert.Equal(!unmuted, Music.Mute);
        // One event carrying false is expected for an unmute that goes through, and none for one
        // that is refused.
        Assert.Equal(unmuted ? [false] : [], MusicEvents);
        if (unmuted)
        {
            // The music comes back from silence and fades up rather than returning at its old
            // level.
            Assert.Equal(0f, Music.Volume);
            Run(SoundController.fadeDuration + 0.05);
            Assert.Equal(SoundController.volumeMusic, Music.Volume, 3);
        }
    }

    /// <summary>
    /// Both settings are off and two windows are open, the conditions under which an unmute is
    /// refused. A mute must pass regardless and report itself.
    /// </summary>
    [Fact]
    public void A_mute_is_never_refused_and_fires_its_event()
    {
        Data.settingsMusic = false;
        Data.settingsSound = false;
        WindowsOpen = 2;

        Controller.SetMusicMute(true, true);
        Controller.SetSoundMute(true);

        Assert.True(Music.Mute);
        Assert.All(AllEffectPlayers, p => Assert.True(p.Mute));
        Assert.Equal([true], MusicEvents);
        Assert.Equal([true], SoundEvents);
    }

    [Fact]
    public void An_effects_unmute_is_refused_while_sounds_are_off()
    {
        // Muted while sounds are still on. The setting is switched off afterwards, so the refusal
        // comes from its value at the time of the unmute.
        Controller.SetSoundMute(true);
        Data.settingsSound = false;
        SoundEvents.Clear();

        Controller.SetSoundMute(false);

        Assert.All(AllEffectPlayers, p => Assert.True(p.Mute));
        Assert.Empty(SoundEvents);
    }

    /// <summary>
    /// An open window holds back only the music, and the sound setting only the effects. In the
    /// first row the effects therefore return while the music stays muted.
    /// </summary>
    [Theory]
    // windows open, sound setting → music unmuted, effects unmuted
    [InlineData(1, true, false, true)]
    [InlineData(1, false, false, false)]
    [InlineData(0, true, true, true)]
    public void After_an_advert_the_music_returns_only_where_it_may_and_without_a_fade(int windows, bool soundSetting, bool musicBack, bool effectsBack)
    {
        Controller.PlayLocationMusic(LocationId.TropicalForest, fade: false, loop: true);
        Controller.AdvertMute(true);
        Assert.True(Music.Mute);
        Assert.All(AllEffectPlayers, p => Assert.True(p.Mute));
        // Changed while the advert is running, so the end of the advert must check the present
        // state and not restore the earlier one.
        WindowsOpen = windows;
        Data.settingsSound = soundSetting;

        Controller.AdvertMute(false);

        Assert.Equal(!musicBack, Music.Mute);
        Assert.All(AllEffectPlayers, p => Assert.Equal(!effectsBack, p.Mute));
        // Compared exactly and with no frame run since the unmute, so even the first step of a
        // fade would fail here.
        Assert.Equal(SoundController.volumeMusic, Music.Volume);
    }

    /// <summary>
    /// The music still starts and keeps its voice, but muted; Single would fail if nothing were
    /// playing.
    /// </summary>
    [Fact]
    public void Music_started_with_the_music_setting_off_stays_silent()
    {
        Data.settingsMusic = false;

        Controller.PlayLocationMusic(LocationId.Desert, fade: true, loop: true);

        Assert.True(Music.Mute);
        Assert.False(Output.Playing.Single().IsAudible);
    }

    /// <summary>
    /// One frame after it is built the extra controller must be gone, while the first still serves
    /// as Instance and as the view's sound.
    /// </summary>
    [Fact]
    public void A_second_controller_removes_itself()
    {
        var second = SoundController.Build(Host);
        Frame();

        Assert.Same(Controller, SoundController.Instance);
        Assert.False(second.IsAlive);
        Assert.Same(Controller, PlayViews.Sound);
    }
}

public sealed class SoundFxHelperTests : SoundStage
{
    /// <summary>
    /// Builds an animal whose helper sits on a child, half a unit off the parent each way, so a
    /// sound placed at the child would be told apart from one at the top. The effect type and any
    /// player are set before the frame that lets the helper start up.
    /// </summary>
    private SoundFxHelper Helper(ESoundFxType type, bool ownPlayer, out GameObject top)
    {
        top = new GameObject(Host, "Bear");
        top.Transform.Position = new Vector2(-1f, 30f);
        var child = new GameObject(Host, "Body", top.Transform);
        child.Transform.LocalPosition = new Vector2(0.5f, 0.5f);
        if (ownPlayer)
        {
            // A volume other than full, so that the helper's reset to 1 can be seen.
            child.AddComponent<Kavo.Engine.Audio.AudioPlayer>().Volume = 0.3f;
        }

        var helper = child.AddComponent<SoundFxHelper>();
        helper.soundFxType = type;
        Frame();
        return helper;
    }

    [Fact]
    public void Plays_its_effect_at_the_topmost_ancestor()
    {
        var helper = Helper(ESoundFxType.Gorilla, ownPlayer: false, out var top);

        helper.PlaySoundFx();

        var item = Controller.sound3DFxPool.Single(i => i.audioSource.IsPlaying);
        // The expected place is (-1, 30), the position of the parent, not that of the child which
        // holds the helper.
        Assert.Equal(top.Transform.Position, item.gameObject.Transform.Position);
        Assert.Equal(nameof(ESoundFxType.Gorilla), Assert.Single(Output.History).ClipName);
    }

    [Fact]
    public void With_no_effect_it_plays_nothing()
    {
        Helper(ESoundFxType.None, ownPlayer: false, out _).PlaySoundFx();

        Assert.Empty(Output.History);
    }

    [Fact]
    public void Its_own_player_starts_at_full_volume_and_follows_the_effects_mute()
    {
        var helper = Helper(ESoundFxType.Lion, ownPlayer: true, out _);
        Assert.Equal(1f, helper.audioSource!.Volume);

        // Mute and unmute are checked with no frame between, so the helper's own player has to
        // follow the controller at once.
        Controller.SetSoundMute(true);
        Assert.True(helper.audioSource.Mute);
        Controller.SetSoundMute(false);
        Assert.False(helper.audioSource.Mute);
    }
}

public sealed class SoundNameTests
{
    /// <summary>
    /// Collects the public constants of the three classes by reflection, so a name added there is
    /// tested without a change here. Those constants must be strings, or the cast fails.
    /// </summary>
    public static TheoryData<string> PlayedNames()
    {
        var names = new TheoryData<string>();
        foreach (var holder in new[] { typeof(PlaySounds), typeof(HazardSounds), typeof(HudSounds) })
        {
            foreach (var field in holder.GetFields().Where(f => f.IsLiteral))
            {
                names.Add((string)field.GetValue(null)!);
            }
        }

        return names;
    }

    /// <summary>
    /// None is itself a valid enum name, so parsing alone would let it through and it is refused
    /// separately.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayedNames))]
    public void Every_name_play_asks_for_is_an_effect(string name)
        => Assert.True(Enum.TryParse<ESoundFxType>(name, out var type) && type != ESoundFxType.None, $"'{name}' is no effect");

    /// <summary>
    /// Checks the name that a newly made bear carries by default, which the list above does not
    /// cover.
    /// </summary>
    [Fact]
    public void A_bear_growls_with_an_effect()
        => Assert.True(Enum.TryParse<ESoundFxType>(new BearController().soundFxType, out _));
}

/// <summary>A controller whose clips are not there at first, as in the window while they render.</summary>
public sealed class SoundBeforeClipsTests : Support.GameTestBase
{
    /// <summary>The silent output, noting which clips it was asked to get ready (from any thread).</summary>
    private sealed class PreparingOutput : Kavo.Engine.Audio.IAudioBackend
    {
        private readonly Kavo.Engine.Audio.SilentAudioBackend _inner = new();

        /// <summary>
        /// A concurrent collection, because names may be added from several threads. It keeps no
        /// order, so the test sorts before comparing.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentBag<string> Prepared { get; } = new();

        public string Name => "preparing";

        public Kavo.Engine.Audio.AudioVoice Start(Kavo.Engine.Audio.AudioClip clip, Kavo.Engine.Audio.VoiceSettings settings) => _inner.Start(clip, settings);

        public void Stop(Kavo.Engine.Audio.AudioVoice voice) => _inner.Stop(voice);

        public void Pause(Kavo.Engine.Audio.AudioVoice voice) => _inner.Pause(voice);

        public void Resume(Kavo.Engine.Audio.AudioVoice voice) => _inner.Resume(voice);

        public void SetVolume(Kavo.Engine.Audio.AudioVoice voice, float volume) => _inner.SetVolume(voice, volume);

        public void SetMuted(Kavo.Engine.Audio.AudioVoice voice, bool muted) => _inner.SetMuted(voice, muted);

        public void SetLoop(Kavo.Engine.Audio.AudioVoice voice, bool loop) => _inner.SetLoop(voice, loop);

        public bool IsPlaying(Kavo.Engine.Audio.AudioVoice voice) => _inner.IsPlaying(voice);

        public void Update(float unscaledDeltaSeconds) => _inner.Update(unscaledDeltaSeconds);

        /// <summary>
        /// Only notes the name and does not pass the call on, unlike the playback methods, which go
        /// to the silent output.
        /// </summary>
        public void Prepare(Kavo.Engine.Audio.AudioClip clip) => Prepared.Add(clip.Name);

        public void Dispose() => _inner.Dispose();
    }

    [Fact]
    public void Music_asked_for_before_the_clips_are_ready_starts_once_they_are()
    {
        UseLoadedRecord(new GameData { settingsMusic = true, settingsSound = true });
        var controller = SoundController.Build(Host);
        Host.Tick(1f / 60f);

        controller.PlayLocationMusic(LocationId.Desert, fade: false, loop: true);
        // An effect asked for too early is not remembered and returns null, while the music
        // request above is kept.
        Assert.Null(controller.PlaySoundFx(ESoundFxType.Coin, false));
        Host.Tick(1f / 60f);
        Assert.Null(controller.musicAudioSource!.Clip);

        // Supplies the clips without asking for the music again. The next tick must start it from
        // the request made earlier.
        GameSoundBank.For(Host).Use(Support.TestSounds.Table());
        Host.Tick(1f / 60f);
        Assert.Equal("music-Desert", controller.musicAudioSource.Clip!.Name);
        Assert.True(controller.musicAudioSource.IsPlaying);
    }

    [Fact]
    public void The_music_loops_are_prepared_for_the_output_as_soon_as_the_clips_are_ready()
    {
        UseLoadedRecord(new GameData { settingsMusic = true, settingsSound = true });
        var output = new PreparingOutput();
        // Put in place before the controller is built, so no preparation can go to another output
        // unnoticed.
        Host.Audio.UseBackend(output);
        SoundController.Build(Host);
        var bank = GameSoundBank.For(Host);
        Host.Tick(1f / 60f);
        Assert.Empty(output.Prepared);

        bank.Use(Support.TestSounds.Table());
        Host.Tick(1f / 60f);

        // Preparation may run on other threads, which ticks do not wait for, so the test polls in
        // real time. If fewer than four names arrive within ten seconds, the loop ends and the
        // comparison fails.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (output.Prepared.Count < 4 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        // Both sides are sorted, so the order of preparation does not matter, but a missing loop
        // or one prepared twice in its place does.
        Assert.Equal(GameManager.DefaultLocationOrder.Select(l => "music-" + l).Order(), output.Prepared.Order());
    }
}
