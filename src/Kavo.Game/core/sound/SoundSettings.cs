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
        => FirstClip(soundFx, type, "ESoundFxType");

    /// <summary>The music of the first row for <paramref name="locationId"/>; none (and an error in the log) when no row has it.</summary>
    public AudioClip? GetLocationClipByLocationId(LocationId locationId)
        => FirstClip(locationMusic, locationId, "LocationId");

    private static AudioClip? FirstClip<TRow, TKey>(IReadOnlyList<TRow> rows, TKey key, string keyType)
        where TRow : IClipRow<TKey>
        where TKey : struct, Enum
    {
        for (var i = 0; i < rows.Count; i++)
        {
            if (EqualityComparer<TKey>.Default.Equals(rows[i].Key, key))
            {
                return rows[i].Clip;
            }
        }

        Log.Error($"SoundSettings error nod found {keyType} {key}");
        return null;
    }
}

/// <summary>A row of a clip table: its key and its clip.</summary>
internal interface IClipRow<out TKey>
{
    TKey Key { get; }

    AudioClip? Clip { get; }
}
