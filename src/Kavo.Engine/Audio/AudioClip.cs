namespace Kavo.Engine.Audio;

/// <summary>
/// A sound held in memory: 32-bit float PCM, channels interleaved, nominally within [-1, 1].
/// Clips never change after they are built, so backends may cache their own copy per clip.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    private readonly float[] _samples;

    /// <summary>Makes a clip from a copy of <paramref name="samples"/>.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels, samples.ToArray())
    {
    }

    private AudioClip(string name, int sampleRate, int channels, float[] samples)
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

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples (left, right, left, ... for stereo).</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Samples per channel.</summary>
    public int FrameCount => _samples.Length / Channels;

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

    public override string ToString() => $"{Name} ({Duration:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
