/*
 * Checks that text patterns become loops of an exact length with notes in the right places. A
 * StepSequence fixes the tempo and step grid, AddTrack parses a pattern for one tone, and Render
 * mixes the tracks into a clip. Tests then measure the loudness of sample windows that match
 * single steps, where a rest must be exactly zero.
 */
using Kavo.Engine.Audio;

namespace Kavo.Engine.Tests.Audio;

public sealed class StepSequenceTests
{
    private const int Rate = 8000;

    /// <summary>
    /// With no attack, decay or release, a note has constant level for its whole gate and leaves
    /// nothing behind, so the step after it can be truly silent.
    /// </summary>
    private static readonly Tone Beep = new()
    {
        Waveform = Waveform.Square,
        Frequency = 440,
        Envelope = new Envelope(0, 0, 1f, 0),
        Volume = 0.5f,
    };

    /// <summary>
    /// Frames are steps * 60 / tempo / stepsPerBeat * sampleRate: in the last row 7 * 0.6 / 2 = 2.1
    /// s, or 16800 frames at 8000. The 3 s release runs past the end of the loop and must not
    /// lengthen it.
    /// </summary>
    [Theory]
    [InlineData(120.0, 16, 4, 44100, 88200)] // 16 sixteenths at 120 bpm: 2 s
    [InlineData(90.0, 12, 3, 44100, 117600)] // 4 beats of triplets at 90 bpm: 2.667 s
    [InlineData(150.0, 32, 4, 22050, 70560)] // 8 beats at 150 bpm: 3.2 s
    [InlineData(100.0, 7, 2, 8000, 16800)]
    public void Rendered_loop_is_exactly_the_sequence_length(double tempo, int steps, int stepsPerBeat, int sampleRate, int frames)
    {
        var seq = new StepSequence(tempo, steps, stepsPerBeat, sampleRate)
            .AddTrack(Beep with { Envelope = new Envelope(0.01, 0.1, 0.5f, 3.0) }, "C4 - . E4");
        var clip = seq.Render("loop");

        Assert.Equal(frames, seq.FrameCount);
        Assert.Equal(frames, clip.FrameCount);
        Assert.Equal(steps * 60.0 / tempo / stepsPerBeat, clip.Duration, 4);
    }

    [Fact]
    public void Notes_sound_on_their_steps_rests_stay_silent_and_holds_extend_the_note()
    {
        // 120 bpm, 2 steps per beat: 0.25 s (2000 samples) per step.
        var clip = new StepSequence(120, 4, 2, Rate).AddTrack(Beep, "A4 - . A4").Render("song");
        var step = Rate / 4;

        Assert.True(Rms(clip, 0, step) > 0.1f);
        Assert.True(Rms(clip, step, step) > 0.1f); // held
        // The window leaves out 10 samples at either end, so rounding at a step edge cannot bring
        // a neighbouring note into the rest.
        Assert.Equal(0f, Rms(clip, 2 * step + 10, step - 20)); // rest
        Assert.True(Rms(clip, 3 * step, step) > 0.1f);
    }

    [Fact]
    public void Short_pattern_repeats_through_the_sequence()
    {
        var clip = new StepSequence(120, 8, 2, Rate).AddTrack(Beep, "x .").Render("beat");
        var step = Rate / 4;
        for (var i = 0; i < 8; i++)
        {
            var level = Rms(clip, i * step + 10, step - 20);
            Assert.True(i % 2 == 0 ? level > 0.1f : level == 0f, $"step {i}: {level}");
        }
    }

    /// <summary>
    /// The note fills the last step, samples 6000 to 7999. Its 0.2 s release is 1600 samples long
    /// and lands on the start of the loop, so the first 800 samples sound and the second step, from
    /// 2000, is silent again.
    /// </summary>
    [Fact]
    public void Release_running_past_the_end_wraps_to_the_start_so_the_loop_is_seamless()
    {
        var tail = Beep with { Envelope = new Envelope(0, 0, 1f, 0.2) };
        var clip = new StepSequence(120, 4, 2, Rate).AddTrack(tail, ". . . A4").Render("wrap");

        Assert.True(Rms(clip, 0, Rate / 10) > 0.05f);
        Assert.Equal(0f, Rms(clip, Rate / 4, Rate / 4));
    }

    /// <summary>
    /// An x names no pitch, so the tone's own Frequency and SlideTo apply. Two separate renders
    /// must agree sample for sample.
    /// </summary>
    [Fact]
    public void Drum_hits_use_the_instrument_pitch_and_slide()
    {
        var kick = new Tone { Waveform = Waveform.Sine, Frequency = 150, SlideTo = 40, Envelope = Envelope.Pluck };
        var a = new StepSequence(120, 4, 2, Rate).AddTrack(kick, "x").Render("kick");
        var b = new StepSequence(120, 4, 2, Rate).AddTrack(kick, "x").Render("kick");
        Assert.Equal(a.Samples.ToArray(), b.Samples.ToArray());
        Assert.True(a.Peak() > 0.1f);
    }

    /// <summary>
    /// Three identical square waves at full volume add up to about 3, which the render has to bring
    /// down to the ceiling of 0.9.
    /// </summary>
    [Fact]
    public void Tracks_mix_and_the_sum_is_kept_below_full_level()
    {
        var loud = Beep with { Volume = 1f };
        var clip = new StepSequence(120, 4, 2, Rate)
            .AddTrack(loud, "A4 A4 A4 A4")
            .AddTrack(loud, "A4 A4 A4 A4")
            .AddTrack(loud, "A4 A4 A4 A4")
            .Render("loud", ceiling: 0.9f);
        Assert.Equal(0.9f, clip.Peak(), 4);
    }

    /// <summary>
    /// The valid first track makes the bad one number 2, and steps also count from one, so the 7 is
    /// step 3. AddTrack itself throws, before anything is rendered.
    /// </summary>
    [Theory]
    [InlineData("C4 Q4 .", "'Q4'")]
    [InlineData("C4 - 7", "step 3")]
    public void Unreadable_pattern_names_the_track_and_step(string pattern, string expected)
    {
        var seq = new StepSequence(120, 4, 2, Rate).AddTrack(Beep, "x");
        var e = Assert.Throws<FormatException>(() => seq.AddTrack(Beep, pattern));
        Assert.Contains("Track 2", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// NaN needs a row of its own because it compares false with any bound, so a plain check for
    /// tempo &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.0, 16, 4)]
    [InlineData(double.NaN, 16, 4)]
    [InlineData(120.0, 0, 4)]
    [InlineData(120.0, 16, 0)]
    [InlineData(1.0, 4096, 1)] // 68 minutes
    public void Impossible_sequences_are_refused(double tempo, int steps, int stepsPerBeat)
        => Assert.Throws<ArgumentOutOfRangeException>(() => new StepSequence(tempo, steps, stepsPerBeat));

    private static float Rms(AudioClip clip, int start, int count) => SynthTests.Rms(clip.Samples.Slice(start, count));
}
