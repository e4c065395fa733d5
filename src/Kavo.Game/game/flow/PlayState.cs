using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The state of play in a location scene: what the runner and its helpers share. The runner owns it, hands it to
/// each helper when it makes them, and shows each value to the rest of the game as its own member of the same
/// name (<c>curLevelController</c> is <see cref="CurLevelController"/>). Writing here is the raw write: the runner's
/// properties <see cref="SceneJumpController.LastPrefabIsFinish"/>, <see cref="SceneJumpController.IsLoadingLevelsActive"/>
/// and <see cref="SceneJumpController.LevelPackStarCounter"/> also tell the game manager or mirror into the save.
/// </summary>
internal sealed class PlayState
{
    /// <summary>The point the camera follows; every spawned ship keeps it at its own height.</summary>
    public Transform? CamTargetPoint { get; set; }

    /// <summary>This location's packs with their level templates and the finish piece.</summary>
    public LocationLevels? LocationDescription { get; set; }

    /// <summary>The ship in play, if one is spawned.</summary>
    public StarshipController? StarshipController { get; set; }

    /// <summary>The cursor over the level templates still to be built.</summary>
    public IEnumerator<Template>? LevelPrefabEnumerator { get; set; }

    /// <summary>The template handed out last.</summary>
    public Template? LastLevelPrefab { get; set; }

    /// <summary>The built levels, bottom first.</summary>
    public List<LevelJumpController> LevelQueue { get; } = new();

    /// <summary>The level at the top of the stack, the one the next is built on.</summary>
    public LevelJumpController? TopLevelController { get; set; }

    /// <summary>The level being played.</summary>
    public LevelJumpController? CurLevelController { get; set; }

    /// <summary>The level played before the current one; destroyed at the next level up.</summary>
    public LevelJumpController? ToDeleteLevelController { get; set; }

    /// <summary>The finished pack's last level, built below the start.</summary>
    public LevelJumpController? BottomLevelControllerBeforeStart { get; set; }

    /// <summary>Stars the pack still holds, 5 down to 1.</summary>
    public int LevelPackStarCounter { get; set; }

    /// <summary>Crashes on the current level; enough of them offer the skip.</summary>
    public int LevelCrashCounter { get; set; }

    /// <summary>The parent of every built level; destroyed and made again when a pack restarts.</summary>
    public GameObject? RootLevelObject { get; set; }

    /// <summary>Levels built since the pack started.</summary>
    public int LevelLoadCounter { get; set; }

    /// <summary>Where the ship was, for a respawn in place.</summary>
    public Vector2 LastStarshipPos { get; set; }

    /// <summary>The finish piece was handed out.</summary>
    public bool LastPrefabIsFinish { get; set; }

    /// <summary>The ship is flying off the location's last level.</summary>
    public bool FinishLocation { get; set; }

    /// <summary>A watched skip advert is lifting the ship past the level.</summary>
    public bool SkipLevelProcess { get; set; }

    /// <summary>The pack whose templates the cursor walks.</summary>
    public int LoadLevelPackId { get; set; }

    /// <summary>Levels of the current pack are still being built.</summary>
    public bool IsLoadingLevelsActive { get; set; } = true;
}
