/*
 * Checks how audio players start, mix, hold and end sounds, by reading what a silent backend
 * recorded instead of listening. xUnit builds a new instance of the class for each test, so a test
 * begins with a fresh engine at time zero, and Dispose ends that engine. Time moves only through
 * Tick, which makes end times a matter of adding up frame lengths. Tests act on players made by
 * NewPlayer, advance the clock with Tick or Run, then compare the player's own view with the
 * Playing and History lists of the backend.
 */
using Kavo.Engine.Audio;

namespace Kavo.Engine.Tests.Audio;

public sealed class AudioPlayerTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly SilentAudioBackend _out;

    public AudioPlayerTests()
    {
        // The cast holds because a new engine starts with the silent backend. The field keeps
        // pointing at that first backend even after a test calls UseBackend.
        _out = (SilentAudioBackend)_host.Audio.Backend;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The samples are all zero because only the length matters here: 0.2 s at 8000 samples per
    /// second gives 1600 samples. Rounding keeps a product such as 0.1 * 8000 from losing a sample
    /// to floating-point error.
    /// </summary>
    private static AudioClip Clip(string name, double seconds, int sampleRate = 8000)
        => new(name, new float[(int)Math.Round(seconds * sampleRate)], sampleRate);

    /// <summary>
    /// A new GameObject joins the current engine, which is the one the field initializer has just
    /// made.
    /// </summary>
    private AudioPlayer NewPlayer(string name = "speaker") => new GameObject(name).AddComponent<AudioPlayer>();

    private void Run(int frames, float dt)
    {
        for (var i = 0; i < frames; i++)
        {
            _host.Tick(dt);
        }
    }

    /// <summary>
    /// Coin runs from 0 to 1.0 s and hit from 0.25 to 1.25 s. Three more ticks reach 1.0 s and end
    /// only coin; the fourth reaches 1.25 s and ends hit. Steps of 0.25 are exact in binary, so the
    /// ends fall right on a tick.
    /// </summary>
    [Fact]
    public void One_shots_on_one_player_overlap_instead_of_interrupting_each_other()
    {
        var player = NewPlayer();
        player.PlayOneShot(Clip("coin", 1.0));
        _host.Tick(0.25f);
        player.PlayOneShot(Clip("hit", 1.0));

        Assert.Equal(["coin", "hit"], _out.Playing.Select(p => p.ClipName));
        Assert.Equal(2, player.VoiceCount);
        Assert.True(player.IsPlaying);

        // The first ends at its own time while the second goes on.
        Run(3, 0.25f);
        Assert.Equal(["hit"], _out.Playing.Select(p => p.ClipName));
        Assert.True(player.IsPlaying);
        _host.Tick(0.25f);
        Assert.False(player.IsPlaying);
        Assert.Empty(_out.Playing);
    }

    /// <summary>
    /// Each row gives the last frame count that still falls short of the duration: with 0.1 s
    /// ticks, a 0.5 s clip is at 0.4 s after four and ends on the fifth.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.25f, 3)]
    [InlineData(0.5, 0.1f, 4)]
    [InlineData(0.1, 1f / 60f, 5)]
    public void Non_looping_clip_stops_playing_after_its_duration(double seconds, float dt, int framesStillPlaying)
    {
        var player = NewPlayer();
        player.Clip = Clip("jingle", seconds);
        player.Play();

        Run(framesStillPlaying, dt);
        Assert.True(player.IsPlaying);
        _host.Tick(dt);

        Assert.False(player.IsPlaying);
        var played = Assert.Single(_out.History);
        Assert.NotNull(played.EndedAt);
        // EndedAt without StoppedAt marks a sound that ran out by itself; the Stop tests look for
        // StoppedAt instead.
        Assert.Null(played.StoppedAt);
        Assert.InRange(played.EndedAt!.Value - played.StartedAt, seconds - 1e-4, seconds + dt);
    }

    [Fact]
    public void Playing_time_is_unscaled_so_sounds_end_while_the_game_is_paused()
    {
        var player = NewPlayer();
        _host.Time.TimeScale = 0f;
        player.PlayOneShot(Clip("click", 0.2));
        Run(2, 0.1f);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// Both clips loop, so neither can run out and blur the result. The engine has to tell players
    /// it paused itself from those already paused by their own Pause call, or the resume would also
    /// wake the held one.
    /// </summary>
    [Fact]
    public void An_application_pause_holds_the_sounds_under_way_and_resumes_only_those()
    {
        var music = NewPlayer();
        music.Clip = Clip("music", 0.5);
        music.Loop = true;
        music.Play();
        var held = NewPlayer();
        held.Clip = Clip("held", 0.5);
        held.Loop = true;
        held.Play();
        held.Pause();

        _host.Pause(true);
        Assert.True(music.IsPaused);

        _host.Pause(false);
        Assert.True(music.IsPlaying);
        Assert.True(held.IsPaused);
    }

    /// <summary>
    /// Ten ticks of 0.2 s take the clip through four passes of 0.5 s, yet the position must stay
    /// within one pass. The history entry is fetched before the stop and read after it, so it has
    /// to be a live object that the backend goes on updating.
    /// </summary>
    [Fact]
    public void Looping_clip_keeps_playing_until_stopped_and_the_stop_is_recorded()
    {
        var player = NewPlayer();
        player.Clip = Clip("music", 0.5);
        player.Loop = true;
        player.Play();
        Run(10, 0.2f);

        Assert.True(player.IsPlaying);
        var music = Assert.Single(_out.Playing);
        Assert.True(music.Loop);
        Assert.InRange(player.PlaybackPosition, 0, 0.5);

        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(2.0, music.StoppedAt!.Value, 3);
        Assert.Empty(_out.Playing);
    }

    /// <summary>
    /// At 0.8 s the clip is 0.3 s into its second pass when looping is turned off. Three more ticks
    /// reach 1.4 s, beyond the end of that pass at 1.0 s.
    /// </summary>
    [Fact]
    public void Loop_changed_while_playing_reaches_the_voice_and_lets_it_end()
    {
        var player = NewPlayer();
        player.Clip = Clip("music", 0.5);
        player.Loop = true;
        player.Play();
        Run(4, 0.2f);
        player.Loop = false;

        Assert.False(_out.Playing.Single().Loop);
        Run(3, 0.2f);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// The hit starts after Mute was set, so the flag has to be applied to new voices as well as to
    /// running ones. Muted sounds still count as playing.
    /// </summary>
    [Fact]
    public void Mute_silences_every_sound_of_the_player_and_sounds_started_while_muted()
    {
        var player = NewPlayer();
        player.Clip = Clip("music", 5);
        player.Play();
        player.PlayOneShot(Clip("coin", 5));

        player.Mute = true;
        player.PlayOneShot(Clip("hit", 5));
        Assert.All(_out.Playing, p => Assert.True(p.Muted));
        Assert.True(player.IsPlaying);

        player.Mute = false;
        Assert.All(_out.Playing, p => Assert.False(p.Muted));
    }

    /// <summary>
    /// Volumes multiply: player 0.5, one-shot scale 0.5 and master 0.8 give 0.2 for the first,
    /// while the second has only the master's 0.8. Both are set after the sounds began, so they
    /// must reach running voices.
    /// </summary>
    [Fact]
    public void Master_mute_and_volume_apply_to_every_player_without_touching_their_own_settings()
    {
        var a = NewPlayer("a");
        var b = NewPlayer("b");
        a.Volume = 0.5f;
        a.PlayOneShot(Clip("a", 5), volumeScale: 0.5f);
        b.PlayOneShot(Clip("b", 5));

        _host.Audio.MasterVolume = 0.8f;
        _host.Audio.MasterMuted = true;
        Assert.All(_out.Playing, p => Assert.True(p.Muted));
        Assert.False(a.Mute);
        Assert.Equal(0.2f, _out.Playing[0].Volume, 5);
        Assert.Equal(0.8f, _out.Playing[1].Volume, 5);

        _host.Audio.MasterMuted = false;
        Assert.All(_out.Playing, p => Assert.False(p.Muted));
    }

    [Fact]
    public void Volume_change_reaches_sounds_under_way()
    {
        var player = NewPlayer();
        player.Clip = Clip("music", 5);
        player.Play();
        player.Volume = 0.3f;
        Assert.Equal(0.3f, _out.Playing.Single().Volume, 5);

        // Values above the range are clamped to 1 rather than refused.
        player.Volume = 7f;
        Assert.Equal(1f, player.Volume);
    }

    /// <summary>
    /// The restart stops the first music voice and starts a new one, which is why coin now comes
    /// before music in start order. The position is 0 because no tick has followed the second Play.
    /// </summary>
    [Fact]
    public void Play_restarts_the_main_clip_but_leaves_one_shots_alone()
    {
        var player = NewPlayer();
        player.Clip = Clip("music", 5);
        player.Play();
        player.PlayOneShot(Clip("coin", 5));
        _host.Tick(0.3f);
        player.Play();

        Assert.Equal(["coin", "music"], _out.Playing.Select(p => p.ClipName));
        Assert.NotNull(_out.History[0].StoppedAt);
        Assert.Equal(0, player.PlaybackPosition);
    }

    /// <summary>
    /// Assigning a clip does not start it: the history still holds only the old sound, now stopped.
    /// </summary>
    [Fact]
    public void Changing_the_clip_stops_the_old_main_clip()
    {
        var player = NewPlayer();
        player.Clip = Clip("old", 5);
        player.Play();
        player.Clip = Clip("new", 5);

        Assert.False(player.IsPlaying);
        Assert.NotNull(_out.History.Single().StoppedAt);
    }

    [Fact]
    public void Play_without_a_clip_and_one_shot_of_nothing_play_nothing()
    {
        var player = NewPlayer();
        player.Play();
        player.PlayOneShot(null);
        Assert.False(player.IsPlaying);
        Assert.Empty(_out.History);
    }

    /// <summary>
    /// Single also proves that the request made while inactive was dropped and not saved up for the
    /// activation.
    /// </summary>
    [Fact]
    public void Inactive_player_ignores_play_and_deactivating_stops_its_sounds()
    {
        var player = NewPlayer();
        player.GameObject.SetActive(false);
        player.PlayOneShot(Clip("coin", 5));
        Assert.Empty(_out.History);

        player.GameObject.SetActive(true);
        player.PlayOneShot(Clip("coin", 5));
        player.GameObject.SetActive(false);
        Assert.NotNull(_out.History.Single().StoppedAt);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// The tick is needed because destruction is completed at the end of a frame.
    /// </summary>
    [Fact]
    public void Destroying_the_object_stops_its_sounds_and_forgets_the_player()
    {
        var player = NewPlayer();
        player.Clip = Clip("music", 5);
        player.Loop = true;
        player.Play();
        player.GameObject.Destroy();
        _host.Tick(0.1f);

        Assert.Empty(_out.Playing);
        Assert.DoesNotContain(player, _host.Audio.Players);
    }

    /// <summary>
    /// A quarter second plays before the pause, and the 2.5 s spent paused would outlast the whole
    /// clip if they counted. After resuming, two ticks reach 0.75 s and the third reaches 1.0 s,
    /// the end.
    /// </summary>
    [Fact]
    public void Paused_player_holds_its_place_and_resumes_where_it_was()
    {
        var player = NewPlayer();
        player.Clip = Clip("music", 1);
        player.Play();
        _host.Tick(0.25f);
        player.Pause();
        Run(10, 0.25f);

        Assert.False(player.IsPlaying);
        Assert.True(player.IsPaused);
        Assert.True(_out.History.Single().Paused);
        player.UnPause();
        Run(2, 0.25f);
        Assert.True(player.IsPlaying);
        Run(1, 0.25f);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Copy_takes_over_the_settings_of_a_pooled_player()
    {
        var first = NewPlayer("first");
        first.Clip = Clip("music", 1);
        first.Volume = 0.4f;
        first.Loop = true;
        first.Mute = true;
        var copy = NewPlayer("copy");
        copy.CopySettingsFrom(first);

        Assert.Equal((first.Clip, 0.4f, true, true), (copy.Clip, copy.Volume, copy.Loop, copy.Mute));
    }

    /// <summary>
    /// The jingle is a main clip started with Play, so it is the lack of looping, not the way it
    /// was started, that ends it at the switch. Looping music is started again on the new backend.
    /// </summary>
    [Fact]
    public void New_backend_takes_over_ends_one_shots_and_carries_looping_music_over()
    {
        var player = NewPlayer();
        player.Clip = Clip("jingle", 5);
        player.Play();
        var music = NewPlayer();
        music.Clip = Clip("music", 5);
        music.Loop = true;
        music.Play();
        var next = new SilentAudioBackend();
        _host.Audio.UseBackend(next);

        Assert.Empty(_out.Playing);
        Assert.False(player.IsPlaying);
        Assert.True(music.IsPlaying);
        Assert.Equal("music", Assert.Single(next.Playing).Clip.Name);
    }

    /// <summary>
    /// The clip lasts 0.5 s and three ticks make 0.6 s, so the player must finish by its own count
    /// even though the device never accepted the sound. Setting Mute in between checks that a
    /// property change does not let the device's exception out either.
    /// </summary>
    [Fact]
    public void A_failing_output_is_logged_and_the_player_keeps_time_as_if_it_had_played()
    {
        using var capture = new LogCapture();
        _host.Audio.UseBackend(new FailingBackend());
        var player = NewPlayer();
        player.PlayOneShot(Clip("coin", 0.5));
        player.Mute = true;
        Assert.True(player.IsPlaying);
        Run(3, 0.2f);
        Assert.False(player.IsPlaying);
        var lines = capture.Sink.Messages.ToList();
        Assert.Contains(lines, l => l.Contains("could not play 'coin'"));

        // A broken device fails every frame; the log says so a few times, then once that it stops saying it.
        Run(100, 0.02f);
        lines = capture.Sink.Messages.ToList();
        Assert.InRange(lines.Count, 2, 6);
        Assert.Contains("restart the game", lines[^1]);
    }

    /// <summary>
    /// Throws from the calls that would drive a device. IsPlaying answers false instead, so a
    /// player that still reports playing cannot have got that from the backend. Dispose does
    /// nothing, which lets teardown pass.
    /// </summary>
    private sealed class FailingBackend : IAudioBackend
    {
        public string Name => "failing";

        public AudioVoice Start(AudioClip clip, VoiceSettings settings) => throw new InvalidOperationException("device lost");

        public void Stop(AudioVoice voice) => throw new InvalidOperationException("device lost");

        public void Pause(AudioVoice voice) => throw new InvalidOperationException("device lost");

        public void Resume(AudioVoice voice) => throw new InvalidOperationException("device lost");

        public void SetVolume(AudioVoice voice, float volume) => throw new InvalidOperationException("device lost");

        public void SetMuted(AudioVoice voice, bool muted) => throw new InvalidOperationException("device lost");

        public void SetLoop(AudioVoice voice, bool loop) => throw new InvalidOperationException("device lost");

        public bool IsPlaying(AudioVoice voice) => false;

        public void Update(float unscaledDeltaSeconds) => throw new InvalidOperationException("device lost");

        public void Dispose()
        {
        }
    }
}
