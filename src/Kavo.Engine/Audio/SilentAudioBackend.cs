namespace Kavo.Engine.Audio;

/// <summary>
/// A backend that plays nothing and records everything: for tests, and for machines without an audio device.
/// Its clock is the unscaled frame time it is given each frame, so a non-looping voice ends after its clip's duration.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    // Machines without sound play through this backend for hours; each entry holds its clip and settings, so even
    // a few thousand grew the heap by megabytes an hour. Tests look at far fewer.
    public const int DefaultHistoryLimit = 256;

    private readonly List<PlayedSound> _history = new();
    private readonly Dictionary<long, PlayedSound> _live = new();
    private readonly List<PlayedSound> _liveBuffer = new();
    private long _nextId;

    public SilentAudioBackend(int historyLimit = DefaultHistoryLimit)
    {
        HistoryLimit = Math.Max(1, historyLimit);
    }

    public string Name => "silent";

    public int HistoryLimit { get; }

    /// <summary>Seconds of unscaled frame time seen so far.</summary>
    public double Time { get; private set; }

    /// <summary>Every voice started, oldest first (the oldest finished ones drop out past <see cref="HistoryLimit"/>).</summary>
    public IReadOnlyList<PlayedSound> History => _history;

    /// <summary>Voices playing now, in the order they started.</summary>
    public IReadOnlyList<PlayedSound> Playing => _history.Where(p => p.IsPlaying).ToList();

    public PlayedSound? Find(AudioVoice voice) => _live.GetValueOrDefault(voice.Id) ?? _history.FirstOrDefault(p => p.Voice == voice);

    /// <summary>Forgets the finished voices (tests that check one step at a time).</summary>
    public void ClearHistory() => _history.RemoveAll(p => !_live.ContainsKey(p.Voice.Id));

    public AudioVoice Start(AudioClip clip, VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new AudioVoice(++_nextId);
        var played = new PlayedSound(voice, clip, settings, Time);
        _live[voice.Id] = played;
        _history.Add(played);
        TrimHistory();
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        if (_live.Remove(voice.Id, out var p))
        {
            p.StoppedAt = Time;
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (_live.TryGetValue(voice.Id, out var p))
        {
            p.Paused = true;
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (_live.TryGetValue(voice.Id, out var p))
        {
            p.Paused = false;
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (_live.TryGetValue(voice.Id, out var p))
        {
            p.Volume = volume;
        }
    }

    public void SetMuted(AudioVoice voice, bool muted)
    {
        if (_live.TryGetValue(voice.Id, out var p))
        {
            p.Muted = muted;
        }
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (_live.TryGetValue(voice.Id, out var p))
        {
            p.Loop = loop;
        }
    }

    public void SetPan(AudioVoice voice, float pan)
    {
        if (_live.TryGetValue(voice.Id, out var p))
        {
            p.Pan = pan;
        }
    }

    public bool IsPlaying(AudioVoice voice) => _live.TryGetValue(voice.Id, out var p) && p.IsPlaying;

    public void Update(float unscaledDeltaSeconds)
    {
        if (!(unscaledDeltaSeconds > 0f))
        {
            return;
        }

        Time += unscaledDeltaSeconds;
        _liveBuffer.Clear();
        _liveBuffer.AddRange(_live.Values);
        foreach (var p in _liveBuffer)
        {
            if (p.Paused)
            {
                continue;
            }

            var position = p.Position + unscaledDeltaSeconds;
            var duration = p.Clip.Duration;
            if (p.Loop)
            {
                p.Position = duration > 0 ? position % duration : 0;
            }
            else if (position >= duration - AudioTiming.Epsilon)
            {
                // The moment within this frame at which the clip ran out.
                p.EndedAt = Time - Math.Max(0, position - duration);
                p.Position = duration;
                _live.Remove(p.Voice.Id);
            }
            else
            {
                p.Position = position;
            }
        }

        _liveBuffer.Clear();
    }

    public void Dispose()
    {
        foreach (var p in _live.Values)
        {
            p.StoppedAt = Time;
        }

        _live.Clear();
    }

    private void TrimHistory()
    {
        var excess = _history.Count - HistoryLimit;
        for (var i = 0; i < _history.Count && excess > 0;)
        {
            if (_live.ContainsKey(_history[i].Voice.Id))
            {
                i++;
                continue;
            }

            _history.RemoveAt(i);
            excess--;
        }
    }
}
