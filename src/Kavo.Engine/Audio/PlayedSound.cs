namespace Kavo.Engine.Audio;

/// <summary>What <see cref="SilentAudioBackend"/> remembers of one voice: what played, how, and when it ended.</summary>
public sealed class PlayedSound
{
    internal PlayedSound(AudioVoice voice, AudioClip clip, VoiceSettings settings, double startedAt)
    {
        Voice = voice;
        Clip = clip;
        Volume = settings.Volume;
        Muted = settings.Muted;
        Loop = settings.Loop;
        Pan = settings.Pan;
        StartedAt = startedAt;
    }

    public AudioVoice Voice { get; }

    public AudioClip Clip { get; }

    public string ClipName => Clip.Name;

    /// <summary>Current output volume (last value set).</summary>
    public float Volume { get; internal set; }

    public bool Muted { get; internal set; }

    public bool Loop { get; internal set; }

    /// <summary>Current pan, −1 (left) to +1 (right) (last value set).</summary>
    public float Pan { get; internal set; }

    public bool Paused { get; internal set; }

    /// <summary>Backend time (seconds of unscaled frame time) at which the voice started.</summary>
    public double StartedAt { get; }

    /// <summary>When the voice was stopped on request; null while it was not.</summary>
    public double? StoppedAt { get; internal set; }

    /// <summary>When a non-looping voice reached its end; null while it has not.</summary>
    public double? EndedAt { get; internal set; }

    /// <summary>Seconds played so far, paused time excluded (wraps for a looping voice).</summary>
    public double Position { get; internal set; }

    public bool IsPlaying => StoppedAt is null && EndedAt is null && !Paused;

    /// <summary>True when the voice could be heard now: playing, unmuted and above zero volume.</summary>
    public bool IsAudible => IsPlaying && !Muted && Volume > 0f;

    public override string ToString()
        => $"{ClipName} vol={Volume:0.###}{(Muted ? " muted" : string.Empty)}{(Loop ? " loop" : string.Empty)} at {StartedAt:0.###}"
           + (StoppedAt is { } s ? $" stopped {s:0.###}" : string.Empty)
           + (EndedAt is { } e ? $" ended {e:0.###}" : string.Empty);
}
