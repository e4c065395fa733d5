namespace Kavo.Engine;

/// <summary>
/// The engine's random numbers, all from one seed (<see cref="EngineOptions.RandomSeed"/>), so two runs with one
/// seed play and draw the same. Users that draw many numbers (particle effects) take a stream of their own through
/// <see cref="StreamSeed"/>, keyed by a stable name, so adding one user shifts no other user's numbers.
/// </summary>
public sealed class RandomSource
{
    private readonly Dictionary<string, int> _streamsByKey = new(StringComparer.Ordinal);
    private SeededRandom _sequence;

    public RandomSource(int seed)
    {
        Seed = seed;
        _sequence = new SeededRandom(seed);
    }

    public int Seed { get; }

    public uint NextUInt() => _sequence.NextUInt();

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => _sequence.NextFloat();

    public float Range(float min, float max) => _sequence.Range(min, max);

    /// <summary>
    /// The seed of the next stream named <paramref name="key"/>: the n-th stream asked for under one key gets the
    /// same seed in every run with this engine's seed, however many streams other keys took before it.
    /// </summary>
    public int StreamSeed(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _streamsByKey.TryGetValue(key, out var index);
        _streamsByKey[key] = index + 1;

        // FNV-1a over the key (string.GetHashCode differs between processes), then mixed with the seed and the
        // index so neighbouring keys and indices give unrelated streams.
        var hash = 2166136261u;
        foreach (var c in key)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return (int)Mix(Mix(hash ^ (uint)Seed) ^ (uint)index);
    }

    // The finaliser of a well-known 32-bit hash: every input bit reaches every output bit.
    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x85EBCA6Bu;
        x ^= x >> 13;
        x *= 0xC2B2AE35u;
        x ^= x >> 16;
        return x;
    }
}
