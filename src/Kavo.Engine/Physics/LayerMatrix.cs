namespace Kavo.Engine;

/// <summary>
/// Which layers touch which. Solid contacts and trigger overlaps have separate tables, both all-true at first,
/// so a layer can pass through the ship's hull yet still be seen by the ship's trigger areas.
/// </summary>
public sealed class LayerMatrix
{
    private readonly uint[] _solid = new uint[Layers.Max];
    private readonly uint[] _trigger = new uint[Layers.Max];

    public LayerMatrix()
    {
        Array.Fill(_solid, uint.MaxValue);
        Array.Fill(_trigger, uint.MaxValue);
    }

    /// <summary>Raised on every change, so the world knows to filter existing contacts again.</summary>
    internal int Version { get; private set; }

    public bool Collides(int a, int b) => (_solid[Check(a)] & (1u << Check(b))) != 0;

    public bool Triggers(int a, int b) => (_trigger[Check(a)] & (1u << Check(b))) != 0;

    public void SetCollision(int a, int b, bool collide) => Set(_solid, a, b, collide);

    public void SetTrigger(int a, int b, bool overlap) => Set(_trigger, a, b, overlap);

    /// <summary>Named form; an unknown layer name is defined on first use, like everywhere else.</summary>
    public void SetCollision(string a, string b, bool collide) => SetCollision(Layers.Define(a), Layers.Define(b), collide);

    public void SetTrigger(string a, string b, bool overlap) => SetTrigger(Layers.Define(a), Layers.Define(b), overlap);

    internal bool Allows(int a, int b, bool trigger) => trigger ? Triggers(a, b) : Collides(a, b);

    private void Set(uint[] table, int a, int b, bool on)
    {
        Check(a);
        Check(b);
        if (on)
        {
            table[a] |= 1u << b;
            table[b] |= 1u << a;
        }
        else
        {
            table[a] &= ~(1u << b);
            table[b] &= ~(1u << a);
        }

        Version++;
    }

    private static int Check(int layer) => layer is >= 0 and < Layers.Max
        ? layer
        : throw new ArgumentOutOfRangeException(nameof(layer), layer, $"A layer is 0 to {Layers.Max - 1}.");
}
