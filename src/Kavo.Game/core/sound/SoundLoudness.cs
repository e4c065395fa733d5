using Kavo.Engine.Audio;

namespace Kavo.Core;

/// <summary>
/// Evens out the loudness of the game's sounds. An effect is measured by its loudest tenth of a second (it is
/// heard as a whole that short), a music loop over its whole length; both are scaled to their target unless
/// that would lift a peak past the ceiling, which leaves room for an effect over the music and several at once.
/// </summary>
public static class SoundLoudness
{
    /// <summary>Short-term level an effect is brought to, in dB of full scale.</summary>
    public const double EffectTargetDb = -15;

    /// <summary>Level of a music loop over its length, in dB of full scale, before the controller's music volume.</summary>
    public const double MusicTargetDb = -20;

    /// <summary>No sample of a finished sound goes past this (about -6 dB).</summary>
    public const float PeakCeiling = 0.5f;

    private const double WindowSeconds = 0.1;

    public static AudioClip Effect(AudioClip clip) => Scale(clip, EffectTargetDb, ShortTermDb(clip));

    public static AudioClip Music(AudioClip clip) => Scale(clip, MusicTargetDb, RmsDb(clip.Samples));

    /// <summary>
    /// Level of a streamed stereo loop over its length: the music target as the device plays a centred mono clip
    /// (each side at <see cref="PanLaw.Centre"/>), so the stereo music is as loud as the mono music was.
    /// </summary>
    public static double StreamedMusicTargetDb => MusicTargetDb + ToDb(PanLaw.Centre);

    /// <summary>The peak ceiling of a streamed stereo loop, on the same footing as <see cref="StreamedMusicTargetDb"/>.</summary>
    public static float StreamedMusicCeiling => PeakCeiling * PanLaw.Centre;

    /// <summary>
    /// The gain that brings a streamed loop of the measured <paramref name="peak"/> and <paramref name="rms"/> (both
    /// channels, linear) to <see cref="StreamedMusicTargetDb"/> without lifting its peak past <see cref="StreamedMusicCeiling"/>.
    /// </summary>
    public static float StreamedMusicGain(float peak, double rms)
    {
        if (!(peak > 0f) || !(rms > 0))
        {
            return 1f;
        }

        return (float)Math.Min(Math.Pow(10, (StreamedMusicTargetDb - (20 * Math.Log10(rms))) / 20), StreamedMusicCeiling / peak);
    }

    /// <summary>Level of the whole clip, in dB of full scale (-infinity for silence).</summary>
    public static double RmsDb(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += (double)s * s;
        }

        return samples.Length == 0 ? double.NegativeInfinity : 10 * Math.Log10(sum / samples.Length);
    }

    /// <summary>Level of the loudest window of a tenth of a second (the whole clip when it is shorter).</summary>
    public static double ShortTermDb(AudioClip clip)
    {
        var samples = clip.Samples;
        var window = Math.Max(1, (int)(WindowSeconds * clip.SampleRate * clip.Channels));
        if (samples.Length <= window)
        {
            return RmsDb(samples);
        }

        var sum = 0.0;
        for (var i = 0; i < window; i++)
        {
            sum += (double)samples[i] * samples[i];
        }

        var loudest = sum;
        for (var i = window; i < samples.Length; i++)
        {
            sum += ((double)samples[i] * samples[i]) - ((double)samples[i - window] * samples[i - window]);
            loudest = Math.Max(loudest, sum);
        }

        return 10 * Math.Log10(Math.Max(loudest, 1e-20) / window);
    }

    public static double ToDb(float amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;

    private static AudioClip Scale(AudioClip clip, double targetDb, double levelDb)
    {
        var peak = clip.Peak();
        if (peak == 0f || double.IsNegativeInfinity(levelDb))
        {
            return clip;
        }

        var gain = (float)Math.Min(Math.Pow(10, (targetDb - levelDb) / 20), PeakCeiling / peak);
        var samples = clip.Samples.ToArray();
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }

        return new AudioClip(clip.Name, samples, clip.SampleRate, clip.Channels);
    }
}
