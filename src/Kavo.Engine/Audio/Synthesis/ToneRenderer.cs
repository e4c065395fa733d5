/*
 * Renders a whole tone into one mono buffer, and holds the checks and the glide curve that
 * ToneVoice relies on. Render builds a voice, whose constructor runs Validate before the buffer is
 * sized, then fills the buffer in one call. For a pitch slide or low-pass sweep the voice calls
 * back into Glide for each sample, which needs the positive endpoints Validate insists on.
 */
namespace Kavo.Engine.Audio;

/// <summary>Turns a <see cref="Tone"/> into mono samples.</summary>
internal static class ToneRenderer
{
    // Past this a sound is surely a mistake, and the memory it would take is not worth the risk.
    public const double MaxSeconds = 600;

    public static float[] Render(Tone tone, int sampleRate)
    {
        var voice = new ToneVoice(tone, sampleRate);
        var output = new float[voice.FrameCount];
        voice.Render(output);
        return output;
    }

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/>; <paramref name="u"/> 0..1 (held at 1 past the end).</summary>
    internal static double Glide(double from, double to, double u)
    {
        if (u >= 1)
        {
            return to;
        }

        // Equal steps of u multiply by equal ratios: 440 to 880 at u = 0.5 gives 440 × 2^0.5,
        // about 622.
        return from * Math.Pow(to / from, Math.Max(0, u));
    }

    internal static void Validate(Tone tone, int sampleRate)
    {
        AudioClip.CheckSampleRate(sampleRate);

        // The negated comparison also rejects NaN, which a plain "<= 0" test would let through.
        if (!(tone.Frequency > 0) || !double.IsFinite(tone.Frequency))
        {
            throw new ArgumentException($"A tone's frequency must be a positive number of Hz, not {tone.Frequency}.", nameof(tone));
        }

        if (tone.SlideTo is { } to && (!(to > 0) || !double.IsFinite(to)))
        {
            throw new ArgumentException($"A tone's slide must end at a positive number of Hz, not {to}.", nameof(tone));
        }

        if (!double.IsFinite(tone.Length) || tone.Length > MaxSeconds)
        {
            throw new ArgumentException($"A tone must last at most {MaxSeconds} s; this one lasts {tone.Length} s.", nameof(tone));
        }

        if (tone.LowPass is { } lp && !(lp > 0))
        {
            throw new ArgumentException($"A tone's low-pass cutoff must be a positive number of Hz, not {lp}.", nameof(tone));
        }

        // At depth 12 the pitch swings between half and double.
        if (!double.IsFinite(tone.VibratoRate) || tone.VibratoRate < 0 || !double.IsFinite(tone.VibratoDepth) || Math.Abs(tone.VibratoDepth) > 12)
        {
            throw new ArgumentException($"A tone's vibrato needs a rate of 0 Hz or more and a depth within 12 semitones, not {tone.VibratoRate} Hz and {tone.VibratoDepth}.", nameof(tone));
        }

        if (!float.IsFinite(tone.Volume))
        {
            throw new ArgumentException("A tone's volume must be a number.", nameof(tone));
        }

        // ToneVoice sweeps only inside its LowPass branch, starting from that cutoff.
        if (tone.LowPassTo is { } sweep && (!(sweep > 0) || tone.LowPass is null))
        {
            throw new ArgumentException("A low-pass sweep needs a positive starting cutoff (LowPass) and a positive end cutoff.", nameof(tone));
        }
    }
}
