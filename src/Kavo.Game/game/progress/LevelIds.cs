using System.Globalization;

namespace Kavo.Game;

/// <summary>The level id text used by analytics: location name, pack id and level index joined by "_".</summary>
public static class LevelIds
{
    public const string Unknown = "Unknown";

    public static string Format(LocationId locationId, int packId, int levelIndex)
        => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", locationId, packId, levelIndex);
}
