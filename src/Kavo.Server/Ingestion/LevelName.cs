/*
 * Splits a level name from its right end, so the location may itself contain underscores.
 */
using System.Globalization;

namespace Kavo.Server.Ingestion;

/// <summary>The game's level names, "{Location}_{pack}_{level}" (e.g. GrandCanyon_2_0), or "Unknown".</summary>
public static class LevelName
{
    public static bool TryParse(string name, out string location, out int pack, out int level)
    {
        location = string.Empty;
        pack = level = 0;
        // For GrandCanyon_2_0, last is 13 and middle is 11, giving pack 2 and level 0.
        // NumberStyles.None refuses signs and spaces.
        var last = name.LastIndexOf('_');
        var middle = last > 0 ? name.LastIndexOf('_', last - 1) : -1;
        if (middle <= 0
            || !int.TryParse(name.AsSpan(middle + 1, last - middle - 1), NumberStyles.None, CultureInfo.InvariantCulture, out pack)
            || !int.TryParse(name.AsSpan(last + 1), NumberStyles.None, CultureInfo.InvariantCulture, out level))
        {
            return false;
        }

        location = name[..middle];
        return true;
    }
}
