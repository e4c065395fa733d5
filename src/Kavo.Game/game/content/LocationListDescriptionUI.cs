using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The locations in game order, as the menus show them; the order is also the order in which locations open.</summary>
public sealed class LocationListDescriptionUI
{
    private readonly List<LocationDescriptionUI> locationListUI;

    public LocationListDescriptionUI(IEnumerable<LocationDescriptionUI> locations)
    {
        locationListUI = locations.ToList();
    }

    public IReadOnlyList<LocationDescriptionUI> LocationListUI => locationListUI;

    /// <summary>The icon sprite id of the first entry for the location, or null (logged) when there is none.</summary>
    public string? GetLocationIcon(LocationId locationId)
    {
        var entry = Find(locationId);
        if (entry is null)
        {
            Log.Error("LocationListDescriptionUI error Location sprite not found " + locationId);
            return null;
        }

        return entry.icon;
    }

    /// <summary>The number of stages shown for the location, or 0 (logged) when there is no entry.</summary>
    public int GetLocationLevelPackQty(LocationId locationId)
    {
        var entry = Find(locationId);
        if (entry is null)
        {
            Log.Error("LocationListDescriptionUI error Location levelPackQty not found " + locationId);
            return 0;
        }

        return entry.levelPackQty;
    }

    private LocationDescriptionUI? Find(LocationId locationId)
    {
        foreach (var entry in locationListUI)
        {
            if (entry.locationId == locationId)
            {
                return entry;
            }
        }

        return null;
    }
}
