using System.Collections.Concurrent;
using Kavo.Engine.Audio;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

namespace Kavo.Engine.Desktop.Audio;

/// <summary>
/// Plays the engine's clips on the sound device. Each clip held in memory becomes one <see cref="SoundEffect"/>
/// (converted to 16-bit PCM once and cached), each voice one <see cref="SoundEffectInstance"/>, so one-shots
/// overlap freely. A streamed clip plays on a <see cref="DynamicSoundEffectInstance"/> fed by its own worker
/// (<see cref="StreamFeed"/>), so long music never sits in memory whole.
/// Made by <see cref="AudioBackendFactory.Create"/>, which first checks that a device is there.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    /// <summary>Cached clips beyond this are dropped (those not playing) so generated clips cannot pile up.</summary>
    public const int MaxCachedClips = 256;

    // MonoGame's own range for SoundEffect.
    private const int MinDeviceRate = 8000;
    private const int MaxDeviceRate = 48000;

    /// <summary>
    /// Keyed by object identity, so two clips with equal samples get an effect each.
    /// </summary>
    private readonly Dictionary<AudioClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, DeviceVoice> _voices = new();
    private readonly List<long> _finished = new();

    // Clips converted ahead on workers (Prepare), taken by their first Start on the main thread.
    private readonly ConcurrentDictionary<AudioClip, byte[]> _prepared = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Ids only count up and are not reused, so an old handle cannot reach a newer voice.
    /// </summary>
    private long _nextId;
    private bool _warnedLimit;
    private bool _disposed;

    internal MonoGameAudioBackend()
    {
    }

    public string Name => "device";

    /// <summary>Clips converted and held for the device.</summary>
    public int CachedClipCount => _effects.Count;

    /// <summary>Voices the device holds now (playing or paused).</summary>
    public int VoiceCount => _voices.Count;

    public AudioVoice Start(AudioClip clip, VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (clip.IsStreamed)
        {
            return StartStream(clip, settings);
        }

        var effect = EffectFor(clip);
        if (effect is null)
        {
            return AudioVoice.None;
        }

        var instance = effect.CreateInstance();
        var voice = new DeviceVoice(instance, clip, settings.Volume, settings.Muted);
        try
        {
            instance.IsLooped = settings.Loop;
            voice.Apply();
            voice.SetPan(settings.Pan);
            instance.Play();
        }
        catch (InstancePlayLimitException)
        {
            instance.Dispose();
            if (!_warnedLimit)
            {
                _warnedLimit = true;
                Log.Warning("Too many sounds at once for the audio device; the extra ones are skipped.");
            }

            return AudioVoice.None;
        }
        catch
        {
            instance.Dispose();
            throw;
        }

        return Add(voice);
    }

    private AudioVoice StartStream(AudioClip clip, VoiceSettings settings)
    {
        if (clip.SampleRate is < MinDeviceRate or > MaxDeviceRate || clip.FrameCount == 0)
        {
            return AudioVoice.None;
        }

        var instance = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        var voice = new DeviceVoice(instance, clip, settings.Volume, settings.Muted) { Feed = new StreamFeed(clip, settings.Loop) };
        voice.Apply();
        voice.SetPan(settings.Pan);

        // It starts playing with its first buffer (Update), so the device never begins on an empty queue.
        return Add(voice);
    }

    private AudioVoice Add(DeviceVoice voice)
    {
        var id = ++_nextId;
        _voices[id] = voice;
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice)
    {
        if (_voices.Remove(voice.Id, out var v))
        {
            v.Release();
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            v.Pause();
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            v.Resume();
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            v.Volume = volume;
            v.Apply();
        }
    }

    public void SetMuted(AudioVoice voice, bool muted)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            v.Muted = muted;
            v.Apply();
        }
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            if (v.Feed is { } feed)
            {
                feed.Loop = loop;
            }
            else
            {
                v.Instance.IsLooped = loop;
            }
        }
    }

    public void SetPan(AudioVoice voice, float pan)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            v.SetPan(pan);
        }
    }

    public bool IsPlaying(AudioVoice voice) => _voices.TryGetValue(voice.Id, out var v) && v.IsPlaying;

    /// <summary>Bytes the streamed voices hold in buffers now.</summary>
    public int StreamBufferBytes => _voices.Values.Sum(v => v.Feed?.BufferBytes ?? 0);

    /// <summary>Feeds the streamed voices their next buffers and releases the voices that have played through.</summary>
    public void Update(float unscaledDeltaSeconds)
    {
        var streaming = false;
        foreach (var v in _voices.Values)
        {
            streaming |= v.Feed is not null;
        }

        if (streaming)
        {
            // The device counts the buffers it has played only here; a window's frame does it too, a second call is free.
            FrameworkDispatcher.Update();
        }

        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            v.Pump();
            if (v.IsFinished)
            {
                _finished.Add(id);
            }
        }

        foreach (var id in _finished)
        {
            if (_voices.Remove(id, out var v))
            {
                v.Release();
            }
        }

        _finished.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var v in _voices.Values)
        {
            v.Release();
        }

        _voices.Clear();
        foreach (var e in _effects.Values)
        {
            e.Dispose();
        }

        _effects.Clear();
        _prepared.Clear();
    }

    /// <summary>
    /// Gives the cached effect, or builds and caches one; null means the clip cannot be played.
    /// Must run on the thread that owns the dictionaries.
    /// </summary>
    private SoundEffect? EffectFor(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var cached))
        {
            return cached;
        }

        // Both limits are allowed: 8000 and 48000 pass, 7999 and 48001 are refused.
        if (clip.SampleRate is < MinDeviceRate or > MaxDeviceRate)
        {
            Log.Error($"Clip '{clip.Name}' has a sample rate of {clip.SampleRate} Hz; the audio device plays {MinDeviceRate} to {MaxDeviceRate} Hz, so it stays silent. Render it at 44100 Hz.");
            return null;
        }

        if (clip.FrameCount == 0)
        {
            return null;
        }

        // Trimming comes before the new effect is added, because that clip has no voice yet and
        // would be dropped as unused.
        TrimCache();
        var channels = clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;
        // Taking the prepared bytes out of the table frees them once the effect is built; a clip
        // nobody prepared is converted here, on the caller's time.
        var pcm = _prepared.TryRemove(clip, out var ready) ? ready : PcmConversion.ToPcm16(clip.Samples);
        var effect = new SoundEffect(pcm, clip.SampleRate, channels) { Name = clip.Name };
        _effects[clip] = effect;
        return effect;
    }

    /// <summary>Converts the clip to the device's PCM on the calling thread; its first play then only hands the bytes over.</summary>
    public void Prepare(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // The lookup avoids converting a clip twice. If two workers still race, TryAdd keeps the
        // first result and drops the other.
        if (!_disposed && clip.FrameCount > 0 && !_prepared.ContainsKey(clip))
        {
            _prepared.TryAdd(clip, PcmConversion.ToPcm16(clip.Samples));
        }
    }

    /// <summary>
    /// At 256 cached clips, drops every effect without a voice, not just the oldest. Clips with
    /// voices stay, so with all 256 in use the cache grows to 257.
    /// </summary>
    private void TrimCache()
    {
        if (_effects.Count < MaxCachedClips)
        {
            return;
        }

        var inUse = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        foreach (var v in _voices.Values)
        {
            inUse.Add(v.Clip);
        }

        // Walks a copy of the keys, since entries are removed on the way.
        foreach (var clip in _effects.Keys.ToArray())
        {
            if (!inUse.Contains(clip) && _effects.Remove(clip, out var effect))
            {
                effect.Dispose();
            }
        }
    }

    private sealed class DeviceVoice(SoundEffectInstance instance, AudioClip clip, float volume, bool muted)
    {
        private bool _started;
        private bool _paused;

        public SoundEffectInstance Instance { get; } = instance;

        public AudioClip Clip { get; } = clip;

        public float Volume { get; set; } = volume;

        public bool Muted { get; set; } = muted;

        /// <summary>The worker feeding a streamed clip; null for a clip held in memory.</summary>
        public StreamFeed? Feed { get; init; }

        public bool IsPlaying => Feed is null ? Instance.State == SoundState.Playing : !_paused && !IsFinished;

        /// <summary>A held clip has played through; a stream that does not loop has run out and its queue is empty.</summary>
        public bool IsFinished => Feed is { } feed
            ? feed.RanOut && Instance is DynamicSoundEffectInstance { PendingBufferCount: 0 }
            : Instance.State == SoundState.Stopped;

        public void Apply() => Instance.Volume = Muted ? 0f : Math.Clamp(Volume, 0f, 1f);

        /// <summary>Pans a mono clip; a stereo one keeps its own image.</summary>
        public void SetPan(float pan)
        {
            if (Clip.Channels == 1)
            {
                Instance.Pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
            }
        }

        /// <summary>Hands a stream its next buffers and starts it with the first (main thread).</summary>
        public void Pump()
        {
            if (Feed is not { } feed || Instance is not DynamicSoundEffectInstance dynamic)
            {
                return;
            }

            feed.Pump(dynamic);
            if (!_started && !_paused && dynamic.PendingBufferCount > 0)
            {
                _started = true;
                dynamic.Play();
            }
        }

        public void Pause()
        {
            _paused = true;
            if (Instance.State == SoundState.Playing)
            {
                Instance.Pause();
            }
        }

        public void Resume()
        {
            _paused = false;
            if (Instance.State == SoundState.Paused)
            {
                Instance.Resume();
            }
        }

        public void Release()
        {
            Feed?.Dispose();
            Instance.Stop(immediate: true);
            Instance.Dispose();
        }
    }
}
