/*
 * Drives the sound controller on a SoundStage and reads Volume and Muted from the sounds in
 * Output.Playing. A level is a percentage: it scales SoundController.volumeMusic for music and is
 * the whole volume for an effect. Changes are followed by Frame or Run before the output is read.
 * The last two tests build another host on a preference store to see which levels it reads at the
 * start.
 */
using Kavo.Game.Tests.Support;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Engine.Audio;

namespace Kavo.Game.Tests.Sound;

/// <summary>The music and effects levels: what reaches the output, what the switches still decide, what is kept.</summary>
public sealed class SoundLevelsTests : SoundStage
{
    private SoundLevels Levels => SoundLevels.For(Host);

    /// <summary>
    /// Single throws unless exactly one looping sound is playing, so start the music with loop true
    /// before using this.
    /// </summary>
    private PlayedSound PlayingMusic => Output.Playing.Single(p => p.Loop);

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(100)]
    public void A_level_reaches_the_output_at_once_for_the_music_playing_and_for_every_effect(int level)
    {
        Controller.PlayLocationMusic(LocationId.Desert, false, true);
        Frame();

        Levels.Music = level;
        Levels.Effects = level;
        Controller.PlaySoundFx(ESoundFxType.Coin, false);
        Frame();

        // At level 40 the music plays at 0.4 of volumeMusic and the coin at 0.4. At level 0 both
        // must still be listed, only at volume 0.
        Assert.Equal(SoundController.volumeMusic * level / 100f, PlayingMusic.Volume, 4);
        Assert.Equal(level / 100f, Output.Playing.Single(p => p.ClipName == nameof(ESoundFxType.Coin)).Volume, 4);
    }

    [Fact]
    public void A_level_moved_during_the_fade_in_ends_the_fade_at_the_new_level()
    {
        Controller.PlayLocationMusic(LocationId.Desert, fade: true, loop: true);
        Run(0.5);
        Levels.Music = 30;
        // With the 0.5 s already run, this passes the end of the fade whatever its length.
        Run(SoundController.fadeDuration);

        Assert.Equal(SoundController.volumeMusic * 0.3f, Music.Volume, 4);
    }

    [Fact]
    public void A_switch_off_still_silences_and_its_level_is_kept_for_when_it_is_on_again()
    {
        Controller.PlayLocationMusic(LocationId.Desert, false, true);
        Data.settingsMusic = false;
        Controller.SetMusicMute(true, false);
        Levels.Music = 60;
        // The preview must not lift the mute while the player's own switch is off; under an open
        // window, as in the next test, it does.
        Controller.PreviewMusic();
        Frame();
        Assert.True(PlayingMusic.Muted);

        Data.settingsMusic = true;
        Controller.SetMusicMute(false, false);
        Frame();
        Assert.False(PlayingMusic.Muted);
        Assert.Equal(SoundController.volumeMusic * 0.6f, PlayingMusic.Volume, 4);
    }

    [Fact]
    public void Moving_the_music_level_under_an_open_window_lets_it_be_heard()
    {
        Controller.PlayLocationMusic(LocationId.Desert, false, true);
        WindowsOpen = Kavo.Game.UIView.SORTING_STEP;
        Controller.SetMusicMute(true, false);
        Frame();
        Assert.True(PlayingMusic.Muted);

        Levels.Music = 50;
        Controller.PreviewMusic();
        Frame();
        Assert.False(PlayingMusic.Muted);
    }

    [Fact]
    public void Levels_are_kept_across_a_restart()
    {
        Levels.Music = 35;
        Levels.Effects = 0;

        // The first host is still running, so the levels must reach the shared store when set, not
        // at shutdown. The 0 shows that silence is not mistaken for a missing value.
        using var restarted = TestWiring.Composed(new EngineHost(new EngineOptions { Clock = Clock, Preferences = Prefs, Paths = Host.Paths }));
        var again = SoundLevels.For(restarted);
        Assert.Equal((35, 0), (again.Music, again.Effects));
    }

    public static TheoryData<Action<IPreferenceStore>, string> Damaged => new()
    {
        { p => p.SetInt(SoundLevels.MusicKey, 250), "250" },
        { p => p.SetInt(SoundLevels.MusicKey, -1), "-1" },
        { p => p.SetString(SoundLevels.MusicKey, "loud"), "not a whole number" },
        { p => p.SetFloat(SoundLevels.MusicKey, 0.5f), "not a whole number" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_level_falls_back_to_full_with_a_line_naming_it(Action<IPreferenceStore> damage, string said)
    {
        var prefs = new MemoryPreferenceStore();
        damage(prefs);
        // A sound effects level beside the damaged one shows that only the damaged key falls back.
        prefs.SetInt(SoundLevels.EffectsKey, 20);

        using var host = TestWiring.Composed(new EngineHost(new EngineOptions { Clock = Clock, Preferences = prefs, Paths = Host.Paths }));
        var levels = SoundLevels.For(host);

        Assert.Equal((SoundLevels.DefaultLevel, 20), (levels.Music, levels.Effects));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(SoundLevels.MusicKey, StringComparison.Ordinal) && l.Message.Contains(said, StringComparison.Ordinal));
    }
}
