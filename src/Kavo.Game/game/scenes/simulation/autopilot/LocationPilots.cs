namespace Kavo.Game.Simulation;

/// <summary>
/// One <see cref="Autopilot"/> per location, made the first time play is in it, all steering through the same
/// controls: play moves on from location to location, and each pilot knows only its own location's levels.
/// </summary>
public sealed class LocationPilots
{
    private readonly ContentCatalogue _catalogue;
    private readonly IPlayControls _controls;
    private readonly Dictionary<LocationId, Autopilot> _pilots = new();
    private readonly float _sightAbove;

    /// <summary>Pilots that look <paramref name="sightAbove"/> above the ship for their way (default: the whole level).</summary>
    public LocationPilots(ContentCatalogue catalogue, IPlayControls controls, float sightAbove = float.PositiveInfinity)
    {
        _sightAbove = sightAbove;
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(controls);
        _catalogue = catalogue;
        _controls = controls;
    }

    /// <summary>The pilot of the location in play; none while no location of the content is in play.</summary>
    public Autopilot? InPlay()
    {
        var location = GameManager.Instance?.CurrentLocationData?.LocationId ?? LocationId.None;
        if (!_pilots.TryGetValue(location, out var pilot) && _catalogue.GetLocation(location) is { } description)
        {
            pilot = new Autopilot(_controls, description) { KeepsLog = false, SightAbove = _sightAbove };
            _pilots[location] = pilot;
        }

        return pilot;
    }
}
