using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Builders for the kinds of placed objects that carry behaviour (hazards, collectibles, birds, rescuable
/// aliens), kept per game (<see cref="GameContext.LevelObjectBuilders"/>). The code that gives those kinds their
/// behaviour registers here; a kind with no builder is left out of the level, and that is logged once per kind.
/// </summary>
public sealed class LevelObjectBuilders
{
    private readonly Dictionary<string, Action<GameObject, PlacedObjectDescription, LocationDescription>> _builders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The builders of the current game.</summary>
    public static LevelObjectBuilders Current => GameContext.Current.LevelObjectBuilders;

    public void Register(string kindName, Action<GameObject, PlacedObjectDescription, LocationDescription> build) => _builders[kindName] = build;

    public bool IsRegistered(string kindName) => _builders.ContainsKey(kindName);

    /// <summary>Builds the object into <paramref name="obj"/>; false when no builder knows its kind.</summary>
    internal bool TryBuild(GameObject obj, PlacedObjectDescription placed, LocationDescription location)
    {
        if (!_builders.TryGetValue(placed.Kind.Name, out var build))
        {
            if (_reported.Add(placed.Kind.Name))
            {
                Log.Info($"Level objects of kind '{placed.Kind.Name}' have no behaviour yet and are left out of the levels.");
            }

            return false;
        }

        build(obj, placed, location);
        return true;
    }
}
