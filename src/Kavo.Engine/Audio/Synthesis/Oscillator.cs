namespace Kavo.Engine.Audio;

/// <summary>Periodic waveforms as functions of the phase (0..1 is one cycle).</summary>
public static class Oscillator
{
    /// <summary>The level (-1..1) of a periodic waveform at <paramref name="phase"/>; noise is not periodic and gives 0.</summary>
    public static float Sample(Waveform waveform, double phase, float duty = 0.5f)
    {
        var p = phase - Math.Floor(phase);
        return waveform switch
        {
            Waveform.Sine => (float)Math.Sin(2 * Math.PI * p),
            Waveform.Square => p < duty ? 1f : -1f,
            Waveform.Saw => (float)(2 * p - 1),
            Waveform.Triangle => (float)(1 - 4 * Math.Abs(p - 0.5)),
            _ => 0f,
        };
    }
}
