namespace Kavo.Engine.Audio;

/// <summary>One-pole low-pass filter: a gentle 6 dB per octave roll-off above the cutoff.</summary>
public struct OnePoleLowPass
{
    private float _coefficient;
    private float _state;

    public OnePoleLowPass(double cutoffHz, int sampleRate)
    {
        _state = 0f;
        _coefficient = 0f;
        SetCutoff(cutoffHz, sampleRate);
    }

    public void SetCutoff(double cutoffHz, int sampleRate) => _coefficient = Coefficient(cutoffHz, sampleRate);

    public float Process(float input)
    {
        _state += _coefficient * (input - _state);
        return _state;
    }

    /// <summary>Share of the distance to the input covered per sample; 1 passes everything, 0 nothing.</summary>
    internal static float Coefficient(double cutoffHz, int sampleRate)
    {
        if (!(cutoffHz > 0))
        {
            return 0f;
        }

        return (float)(1 - Math.Exp(-2 * Math.PI * Math.Min(cutoffHz, sampleRate / 2.0) / sampleRate));
    }
}

/// <summary>One-pole high-pass filter: takes away rumble and DC below the cutoff.</summary>
public struct OnePoleHighPass
{
    private OnePoleLowPass _low;

    public OnePoleHighPass(double cutoffHz, int sampleRate)
    {
        _low = new OnePoleLowPass(cutoffHz, sampleRate);
    }

    public void SetCutoff(double cutoffHz, int sampleRate) => _low.SetCutoff(cutoffHz, sampleRate);

    // What the low-pass lets through is what the high-pass removes.
    public float Process(float input) => input - _low.Process(input);
}
