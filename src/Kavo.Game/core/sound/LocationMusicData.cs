using Kavo.Engine.Audio;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>One row of the music table: a location and the loop that plays there.</summary>
public sealed class LocationMusicData : IClipRow<LocationId>
{
    public LocationMusicData(LocationId locationId, AudioClip? clip)
    {
        LocationId = locationId;
        Clip = clip;
    }

    public LocationId LocationId { get; }

    public AudioClip? Clip { get; }

    LocationId IClipRow<LocationId>.Key => LocationId;
}
