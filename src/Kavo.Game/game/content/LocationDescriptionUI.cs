namespace Kavo.Game;

/// <summary>How one location is presented in the menus.</summary>
public sealed class LocationDescriptionUI
{
    public LocationId locationId { get; init; } = LocationId.None;

    /// <summary>Sprite id of the location's menu icon; null when none.</summary>
    public string? icon { get; init; }

    /// <summary>Number of stages (packs) shown for the location.</summary>
    public int levelPackQty { get; init; } = 9;

    /// <summary>Total number of levels: the 100 % mark of the location's progress display.</summary>
    public int levelQty { get; init; } = 99;
}
