namespace Kavo.Game;

/// <summary>
/// Lets the music be heard under the settings page while its level moves, though an open window otherwise keeps it
/// silent; the page mutes it again as it closes.
/// </summary>
public interface IMusicPreview
{
    void PreviewMusic();
}
