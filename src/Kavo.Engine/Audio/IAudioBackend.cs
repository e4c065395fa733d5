namespace Kavo.Engine.Audio;

/// <summary>One sound a backend is playing; <see cref="None"/> when nothing could be started.</summary>
public readonly record struct AudioVoice(long Id)
{
    public static AudioVoice None => default;

    public bool IsNone => Id == 0;
}

/// <summary>
/// How a voice starts: its output volume (0..1, master volume already applied), mute, looping, and its pan
/// (−1 left to +1 right, for a mono clip; a stereo clip keeps its own image).
/// </summary>
public readonly record struct VoiceSettings(float Volume, bool Muted, bool Loop, float Pan = 0f);

/// <summary>
/// Where sound goes: a device, or nowhere. Audio players talk only to this, so the game behaves the same
/// with and without an audio device. All calls come from the main thread. Calls with an unknown or
/// finished voice do nothing.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for logs ("silent", "device").</summary>
    string Name { get; }

    /// <summary>Starts the clip from its beginning; returns <see cref="AudioVoice.None"/> when it could not be played.</summary>
    AudioVoice Start(AudioClip clip, VoiceSettings settings);

    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);

    void SetMuted(AudioVoice voice, bool muted);

    void SetLoop(AudioVoice voice, bool loop);

    /// <summary>Moves a mono voice between the ears (−1 left to +1 right); an output without sides ignores it.</summary>
    void SetPan(AudioVoice voice, float pan)
    {
    }

    bool IsPlaying(AudioVoice voice);

    /// <summary>Once per frame with the unscaled frame time: lets the backend retire finished voices.</summary>
    void Update(float unscaledDeltaSeconds);

    /// <summary>
    /// Gets a clip ready ahead of its first <see cref="Start"/>, so that frame does not convert it (a minute of music
    /// takes milliseconds). The one call that may come from any thread; a backend with nothing to prepare ignores it.
    /// </summary>
    void Prepare(AudioClip clip)
    {
    }
}
