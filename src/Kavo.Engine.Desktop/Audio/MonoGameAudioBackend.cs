/*
 * Keeps two linked tables: device effects by clip and playing voices by id. Start gets the clip's
 * effect from EffectFor, makes an instance, plays it and hands back an id; the other voice calls
 * look that id up and do nothing when it is gone. Update has to be called regularly, since it is
 * what releases voices that ended by themselves. Prepare may run on workers and touches only the
 * concurrent table of converted bytes; the plain dictionaries have no lock and belong to one
 * thread.
 */
using System.Collections.Concurrent;
using Kavo.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Kavo.Engine.Desktop.Audio;

/// <summary>
/// Plays the engine's clips on the sound device. Each clip becomes one <see cref="SoundEffect"/> (converted to
/// 16-bit PCM once and cached), each voice one <see cref="SoundEffectInstance"/>, so one-shots overlap freely.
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

    /// <summary>
    /// Returns None when the clip cannot be played or the device is out of voices. The voice is
    /// registered only after Play succeeds, so a failed start leaves nothing in the table.
    /// </summary>
    public AudioVoice Start(AudioClip clip, VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var effect = EffectFor(clip);
        if (effect is null)
        {
            return AudioVoice.None;
        }

        var instance = effect.CreateInstance();
        var voice = new DeviceVoice(instance, clip, settings.Volume, settings.Muted);
        try
        {
            // Loop and volume are set before Play, so the first samples already sound right.
            instance.IsLooped = settings.Loop;
            voice.Apply();
            instance.Play();
        }
        catch (InstancePlayLimitException)
        {
            instance.Dispose();
            // Warns once per backend; later refusals are silent, or a busy scene would flood the
            // log.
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

        var id = ++_nextId;
        _voices[id] = voice;
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice)
    {
        if (_voices.Remove(voice.Id, out var v))
        {
            v.Instance.Stop(immediate: true);
            v.Instance.Dispose();
        }
    }

    public void Pause(AudioVoice voice)
    {
        // The state check leaves voices alone that are already paused or have ended but still
        // await Update.
        if (_voices.TryGetValue(voice.Id, out var v) && v.Instance.State == SoundState.Playing)
        {
            v.Instance.Pause();
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (_voices.TryGetValue(voice.Id, out var v) && v.Instance.State == SoundState.Paused)
        {
            v.Instance.Resume();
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
            v.Instance.IsLooped = loop;
        }
    }

    public bool IsPlaying(AudioVoice voice) => _voices.TryGetValue(voice.Id, out var v) && v.Instance.State == SoundState.Playing;

    /// <summary>Releases the device voices that have played through.</summary>
    public void Update(float unscaledDeltaSeconds)
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            // A paused voice reports Paused, not Stopped, so it stays in the table and can be
            // resumed.
            if (v.Instance.State == SoundState.Stopped)
            {
                _finished.Add(id);
            }
        }

        // Ids are gathered first and removed in this second pass, so the table is not changed
        // while it is being walked.
        foreach (var id in _finished)
        {
            if (_voices.Remove(id, out var v))
            {
                v.Instance.Dispose();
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
        // Voices go before the effects they were made from, so no instance is still playing when
        // its sound data is released.
        foreach (var v in _voices.Values)
        {
            v.Instance.Stop(immediate: true);
            v.Instance.Dispose();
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
        public SoundEffectInstance Instance { get; } = instance;

        public AudioClip Clip { get; } = clip;

        public float Volume { get; set; } = volume;

        public bool Muted { get; set; } = muted;

        /// <summary>
        /// Volume keeps the requested value while muted, so unmuting restores it: 0.7 plays as 0
        /// when muted and as 0.7 again afterwards. A request of 1.5 plays as 1.
        /// </summary>
        public void Apply() => Instance.Volume = Muted ? 0f : Math.Clamp(Volume, 0f, 1f);
    }
}
