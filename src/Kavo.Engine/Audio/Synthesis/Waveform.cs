namespace Kavo.Engine.Audio;

/// <summary>The shape an oscillator repeats.</summary>
public enum Waveform
{
    Sine,

    /// <summary>High for <see cref="Tone.Duty"/> of each cycle, low for the rest.</summary>
    Square,

    /// <summary>Rises from -1 to 1 over each cycle.</summary>
    Saw,

    Triangle,

    /// <summary>A new seeded random level every cycle: a high frequency gives hiss, a low one a crackle.</summary>
    Noise,
}
