namespace Kavo.Engine.Audio;

/// <summary>
/// A sound: 32-bit float PCM, channels interleaved, nominally within [-1, 1], either held in memory or, for a
/// streamed clip (<see cref="Streamed"/>), made while it plays. Clips never change after they are built, so
/// backends may cache their own copy per clip.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    private readonly float[] _samples;
    private readonly int _frameCount;
    private readonly Func<IAudioStream>? _open;

    /// <summary>Makes a clip from a copy of <paramref name="samples"/>.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels, samples.ToArray())
    {
    }

    private AudioClip(string name, int sampleRate, int channels, float[] samples, int? frameCount = null, Func<IAudioStream>? open = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': only mono (1) or stereo (2) clips are supported.");
        }

        if (sampleRate is < MinSampleRate or > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}': the sample rate must lie between {MinSampleRate} and {MaxSampleRate} Hz.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not divide into whole frames of {channels} channels.", nameof(samples));
        }

        Name = name;
        _samples = samples;
        _frameCount = frameCount ?? samples.Length / channels;
        _open = open;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>Refuses a sample rate no clip can have.</summary>
    internal static void CheckSampleRate(int sampleRate, string paramName = "sampleRate")
    {
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(paramName, sampleRate, $"The sample rate must lie between {MinSampleRate} and {MaxSampleRate} Hz.");
        }
    }

    /// <summary>Wraps an array without copying; for code that never touches the array again (the synthesiser).</summary>
    internal static AudioClip FromOwnedSamples(string name, float[] samples, int sampleRate, int channels = 1)
        => new(name, sampleRate, channels, samples);

    /// <summary>
    /// A clip of <paramref name="frameCount"/> frames whose samples <paramref name="open"/> makes while it plays: long
    /// music that would take tens of megabytes held whole. It holds no samples itself (<see cref="Samples"/> is
    /// empty); outputs that cannot stream play it as silence of its length.
    /// </summary>
    public static AudioClip Streamed(string name, int sampleRate, int channels, int frameCount, Func<IAudioStream> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        return new AudioClip(name, sampleRate, channels, [], frameCount, open);
    }

    public string Name { get; }

    /// <summary>True when the samples are made while the clip plays (<see cref="OpenStream"/>).</summary>
    public bool IsStreamed => _open is not null;

    /// <summary>Opens a new stream of a streamed clip's samples; the caller disposes it.</summary>
    public IAudioStream OpenStream()
        => _open is { } open ? open() : throw new InvalidOperationException($"Clip '{Name}' holds its samples; it has no stream.");

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples (left, right, left, ... for stereo); empty for a streamed clip.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Samples per channel.</summary>
    public int FrameCount => _frameCount;

    /// <summary>Length in seconds.</summary>
    public double Duration => (double)FrameCount / SampleRate;

    /// <summary>Largest absolute sample value; 0 for a silent clip.</summary>
    public float Peak()
    {
        var peak = 0f;
        foreach (var s in _samples)
        {
            var a = MathF.Abs(s);
            if (a > peak)
            {
                peak = a;
            }
        }

        return peak;
    }

    public override string ToString() => $"{Name} ({Duration:0.###} s, {SampleRate} Hz, {Channels} ch{(IsStreamed ? ", streamed" : string.Empty)})";
}
