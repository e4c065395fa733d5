namespace Kavo.Engine;

/// <summary>A small allocation-free random sequence (xorshift), repeatable from its seed.</summary>
public struct SeededRandom
{
    private uint _state;

    public SeededRandom(int seed)
    {
        // Zero is a fixed point of xorshift, so it is replaced by a constant.
        _state = seed == 0 ? 0x9E3779B9u : (uint)seed;
    }

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * NextFloat();
}
