/*
 * Checks how a location list answers lookups by location id, both for listed locations and for
 * missing ones. The lookup tests query one four-entry list, while a log capture collects the
 * errors that failed lookups write. xUnit builds a new instance for each test, so list and capture
 * are not shared between tests, and Dispose ends the capture.
 */
using Kavo.Engine;
namespace Kavo.Game.Tests.Content;

public sealed class LocationListDescriptionUITests : IDisposable
{
    private readonly LogCapture _log = new();

    /// <summary>
    /// Desert stands twice so that a lookup shows which entry wins: icon_desert with 1 pack, not
    /// second with 7.
    /// </summary>
    private readonly LocationListDescriptionUI _list = new(
    [
        new LocationDescriptionUI { locationId = LocationId.GrandCanyon, icon = "icon_canyon", levelPackQty = 3, levelQty = 15 },
        new LocationDescriptionUI { locationId = LocationId.None, icon = "unused" },
        new LocationDescriptionUI { locationId = LocationId.Desert, icon = "icon_desert", levelPackQty = 1, levelQty = 3 },
        new LocationDescriptionUI { locationId = LocationId.Desert, icon = "second", levelPackQty = 7 },
    ]);

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Lookups_take_the_first_entry_of_the_location()
    {
        Assert.Equal("icon_desert", _list.GetLocationIcon(LocationId.Desert));
        Assert.Equal(1, _list.GetLocationLevelPackQty(LocationId.Desert));
        Assert.Equal(3, _list.GetLocationLevelPackQty(LocationId.GrandCanyon));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_location_without_an_entry_logs_and_gives_no_icon()
    {
        Assert.Null(_list.GetLocationIcon(LocationId.PolarNight));
        // Compares the whole error list, so one failed lookup must log exactly one message.
        Assert.Equal(["LocationListDescriptionUI error Location sprite not found PolarNight"], _log.Errors);
    }

    [Fact]
    public void A_location_without_an_entry_logs_and_has_0_packs()
    {
        Assert.Equal(0, _list.GetLocationLevelPackQty(LocationId.TropicalForest));
        Assert.Equal(["LocationListDescriptionUI error Location levelPackQty not found TropicalForest"], _log.Errors);
    }

    [Fact]
    public void An_entry_without_values_keeps_the_documented_defaults()
    {
        var entry = new LocationDescriptionUI();
        Assert.Equal((LocationId.None, null, 9, 99), (entry.locationId, entry.icon, entry.levelPackQty, entry.levelQty));
    }
}
