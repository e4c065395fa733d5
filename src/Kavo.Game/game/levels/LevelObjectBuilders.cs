using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Builders for the kinds of placed objects that carry behaviour (hazards, collectibles, birds, rescuable
/// aliens). The Parts that give those kinds their behaviour register here; a kind with no builder is left
/// out of the level, and that is logged once per kind.
/// </summary>
public static class LevelObjectBuilders
{
    private static readonly Dictionary<string, Action<GameObject, PlacedObjectDescription, LocationDescription>> Builders = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    public static void Register(string kindName, Action<GameObject, PlacedObjectDescription, LocationDescription> build) => Builders[kindName] = build;

    public static bool IsRegistered(string kindName) => Builders.ContainsKey(kindName);

    /// <summary>Builds the object into <paramref name="obj"/>; false when no builder knows its kind.</summary>
    internal static bool TryBuild(GameObject obj, PlacedObjectDescription placed, LocationDescription location)
    {
        if (!Builders.TryGetValue(placed.Kind.Name, out var build))
        {
            if (Reported.Add(placed.Kind.Name))
            {
                Log.Info($"Level objects of kind '{placed.Kind.Name}' have no behaviour yet and are left out of the levels.");
            }

            return false;
        }

        build(obj, placed, location);
        return true;
    }
}
