namespace Kavo.Engine.Audio;

/// <summary>
/// A description of one synthesised sound: an oscillator with a pitch slide, an envelope and optional
/// filters. Rendered by <see cref="Synth.Render(string, Tone, int)"/>; also the instrument of a sequencer track.
/// </summary>
public sealed record Tone
{
    public Waveform Waveform { get; init; } = Waveform.Sine;

    /// <summary>Starting pitch in Hz (for noise: how often a new random level is drawn).</summary>
    public double Frequency { get; init; } = 440;

    /// <summary>Pitch in Hz reached at the end of the slide; null keeps the pitch steady.</summary>
    public double? SlideTo { get; init; }

    /// <summary>Seconds the slide takes (an exponential glide, so it sounds even); null spreads it over the whole sound.</summary>
    public double? SlideTime { get; init; }

    /// <summary>Seconds the note is held before the envelope's release.</summary>
    public double Duration { get; init; } = 0.2;

    public Envelope Envelope { get; init; } = Envelope.Organ;

    /// <summary>Peak level, 0..1.</summary>
    public float Volume { get; init; } = 0.8f;

    /// <summary>Share of a square wave's cycle spent high (0.5 is a plain square, smaller sounds thinner).</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Low-pass cutoff in Hz at the start; null for none.</summary>
    public double? LowPass { get; init; }

    /// <summary>Low-pass cutoff reached at the end (an exponential sweep); null keeps <see cref="LowPass"/>.</summary>
    public double? LowPassTo { get; init; }

    /// <summary>High-pass cutoff in Hz; null for none.</summary>
    public double? HighPass { get; init; }

    /// <summary>Vibrato speed in Hz; 0 for none.</summary>
    public double VibratoRate { get; init; }

    /// <summary>Vibrato width in semitones either side of the pitch.</summary>
    public double VibratoDepth { get; init; }

    /// <summary>Seconds before the vibrato starts (sung and blown notes begin steady).</summary>
    public double VibratoDelay { get; init; }

    /// <summary>Seed of the noise, so the same tone always renders the same samples.</summary>
    public uint Seed { get; init; } = 1;

    /// <summary>Seconds from start to silence.</summary>
    public double Length => Envelope.Length(Duration);
}
