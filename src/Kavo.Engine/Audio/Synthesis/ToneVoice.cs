namespace Kavo.Engine.Audio;

/// <summary>
/// One tone rendered a piece at a time: it keeps its oscillator phase, noise and filter state between calls, so
/// pieces laid end to end are the same samples as rendering the tone whole. The streamed music plays its notes
/// through these, so no note ever needs a buffer of its full length.
/// </summary>
internal sealed class ToneVoice
{
    private readonly Tone _tone;
    private readonly int _sampleRate;
    private readonly double _slideTime;
    private readonly bool _vibrato;
    private NoiseGenerator _noise;
    private float _noiseLevel;
    private OnePoleLowPass _low;
    private OnePoleHighPass _high;
    private double _phase;
    private int _position;

    public ToneVoice(Tone tone, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(tone);
        ToneRenderer.Validate(tone, sampleRate);
        _tone = tone;
        _sampleRate = sampleRate;
        var length = tone.Length;
        FrameCount = (int)Math.Ceiling(length * sampleRate);
        _noise = new NoiseGenerator(tone.Seed);
        _noiseLevel = _noise.Next();
        _low = new OnePoleLowPass(tone.LowPass ?? 0, sampleRate);
        _high = new OnePoleHighPass(tone.HighPass ?? 0, sampleRate);
        _slideTime = tone.SlideTime is { } st && st > 0 ? st : length;
        _vibrato = tone.VibratoRate > 0 && tone.VibratoDepth != 0;
    }

    /// <summary>Samples of the whole tone, release included.</summary>
    public int FrameCount { get; }

    /// <summary>Samples rendered so far.</summary>
    public int Position => _position;

    public bool IsFinished => _position >= FrameCount;

    /// <summary>Writes the next samples into <paramref name="output"/> (fewer at the tone's end); returns how many.</summary>
    public int Render(Span<float> output)
    {
        var tone = _tone;
        var count = Math.Min(output.Length, FrameCount - _position);
        var length = tone.Length;
        var slideEnd = tone.SlideTo;
        var sweepTo = tone.LowPassTo;
        for (var k = 0; k < count; k++)
        {
            var i = _position + k;
            var t = (double)i / _sampleRate;
            var frequency = slideEnd is { } end ? ToneRenderer.Glide(tone.Frequency, end, t / _slideTime) : tone.Frequency;
            if (_vibrato && t > tone.VibratoDelay)
            {
                frequency *= Math.Pow(2, tone.VibratoDepth / 12 * Math.Sin(2 * Math.PI * tone.VibratoRate * (t - tone.VibratoDelay)));
            }

            var s = tone.Waveform == Waveform.Noise ? _noiseLevel : Oscillator.Sample(tone.Waveform, _phase, tone.Duty);
            _phase += frequency / _sampleRate;
            if (_phase >= 1)
            {
                _phase -= Math.Floor(_phase);
                if (tone.Waveform == Waveform.Noise)
                {
                    _noiseLevel = _noise.Next();
                }
            }

            if (tone.LowPass is { } cutoff)
            {
                if (sweepTo is { } to)
                {
                    _low.SetCutoff(ToneRenderer.Glide(cutoff, to, t / length), _sampleRate);
                }

                s = _low.Process(s);
            }

            if (tone.HighPass is not null)
            {
                s = _high.Process(s);
            }

            output[k] = s * tone.Envelope.Level(t, tone.Duration) * tone.Volume;
        }

        _position += count;
        return count;
    }

    /// <summary>Renders and drops <paramref name="frames"/> samples: starting a note part of the way through keeps its state right.</summary>
    public void Skip(int frames, Span<float> scratch)
    {
        while (frames > 0 && !IsFinished)
        {
            var n = Render(scratch[..Math.Min(frames, scratch.Length)]);
            frames -= n;
        }
    }
}
