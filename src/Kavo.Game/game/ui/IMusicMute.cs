namespace Kavo.Game;

/// <summary>
/// The music's part in windows: an open window silences it and the last one closed lets it fade back. The sound
/// controller implements it beside <see cref="ISoundFxPlayer"/>; a sound player without music ignores windows.
/// </summary>
public interface IMusicMute
{
    void SetMusicMute(bool mute, bool fade);
}
