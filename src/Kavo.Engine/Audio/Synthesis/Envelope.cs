namespace Kavo.Engine.Audio;

/// <summary>
/// Attack-decay-sustain-release loudness over a note: rises linearly from 0 to 1 over <see cref="Attack"/>,
/// falls to <see cref="Sustain"/> over <see cref="Decay"/>, holds while the note is held (the gate), then
/// falls linearly to 0 over <see cref="Release"/>. Times in seconds; negative times count as 0.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, float Sustain, double Release)
{
    /// <summary>Full level while held, with just enough ramp at both ends to avoid clicks.</summary>
    public static Envelope Organ => new(0.003, 0, 1f, 0.01);

    /// <summary>Sharp start that dies away by itself, like a plucked string or a drum.</summary>
    public static Envelope Pluck => new(0.002, 0.2, 0f, 0.02);

    /// <summary>Seconds from the start of a note held for <paramref name="gate"/> seconds to silence.</summary>
    public double Length(double gate) => Math.Max(0, gate) + Math.Max(0, Release);

    /// <summary>Level (0..1) at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float Level(double t, double gate)
    {
        if (t < 0)
        {
            return 0f;
        }

        gate = Math.Max(0, gate);
        if (t < gate)
        {
            return Held(t);
        }

        var release = Math.Max(0, Release);
        var since = t - gate;
        if (since >= release)
        {
            return 0f;
        }

        return (float)(Held(gate) * (1 - since / release));
    }

    private float Held(double t)
    {
        var attack = Math.Max(0, Attack);
        var decay = Math.Max(0, Decay);
        var sustain = Math.Clamp(Sustain, 0f, 1f);
        if (t < attack)
        {
            return (float)(t / attack);
        }

        var intoDecay = t - attack;
        if (intoDecay < decay)
        {
            return (float)(1 - (1 - sustain) * (intoDecay / decay));
        }

        return sustain;
    }
}
