namespace Kavo.Game;

/// <summary>
/// Starts a location's music. The sound controller fills <see cref="PlayViews.MusicStart"/> with it; until then the
/// start tap starts no music.
/// </summary>
public interface IMusicStart
{
    void PlayLocationMusic(LocationId locationId, bool fade, bool loop);
}
