using Kavo.Engine.Audio;

namespace Kavo.Engine.Tests.Audio;

/// <summary>The streamed music against the whole rendered loop, read in odd pieces across buffer ends and loop points.</summary>
public sealed class SequenceStreamTests
{
    // Short and quiet enough that the render needs no limiting; the long pad's release wraps round the seam,
    // and the hats' notes start inside the pieces read.
    private static StepSequence Sequence() => new StepSequence(tempo: 150, steps: 16, sampleRate: 22050)
        .AddTrack(new Tone { Waveform = Waveform.Triangle, Envelope = new Envelope(0.05, 0.1, 0.7f, 0.6), Volume = 0.2f, LowPass = 1200 }, "C4 - - - - - - - - - - - - - E4 -")
        .AddTrack(new Tone { Waveform = Waveform.Noise, Frequency = 9000, Duration = 0.01, Envelope = Envelope.Pluck, Volume = 0.2f, HighPass = 4000, Seed = 7 }, "x . x x")
        .AddTrack(new Tone { Waveform = Waveform.Sine, Frequency = 110, SlideTo = 50, Duration = 0.01, Envelope = Envelope.Pluck, Volume = 0.3f }, "x . . . . . . .");

    [Theory]
    [InlineData(37)] // pieces that never line up with the loop's end
    [InlineData(2205)] // the device's 50 ms buffers at 44.1 kHz
    [InlineData(100_000)] // longer than the loop: one read crosses the seam
    public void A_centred_stream_is_the_rendered_loop_on_both_sides_time_after_time(int pieceFrames)
    {
        var sequence = Sequence();
        var loop = sequence.Render("loop").Samples.ToArray();
        var streamed = ReadFrames(sequence.OpenStream(), (2 * loop.Length) + 123, pieceFrames);

        for (var i = 0; i < streamed.Length / 2; i++)
        {
            var expected = loop[i % loop.Length] * PanLaw.Centre;
            Assert.True(MathF.Abs(streamed[2 * i] - expected) < 1e-5f && MathF.Abs(streamed[(2 * i) + 1] - expected) < 1e-5f,
                $"frame {i} (loop frame {i % loop.Length}): {streamed[2 * i]} / {streamed[(2 * i) + 1]}, rendered {expected}");
        }
    }

    [Fact]
    public void A_stream_started_inside_the_loop_or_not_looping_matches_the_loop_there_and_ends_at_its_end()
    {
        var sequence = Sequence();
        var loop = sequence.Render("loop").Samples.ToArray();
        var from = (loop.Length / 3) + 11;
        using var stream = new SequenceStream(sequence, 1f, from);
        var buffer = new float[(loop.Length + 500) * 2];

        var read = stream.Read(buffer, loop: false);

        Assert.Equal((loop.Length - from) * 2, read);
        for (var i = 0; i < read / 2; i++)
        {
            Assert.Equal(loop[from + i] * PanLaw.Centre, buffer[2 * i], 4);
        }

        Assert.Equal(0, stream.Read(buffer, loop: false));
    }

    [Fact]
    public void Panned_tracks_and_their_echoes_make_two_different_sides_and_the_measure_agrees_with_the_stream()
    {
        var sequence = Sequence().Pan(-0.7f);
        sequence.AddTrack(new Tone { Waveform = Waveform.Sine, Duration = 0.05, Envelope = Envelope.Pluck, Volume = 0.3f }, "G5 . . . . . . .", 1f, new Echo(2, 0.5f)).Pan(0.6f);
        var frames = ReadFrames(sequence.OpenStream(), sequence.FrameCount, 512);

        // The kick is hard on the left: the left side carries more of it than the right.
        double left = 0, right = 0, sum = 0;
        var peak = 0f;
        for (var i = 0; i < frames.Length; i += 2)
        {
            left += frames[i] * frames[i];
            right += frames[i + 1] * frames[i + 1];
            sum += (frames[i] * frames[i]) + (frames[i + 1] * frames[i + 1]);
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(frames[i]), MathF.Abs(frames[i + 1])));
        }

        Assert.NotEqual(left, right, 3);
        var (measuredPeak, rms) = sequence.MeasureStream(threads: 3);
        Assert.Equal(peak, measuredPeak, 5);
        Assert.Equal(Math.Sqrt(sum / frames.Length), rms, 5);
    }

    private static float[] ReadFrames(IAudioStream stream, int frames, int pieceFrames)
    {
        using (stream)
        {
            var output = new float[frames * 2];
            var piece = new float[pieceFrames * 2];
            var at = 0;
            while (at < output.Length)
            {
                var n = stream.Read(piece.AsSpan(0, Math.Min(piece.Length, output.Length - at)), loop: true);
                Assert.True(n > 0, "a looping stream ran dry");
                piece.AsSpan(0, n).CopyTo(output.AsSpan(at));
                at += n;
            }

            return output;
        }
    }
}
