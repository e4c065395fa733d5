using Kavo.Engine;
using Kavo.Engine.Audio;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>
/// The clip tables of the sound controller: the music of each location and the clip of each effect.
/// Built in code from the synthesiser's recipes (<see cref="GameSoundBank"/>) or, in tests, from any clips.
/// </summary>
public sealed class SoundSettings
{
    public SoundSettings(IEnumerable<LocationMusicData> locationMusic, IEnumerable<SoundFxData> soundFx)
    {
        ArgumentNullException.ThrowIfNull(locationMusic);
        ArgumentNullException.ThrowIfNull(soundFx);
        this.locationMusic = locationMusic.ToList();
        this.soundFx = soundFx.ToList();
    }

    public IReadOnlyList<LocationMusicData> locationMusic { get; }

    public IReadOnlyList<SoundFxData> soundFx { get; }

    public IReadOnlyList<LocationMusicData> LocationMusic => locationMusic;

    /// <summary>The clip of the first row for <paramref name="type"/>; none (and an error in the log) when no row has it.</summary>
    public AudioClip? GetSoundFxClipByType(ESoundFxType type)
    {
        foreach (var row in soundFx)
        {
            if (row.Type == type)
            {
                return row.Clip;
            }
        }

        Log.Error($"SoundSettings error nod found ESoundFxType {type}");
        return null;
    }

    /// <summary>The music of the first row for <paramref name="locationId"/>; none (and an error in the log) when no row has it.</summary>
    public AudioClip? GetLocationClipByLocationId(LocationId locationId)
    {
        foreach (var row in locationMusic)
        {
            if (row.LocationId == locationId)
            {
                return row.Clip;
            }
        }

        Log.Error($"SoundSettings error nod found LocationId {locationId}");
        return null;
    }
}
