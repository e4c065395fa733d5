using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// What writing the progress record needs from the running game: where to write, the time to stamp, the star
/// count of a last pack under way, and whether saving is allowed now. The game's owner gathers it
/// (<see cref="GameContext.SaveTarget"/>), so the record itself stays data.
/// </summary>
/// <param name="FilePath">The save file.</param>
/// <param name="Prefs">The preference store that keeps the second copy.</param>
/// <param name="UtcNow">The time the save is stamped with.</param>
/// <param name="StarsOfLastPack">The runner's star count while the location's last pack is played; null otherwise.</param>
/// <param name="Locked">A debug build with a downloaded save: nothing is written.</param>
/// <param name="ProgressLoaded">False while the live record is a stand-in made before the save was read.</param>
public readonly record struct SaveTarget(
    string FilePath,
    IPreferenceStore Prefs,
    DateTime UtcNow,
    int? StarsOfLastPack,
    bool Locked,
    bool ProgressLoaded);
