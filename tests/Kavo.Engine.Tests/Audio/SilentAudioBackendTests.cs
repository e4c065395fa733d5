/*
 * Checks the silent backend's bookkeeping directly, without an engine: Update moves its clock, and
 * History shows what became of each started voice.
 */
using Kavo.Engine.Audio;

namespace Kavo.Engine.Tests.Audio;

public sealed class SilentAudioBackendTests
{
    private static readonly AudioClip Short = new("short", new float[800], 8000); // 0.1 s

    /// <summary>
    /// Six sounds start under a limit of three. Each short one lasts 0.1 s and is over after its
    /// 0.2 s update, so the loop, though oldest, stays first with the last two short ones behind
    /// it.
    /// </summary>
    [Fact]
    public void History_drops_the_oldest_finished_sounds_but_never_one_still_playing()
    {
        using var backend = new SilentAudioBackend(historyLimit: 3);
        var loop = backend.Start(Short, new VoiceSettings(1f, false, Loop: true));
        for (var i = 0; i < 5; i++)
        {
            backend.Start(Short, new VoiceSettings(1f, false, false));
            backend.Update(0.2f);
        }

        Assert.Equal(3, backend.History.Count);
        Assert.Equal(loop, backend.History[0].Voice);
        Assert.True(backend.IsPlaying(loop));
    }

    [Fact]
    public void Calls_for_unknown_or_finished_voices_do_nothing()
    {
        using var backend = new SilentAudioBackend();
        var voice = backend.Start(Short, new VoiceSettings(0.5f, false, false));
        backend.Update(0.2f);

        backend.SetVolume(voice, 1f);
        backend.Stop(voice);
        backend.Stop(AudioVoice.None);

        var played = Assert.Single(backend.History);
        Assert.Equal(0.5f, played.Volume);
        Assert.Null(played.StoppedAt);
        // The end is recorded at 0.1 s, the clip's own length, not at the 0.2 s the update
        // reached.
        Assert.Equal(0.1, played.EndedAt!.Value, 5);
    }
}
