namespace Kavo.Engine;

/// <summary>Whether particles move with the emitter (local) or stay where they were emitted (world).</summary>
public enum SimulationSpace
{
    Local,
    World,
}

/// <summary>A number picked uniformly between two bounds each time a particle is born.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(ref SeededRandom random) => Min == Max ? Min : Min + (Max - Min) * random.NextFloat();
}

/// <summary>A number of particles emitted at once, at a time after the start of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
