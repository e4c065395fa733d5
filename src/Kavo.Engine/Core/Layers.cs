namespace Kavo.Engine;

/// <summary>Named layers (at most 32). Layer 0 is "Default".</summary>
public static class Layers
{
    public const int Max = 32;
    public const int Default = 0;

    private static readonly string?[] Names = new string?[Max];

    static Layers()
    {
        Names[0] = "Default";
    }

    /// <summary>The index of a named layer, defining it on first use.</summary>
    public static int Define(string name)
    {
        lock (Names)
        {
            var existing = Array.IndexOf(Names, name);
            if (existing >= 0)
            {
                return existing;
            }

            var free = Array.IndexOf(Names, null);
            if (free < 0)
            {
                throw new InvalidOperationException($"No free layer for '{name}': all {Max} are named.");
            }

            Names[free] = name;
            return free;
        }
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Names)
        {
            return Array.IndexOf(Names, name);
        }
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Max ? Names[layer] ?? string.Empty : string.Empty;
}
