namespace Kavo.Engine.Audio;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>, with <see cref="Loop"/>) and any number of
/// overlapping one-shots (<see cref="PlayOneShot"/>). Volume and mute apply to everything it plays, at once.
/// Playing time is unscaled frame time: a non-looping sound ends after its duration even while the game is paused.
/// Disabling or destroying the player stops its sounds.
/// </summary>
public sealed class AudioPlayer : Component
{
    private readonly List<PlayingVoice> _voices = new();
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private float _pan;

    /// <summary>The main clip. Changing it stops the main clip under way; one-shots go on.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
            {
                return;
            }

            _clip = value;
            StopMain();
        }
    }

    /// <summary>0..1; applies to the main clip and, multiplied by their scale, to one-shots.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = MathUtil.Clamp01(float.IsFinite(value) ? value : 0f);
            if (v == _volume)
            {
                return;
            }

            _volume = v;
            RefreshOutput();
        }
    }

    /// <summary>Whether the main clip starts again at its end; takes effect on a clip already playing.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop)
            {
                return;
            }

            _loop = value;
            if (MainVoice() is { } main)
            {
                main.Loop = value;
                Backend.SetLoop(main.Voice, value);
            }
        }
    }

    /// <summary>Silences the player; its sounds keep running (and ending) while muted.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (value == _mute)
            {
                return;
            }

            _mute = value;
            RefreshOutput();
        }
    }

    /// <summary>
    /// Where the player's mono sounds are heard, −1 (left) to +1 (right) (see <see cref="PanLaw"/> for what the
    /// device makes of it); applies at once to everything it plays. A stereo clip keeps its own image.
    /// </summary>
    public float Pan
    {
        get => _pan;
        set
        {
            var p = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
            if (p == _pan)
            {
                return;
            }

            _pan = p;
            foreach (var v in _voices)
            {
                SafeBackend(b => b.SetPan(v.Voice, p));
            }
        }
    }

    /// <summary>True while the main clip or any one-shot is under way and the player is not paused.</summary>
    public bool IsPlaying => _voices.Count > 0 && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>Sounds under way: the main clip, if any, and the one-shots.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Seconds into the main clip; 0 when it is not playing.</summary>
    public double PlaybackPosition => MainVoice()?.Position ?? 0;

    private IAudioBackend Backend => Host.Audio.Backend;

    /// <summary>Starts the main clip from its beginning (restarting it if it was playing); resumes a paused player.</summary>
    public void Play()
    {
        if (!CanPlay("Play"))
        {
            return;
        }

        Resume();
        StopMain();
        if (_clip is not null)
        {
            StartVoice(_clip, 1f, isMain: true, _loop);
        }
    }

    /// <summary>
    /// Plays a clip once, on top of whatever this player plays already; nothing is interrupted.
    /// A missing clip plays nothing. <paramref name="volumeScale"/> multiplies the player's volume.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay("PlayOneShot"))
        {
            return;
        }

        Resume();
        var scale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f;
        StartVoice(clip, scale, isMain: false, loop: false);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        foreach (var v in _voices)
        {
            SafeBackend(b => b.Stop(v.Voice));
        }

        _voices.Clear();
        IsPaused = false;
    }

    /// <summary>Holds every sound of the player where it is; <see cref="UnPause"/>, <see cref="Play"/> or a one-shot resume it.</summary>
    public void Pause()
    {
        if (IsPaused || _voices.Count == 0)
        {
            return;
        }

        IsPaused = true;
        foreach (var v in _voices)
        {
            SafeBackend(b => b.Pause(v.Voice));
        }
    }

    public void UnPause() => Resume();

    /// <summary>Takes over another player's clip, volume, loop, mute and pan (for copies of pooled players).</summary>
    public void CopySettingsFrom(AudioPlayer other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Clip = other.Clip;
        Volume = other.Volume;
        Loop = other.Loop;
        Mute = other.Mute;
        Pan = other.Pan;
    }

    protected override void OnEnable() => Host.Audio.Track(this);

    protected override void OnDisable()
    {
        Stop();
        Host.Audio.Untrack(this);
    }

    protected override void OnDestroyed()
    {
        Stop();
        Host.Audio.Untrack(this);
    }

    /// <summary>Moves playing time on; drops non-looping sounds that have played through.</summary>
    internal void Advance(double unscaledDelta)
    {
        if (IsPaused || unscaledDelta <= 0)
        {
            return;
        }

        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var duration = v.Clip.Duration;
            var position = v.Position + unscaledDelta;
            if (v.Loop)
            {
                v.Position = duration > 0 ? position % duration : 0;
            }
            else if (position >= duration - AudioTiming.Epsilon)
            {
                // The backend lets the sound finish by itself; a stop here could clip the tail by a frame.
                _voices.RemoveAt(i);
            }
            else
            {
                v.Position = position;
            }
        }
    }

    /// <summary>Sends the current volume and mute, with the master's, to every sound under way.</summary>
    internal void RefreshOutput()
    {
        if (_voices.Count == 0)
        {
            return;
        }

        var muted = IsMuted();
        foreach (var v in _voices)
        {
            var volume = OutputVolume(v.Scale);
            SafeBackend(b =>
            {
                b.SetVolume(v.Voice, volume);
                b.SetMuted(v.Voice, muted);
            });
        }
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        Log.Warning($"Audio player on '{GameObject?.Name}' is inactive or disabled, so {what} was ignored; activate it first.");
        return false;
    }

    private void StartVoice(AudioClip clip, float scale, bool isMain, bool loop)
    {
        var audio = Host.Audio;
        audio.Track(this);
        var settings = new VoiceSettings(OutputVolume(scale), IsMuted(), loop, _pan);
        AudioVoice voice;
        try
        {
            voice = audio.Backend.Start(clip, settings);
        }
        catch (Exception e)
        {
            audio.ReportFault($"Audio output '{audio.Backend.Name}' could not play '{clip.Name}': {e.Message}");
            voice = AudioVoice.None;
        }

        // The player keeps time even when the output refused the sound, so the game behaves the same.
        _voices.Add(new PlayingVoice(voice, clip, scale, isMain, loop));
    }

    private void StopMain()
    {
        var index = _voices.FindIndex(v => v.IsMain);
        if (index < 0)
        {
            return;
        }

        var main = _voices[index];
        _voices.RemoveAt(index);
        SafeBackend(b => b.Stop(main.Voice));
    }

    private void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        foreach (var v in _voices)
        {
            SafeBackend(b => b.Resume(v.Voice));
        }
    }

    private PlayingVoice? MainVoice() => _voices.Find(v => v.IsMain);

    private bool IsMuted() => _mute || Host.Audio.MasterMuted;

    private float OutputVolume(float scale) => MathUtil.Clamp01(_volume * scale * Host.Audio.MasterVolume);

    private void SafeBackend(Action<IAudioBackend> call)
    {
        var backend = Backend;
        try
        {
            call(backend);
        }
        catch (Exception e)
        {
            Host.Audio.ReportFault($"Audio output '{backend.Name}' failed: {e.Message}");
        }
    }

    private sealed class PlayingVoice(AudioVoice voice, AudioClip clip, float scale, bool isMain, bool loop)
    {
        public AudioVoice Voice { get; } = voice;

        public AudioClip Clip { get; } = clip;

        public float Scale { get; } = scale;

        public bool IsMain { get; } = isMain;

        public bool Loop { get; set; } = loop;

        public double Position { get; set; }
    }
}
