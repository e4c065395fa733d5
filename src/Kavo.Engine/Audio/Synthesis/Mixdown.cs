namespace Kavo.Engine.Audio;

/// <summary>
/// Lays mono sounds on a timeline and sums them into one clip: layered effects, short jingles.
/// The result is scaled down, never up, when the sum would go past full level.
/// </summary>
public sealed class Mixdown
{
    private float[] _buffer = [];
    private int _frames;

    public Mixdown(int sampleRate = Synth.DefaultSampleRate)
    {
        AudioClip.CheckSampleRate(sampleRate);

        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Length so far in seconds.</summary>
    public double Duration => (double)_frames / SampleRate;

    /// <summary>Adds a tone starting <paramref name="at"/> seconds in.</summary>
    public Mixdown Add(Tone tone, double at = 0, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(tone);
        return Add(ToneRenderer.Render(tone, SampleRate), at, gain);
    }

    /// <summary>Adds a mono clip of the same sample rate starting <paramref name="at"/> seconds in.</summary>
    public Mixdown Add(AudioClip clip, double at = 0, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Channels != 1 || clip.SampleRate != SampleRate)
        {
            throw new ArgumentException($"Clip '{clip.Name}' must be mono at {SampleRate} Hz to be mixed here.", nameof(clip));
        }

        return Add(clip.Samples, at, gain);
    }

    public Mixdown Add(ReadOnlySpan<float> samples, double at = 0, float gain = 1f)
    {
        if (!double.IsFinite(at) || at < 0 || at > ToneRenderer.MaxSeconds)
        {
            throw new ArgumentOutOfRangeException(nameof(at), at, $"A sound starts between 0 and {ToneRenderer.MaxSeconds} s into a mix.");
        }

        var start = (int)Math.Round(at * SampleRate);
        var end = start + samples.Length;
        Grow(end);
        for (var i = 0; i < samples.Length; i++)
        {
            _buffer[start + i] += samples[i] * gain;
        }

        _frames = Math.Max(_frames, end);
        return this;
    }

    /// <summary>The mix as a clip, scaled so its peak is at most <paramref name="ceiling"/>.</summary>
    public AudioClip ToClip(string name, float ceiling = 0.95f)
    {
        var samples = _buffer.AsSpan(0, _frames).ToArray();
        Limit(samples, ceiling);
        return AudioClip.FromOwnedSamples(name, samples, SampleRate);
    }

    /// <summary>Scales samples down so their peak is at most <paramref name="ceiling"/>; quieter sounds stay as they are.</summary>
    internal static void Limit(Span<float> samples, float ceiling)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        if (peak <= ceiling || peak == 0f)
        {
            return;
        }

        var k = ceiling / peak;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
        }
    }

    private void Grow(int frames)
    {
        if (frames <= _buffer.Length)
        {
            return;
        }

        Array.Resize(ref _buffer, Math.Max(frames, _buffer.Length * 2));
    }
}
