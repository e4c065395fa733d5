namespace Kavo.Engine.Audio;

/// <summary>
/// Makes clips from code, so no sound files need shipping. <see cref="Render(string, Tone, int)"/> turns one
/// <see cref="Tone"/> into a clip, <see cref="Mixdown"/> layers several, <see cref="StepSequence"/> renders music.
/// The presets below are ready-made effects and show how tones combine; everything is deterministic.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Renders one tone into a mono clip.</summary>
    public static AudioClip Render(string name, Tone tone, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(tone);
        return AudioClip.FromOwnedSamples(name, ToneRenderer.Render(tone, sampleRate), sampleRate);
    }

    /// <summary>Renders one tone into samples (mono).</summary>
    public static float[] RenderSamples(Tone tone, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(tone);
        return ToneRenderer.Render(tone, sampleRate);
    }

    /// <summary>
    /// A short interface beep (about 0.1 s): a thin square wave gliding up a fifth, softened by a low-pass.
    /// For button presses and window openings; <paramref name="pitch"/> moves the starting note.
    /// </summary>
    public static AudioClip Blip(double pitch = 880, string name = "blip") => Render(name, new Tone
    {
        Waveform = Waveform.Square,
        Duty = 0.25f,
        Frequency = pitch,
        SlideTo = pitch * 1.5,
        SlideTime = 0.04,
        Duration = 0.05,
        Envelope = new Envelope(0.002, 0.04, 0.4f, 0.05),
        Volume = 0.5f,
        LowPass = 6000,
    });

    /// <summary>
    /// An engine burst (about 0.35 s): low-passed hiss whose cutoff falls, over a low thump.
    /// For a thrust tap; <paramref name="seed"/> varies the hiss so repeated taps do not sound identical.
    /// </summary>
    public static AudioClip Thrust(uint seed = 7, string name = "thrust") => new Mixdown()
        .Add(new Tone
        {
            Waveform = Waveform.Noise,
            Frequency = 16000,
            Duration = 0.12,
            Envelope = new Envelope(0.01, 0.08, 0.5f, 0.2),
            Volume = 0.7f,
            LowPass = 2500,
            LowPassTo = 300,
            HighPass = 60,
            Seed = seed,
        })
        .Add(new Tone
        {
            Waveform = Waveform.Triangle,
            Frequency = 110,
            SlideTo = 55,
            Duration = 0.08,
            Envelope = new Envelope(0.005, 0.1, 0.3f, 0.12),
            Volume = 0.6f,
        })
        .ToClip(name);

    /// <summary>
    /// A blast (about 1.2 s): a crackle of noise closing from bright to dull, over a falling boom.
    /// For a crash or a destroyed object.
    /// </summary>
    public static AudioClip Explosion(uint seed = 3, string name = "explosion") => new Mixdown()
        .Add(new Tone
        {
            Waveform = Waveform.Noise,
            Frequency = 9000,
            Duration = 0.25,
            Envelope = new Envelope(0.002, 0.3, 0.35f, 0.9),
            Volume = 0.9f,
            LowPass = 4000,
            LowPassTo = 120,
            Seed = seed,
        })
        .Add(new Tone
        {
            Waveform = Waveform.Sine,
            Frequency = 130,
            SlideTo = 32,
            Duration = 0.2,
            Envelope = new Envelope(0.002, 0.25, 0.4f, 0.6),
            Volume = 0.9f,
        })
        .ToClip(name);

    /// <summary>
    /// A pick-up chime (about 0.4 s): two square notes a fourth apart, B5 then E6, the second left ringing.
    /// For a collected coin or bonus.
    /// </summary>
    public static AudioClip Coin(string name = "coin") => new Mixdown()
        .Add(new Tone
        {
            Waveform = Waveform.Square,
            Frequency = Note.Frequency("B5"),
            Duration = 0.07,
            Envelope = new Envelope(0.001, 0.02, 0.7f, 0.01),
            Volume = 0.45f,
            LowPass = 8000,
        })
        .Add(
            new Tone
            {
                Waveform = Waveform.Square,
                Frequency = Note.Frequency("E6"),
                Duration = 0.06,
                Envelope = new Envelope(0.001, 0.05, 0.6f, 0.25),
                Volume = 0.45f,
                LowPass = 8000,
            },
            at: 0.07)
        .ToClip(name);
}
