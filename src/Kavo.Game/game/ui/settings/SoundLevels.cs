using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The music and effects volume levels, 0 to 100 %, kept in the preferences. They sit beside the music and sound
/// switches of the progress record: a switch off still silences, and its level is kept for when it is on again.
/// </summary>
public sealed class SoundLevels
{
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const int DefaultLevel = 100;
    public const int MaxLevel = 100;

    private readonly EngineHost _host;
    private int _music;
    private int _effects;

    internal SoundLevels(EngineHost host)
    {
        _host = host;
        _music = Read(MusicKey);
        _effects = Read(EffectsKey);
    }

    public static SoundLevels For(EngineHost host) => GameContext.For(host).Installed<SoundLevels>();

    /// <summary>Fired after either level changes.</summary>
    public event Action? Changed;

    public int Music
    {
        get => _music;
        set => Set(ref _music, MusicKey, value);
    }

    public int Effects
    {
        get => _effects;
        set => Set(ref _effects, EffectsKey, value);
    }

    /// <summary>The music level as a gain, 0..1.</summary>
    public float MusicGain => _music / (float)MaxLevel;

    /// <summary>The effects level as a gain, 0..1.</summary>
    public float EffectsGain => _effects / (float)MaxLevel;

    private void Set(ref int field, string key, int value)
    {
        value = Math.Clamp(value, 0, MaxLevel);
        if (field == value)
        {
            return;
        }

        field = value;
        SettingsPrefs.WriteInt(_host, key, value);
        Changed?.Invoke();
    }

    private int Read(string key) => SettingsPrefs.ReadInt(_host, key, DefaultLevel, v => v is >= 0 and <= MaxLevel, "a whole number from 0 to 100");
}
