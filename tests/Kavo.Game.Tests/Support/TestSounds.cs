using Kavo.Core;
using Kavo.Engine.Audio;
using Kavo.Game;

namespace Kavo.Game.Tests.Support;

/// <summary>Clip tables of short tones (half a second for effects, two seconds of music), quick to make in any test.</summary>
public static class TestSounds
{
    public const double EffectSeconds = 0.5;

    public static SoundSettings Table(params LocationId[] locations)
    {
        var music = (locations.Length > 0 ? locations : [LocationId.GrandCanyon, LocationId.PolarNight, LocationId.TropicalForest, LocationId.Desert])
            .Select(l => new LocationMusicData(l, Clip("music-" + l, 2.0)));
        var effects = Enum.GetValues<ESoundFxType>().Where(t => t != ESoundFxType.None).Select(t => new SoundFxData(t, Clip(t.ToString(), EffectSeconds)));
        return new SoundSettings(music, effects);
    }

    private static AudioClip Clip(string name, double seconds)
        => new(name, new float[(int)(seconds * 8000)].Select((_, i) => 0.3f * MathF.Sin(i * 0.3f)).ToArray(), 8000);
}
