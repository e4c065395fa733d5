namespace Kavo.Game;

/// <summary>
/// Silences the sound effects at once. The sound controller implements it beside <see cref="ISoundFxPlayer"/>;
/// a player without it reads the sound setting itself before each effect.
/// </summary>
public interface ISoundMute
{
    void SetSoundMute(bool mute);
}
