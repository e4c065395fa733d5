namespace Kavo.Game;

/// <summary>
/// What the game manager needs of a location scene's level-pack runner. The runner registers itself by
/// setting <see cref="GameManager.SceneJumpController"/> when it is created, and calls
/// <see cref="GameManager.DoSceneChanged"/> when its levels for the current pack are built.
/// </summary>
public interface ILevelPackRunner
{
    /// <summary>False once the runner's object was destroyed (with its scene).</summary>
    bool IsAlive { get; }

    /// <summary>Stars the current pack still holds (5 down to 1 with crashes).</summary>
    int LevelPackStarCounter { get; }

    /// <summary>The last level template handed out is the location's finish, or loading for the current pack stopped.</summary>
    bool IsLevelsLoaded { get; }

    /// <summary>Number of packs in the location's description.</summary>
    int LevelPackCount { get; }

    /// <summary>Sets the crash counter of the current level back to 0 and hides the skip-level button.</summary>
    void ResetLevelCrashCounter();
}
