/*
 * Checks the sound synthesis from its parts up to finished clips: envelopes, oscillators, filters
 * and note names first, then rendered tones, mixdowns and presets. Expected values are worked out
 * by hand from times and rates, mostly at 8000 samples per second. The measuring helpers at the
 * end turn sample spans into a peak, a loudness or a count of sign changes, and StepSequenceTests
 * uses Rms too.
 */
using Kavo.Engine.Audio;

namespace Kavo.Engine.Tests.Audio;

public sealed class SynthTests
{
    private const int Rate = 8000;

    /// <summary>
    /// The gate is the time the note is held, here 1.0 s. Decay runs from 0.1 to 0.3 s, so 0.2 s is
    /// midway between 1 and 0.5; release runs from 1.0 to 1.2 s, so 1.1 s has half of the sustain
    /// level left. Length is gate plus release.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.05, 0.5f)] // halfway up the attack
    [InlineData(0.1, 1f)] // top of the attack
    [InlineData(0.2, 0.75f)] // halfway down the decay
    [InlineData(0.3, 0.5f)] // sustain reached
    [InlineData(0.9, 0.5f)] // still held
    [InlineData(1.1, 0.25f)] // halfway through the release
    [InlineData(1.3, 0f)] // silent after the release
    public void Envelope_passes_through_attack_decay_sustain_and_release(double t, float expected)
    {
        var env = new Envelope(Attack: 0.1, Decay: 0.2, Sustain: 0.5f, Release: 0.2);
        Assert.Equal(expected, env.Level(t, gate: 1.0), 4);
        Assert.Equal(1.2, env.Length(1.0), 9);
    }

    /// <summary>
    /// After 0.1 s of a 0.4 s attack the level is 0.25. The release starts there, not at the
    /// sustain level, and halfway through its 0.2 s it is at 0.125.
    /// </summary>
    [Fact]
    public void Envelope_released_during_the_attack_falls_from_where_it_had_risen()
    {
        var env = new Envelope(0.4, 0.1, 0.5f, 0.2);
        Assert.Equal(0.25f, env.Level(0.1, gate: 0.1), 4);
        Assert.Equal(0.125f, env.Level(0.2, gate: 0.1), 4);
    }

    /// <summary>
    /// Phase counts in cycles and only its fraction matters: 1.25 is read as 0.25, where the
    /// triangle is halfway up from -1 to 1.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 0.25, 1f)]
    [InlineData(Waveform.Sine, 0.75, -1f)]
    [InlineData(Waveform.Square, 0.2, 1f)]
    [InlineData(Waveform.Square, 0.7, -1f)]
    [InlineData(Waveform.Saw, 0.0, -1f)]
    [InlineData(Waveform.Saw, 0.75, 0.5f)]
    [InlineData(Waveform.Triangle, 0.0, -1f)]
    [InlineData(Waveform.Triangle, 0.5, 1f)]
    [InlineData(Waveform.Triangle, 1.25, 0f)]
    public void Oscillators_give_their_shape_at_known_phases(Waveform waveform, double phase, float expected)
        => Assert.Equal(expected, Oscillator.Sample(waveform, phase), 5);

    [Fact]
    public void Same_seed_renders_the_same_samples_and_another_seed_different_ones()
    {
        var tone = new Tone { Waveform = Waveform.Noise, Frequency = 4000, Duration = 0.1, LowPass = 2000, LowPassTo = 200, Seed = 42 };
        var a = Synth.RenderSamples(tone, Rate);
        var b = Synth.RenderSamples(tone, Rate);
        var c = Synth.RenderSamples(tone with { Seed = 43 }, Rate);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.Contains(a, s => s != 0f);
    }

    /// <summary>
    /// Gate and release of 0.25 s each make 0.5 s, or 4000 samples. Sample 3000 is halfway through
    /// the release, so the 0.5 volume has dropped to 0.25; the last ten samples are nearly silent.
    /// </summary>
    [Fact]
    public void Rendered_tone_lasts_its_gate_plus_release_and_follows_its_envelope()
    {
        var tone = new Tone { Waveform = Waveform.Square, Frequency = 100, Duration = 0.25, Envelope = new Envelope(0, 0, 1f, 0.25), Volume = 0.5f };
        var samples = Synth.RenderSamples(tone, Rate);

        Assert.Equal(4000, samples.Length);
        Assert.Equal(0.5f, MathF.Abs(samples[100]), 4);
        Assert.Equal(0.25f, MaxAbs(samples.AsSpan(2990, 20)), 2);
        Assert.True(MaxAbs(samples.AsSpan(3990)) < 0.01f);
    }

    [Fact]
    public void Pitch_slide_up_crosses_zero_more_often_at_the_end_than_at_the_start()
    {
        var tone = new Tone { Waveform = Waveform.Sine, Frequency = 200, SlideTo = 800, Duration = 1.0, Envelope = Envelope.Organ };
        var samples = Synth.RenderSamples(tone, Rate);
        var tenth = Rate / 10;

        var start = ZeroCrossings(samples.AsSpan(0, tenth));
        // The window ends where the 1.0 s gate ends, at sample 8000, so any release after it is
        // not counted.
        var end = ZeroCrossings(samples.AsSpan(Rate - tenth, tenth));
        Assert.InRange(start, 40, 60); // about 2 x 200 Hz x 0.1 s, rising
        Assert.InRange(end, 140, 165); // about 2 x 800 Hz x 0.1 s
    }

    /// <summary>
    /// A first-order filter at 100 Hz lets through roughly a twentieth of a 2000 Hz tone, well
    /// under the fifth allowed.
    /// </summary>
    [Fact]
    public void Low_pass_damps_a_high_tone_and_high_pass_removes_a_steady_offset()
    {
        var high = new Tone { Waveform = Waveform.Square, Frequency = 2000, Duration = 0.2, Volume = 1f };
        var open = Rms(Synth.RenderSamples(high, Rate));
        var damped = Rms(Synth.RenderSamples(high with { LowPass = 100 }, Rate));
        Assert.True(damped < open * 0.2f, $"low-passed {damped} vs open {open}");

        var lp = new OnePoleLowPass(1000, Rate);
        var hp = new OnePoleHighPass(50, Rate);
        float l = 0, h = 0;
        // Both filters carry state from sample to sample, so they are fed one second of a constant
        // input to settle: the low-pass reaches that constant, the high-pass falls to zero.
        for (var i = 0; i < Rate; i++)
        {
            l = lp.Process(1f);
            h = hp.Process(1f);
        }

        Assert.Equal(1f, l, 3);
        Assert.Equal(0f, h, 3);
    }

    /// <summary>
    /// Pitches count semitones from A4, each a factor of 2^(1/12). C4 lies nine below, so 440 *
    /// 2^(-9/12) = 261.6256.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A5", 880.0)]
    [InlineData("C4", 261.6256)]
    [InlineData("F#3", 184.9972)]
    [InlineData("Bb2", 116.5409)]
    public void Note_names_give_equal_tempered_pitches(string name, double hz)
        => Assert.Equal(hz, Note.Frequency(name), 3);

    /// <summary>
    /// The rows are an unknown letter, a missing octave without and with a sharp, and an octave
    /// that is not accepted.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("C12")]
    public void Bad_note_names_are_refused_with_an_explanation(string name)
    {
        var e = Assert.Throws<FormatException>(() => Note.Frequency(name));
        Assert.Contains(name, e.Message);
    }

    /// <summary>
    /// The two clicks at 0.5 s add up to twice the level of the first one. Scaling the whole mix
    /// keeps that ratio, so sample 10, on the flat top of the first click, is half the peak;
    /// clipping would have broken it. Sample 2000 lies in the gap between the clicks.
    /// </summary>
    [Fact]
    public void Mixdown_lays_sounds_at_their_times_and_keeps_the_peak_under_full_level()
    {
        var click = new Tone { Waveform = Waveform.Square, Frequency = 50, Duration = 0.05, Envelope = new Envelope(0, 0, 1f, 0), Volume = 1f };
        var clip = new Mixdown(Rate).Add(click).Add(click, at: 0.5).Add(click, at: 0.5).ToClip("clicks");

        Assert.Equal(0.55, clip.Duration, 3);
        Assert.Equal(0f, clip.Samples[Rate / 4]);
        Assert.True(clip.Peak() <= 0.95f + 1e-6f);
        Assert.Equal(clip.Peak() / 2, MathF.Abs(clip.Samples[10]), 4);
    }

    /// <summary>
    /// Functions rather than finished clips, so the test can build a preset twice and compare the
    /// results.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, double, double> Presets => new()
    {
        { "blip", () => Synth.Blip(), 0.05, 0.2 },
        { "thrust", () => Synth.Thrust(), 0.2, 0.5 },
        { "explosion", () => Synth.Explosion(), 0.8, 1.6 },
        { "coin", () => Synth.Coin(), 0.25, 0.6 },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Presets_are_audible_unclipped_short_and_repeatable(string name, Func<AudioClip> make, double minSeconds, double maxSeconds)
    {
        var clip = make();
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Duration, minSeconds, maxSeconds);
        Assert.InRange(clip.Peak(), 0.1f, 1f);
        Assert.Equal(clip.Samples.ToArray(), make().Samples.ToArray());
    }

    /// <summary>
    /// Assert.Throws wants the exact type, not a derived one: a bad tone gives ArgumentException
    /// itself, a bad sample rate ArgumentOutOfRangeException. LowPassTo is refused when no LowPass
    /// is given for the sweep to start from.
    /// </summary>
    [Fact]
    public void Tones_that_cannot_be_rendered_are_refused_with_a_reason()
    {
        Assert.Throws<ArgumentException>(() => Synth.RenderSamples(new Tone { Frequency = 0 }, Rate));
        Assert.Throws<ArgumentException>(() => Synth.RenderSamples(new Tone { Duration = 1e6 }, Rate));
        Assert.Throws<ArgumentException>(() => Synth.RenderSamples(new Tone { LowPassTo = 100 }, Rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.RenderSamples(new Tone(), 100));
    }

    internal static float MaxAbs(ReadOnlySpan<float> s)
    {
        var m = 0f;
        foreach (var v in s)
        {
            m = MathF.Max(m, MathF.Abs(v));
        }

        return m;
    }

    /// <summary>
    /// Root mean square: a square wave of ±0.5 gives 0.5. The sum is a double so that long spans
    /// keep their precision, and an empty span gives 0 instead of dividing by zero.
    /// </summary>
    internal static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s)
        {
            sum += v * v;
        }

        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Zero counts as positive, so -0.1, 0, 0.2 is one crossing, not two.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0) != (s[i] < 0))
            {
                n++;
            }
        }

        return n;
    }
}
