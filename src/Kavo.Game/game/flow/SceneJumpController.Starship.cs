/*
 * Manages the single ship in starshipController and the crash count that leads to the skip offer.
 * Respawning saves the old ship's position and hit points, destroys it and spawns another from
 * them. Enough crashes show the skip button, and SkipLevel lifts the ship over the completion
 * height so that the normal DoUpdate path finishes the level.
 */
using System.Numerics;
using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

public sealed partial class SceneJumpController
{
    /// <summary>Creates the selected ship at the level's spawn point (or where the last one was) unless one exists.</summary>
    public void SpawnStarship(LevelJumpController level, bool useLastPosition, int setHP)
    {
        if (starshipController.Exists())
        {
            return;
        }

        var template = StarshipTemplates.FindStarship(GameData.Instance.StarshipData?.StarshipType ?? StarshipType.Starship1);
        if (template is null)
        {
            return;
        }

        // A level without a spawn point also falls back to lastStarshipPos, which RespawnStarship
        // updates from the ship it replaces.
        var position = useLastPosition || level.levelStarshipPoint is null ? lastStarshipPos : level.levelStarshipPoint.Position;
        var instance = template.Instantiate(Host, null, position);
        var ship = instance.GetComponent<StarshipController>();
        if (ship is null)
        {
            // The instance has already been created, so it is destroyed rather than left behind
            // with nothing controlling it.
            Log.Error($"Starship template '{template.Name}' has no StarshipController; no ship was created. Check the starship catalogue.");
            instance.Destroy();
            return;
        }

        ship.Init();
        ship.camTargetPoint = camTargetPoint;
        ship.CurrentSceneJumpController = this;
        starshipController = ship;
        if (curLevelController.Exists())
        {
            // Hit points of 2 carry over as 2; 0, as left by a crash or by having no earlier ship,
            // becomes the level's default.
            ship.InitHp(setHP > 0 ? setHP : curLevelController!.hpDefault, true);
            ship.targetArrow?.SetActive(curLevelController!.pickUpObjectQty > 0);
        }
    }

    /// <summary>Replaces the ship with a fresh one; after a crash its hit points are spent, so the level default applies.</summary>
    public void RespawnStarship(bool useLastPosition)
    {
        var keptHp = 0;
        if (starshipController.Exists())
        {
            // Both values must be read before DestroyStarship, which clears the reference.
            lastStarshipPos = starshipController!.Transform.Position;
            keptHp = starshipController.hp;
        }

        DestroyStarship();
        if (curLevelController.Exists())
        {
            SpawnStarship(curLevelController!, useLastPosition, keptHp);
        }
    }

    public void DestroyStarship()
    {
        if (starshipController.Exists())
        {
            starshipController!.GameObject.Destroy();
        }

        // Cleared even when the ship was already gone, so no caller keeps working with a dead
        // reference.
        starshipController = null;
    }

    public void IncLevelCrashCounter()
    {
        levelCrashCounter++;
        // With a limit of 3 the button appears on the third crash and is asked for again on later
        // ones, until ResetLevelCrashCounter hides it.
        if (levelCrashCounter >= RemoteConfigController.Instance.LevelCrashToSkip)
        {
            PlayViews.SkipLevelButton?.SetActive(true);
        }

        var manager = GameManager.Instance;
        var location = manager?.CurrentLocationData;
        var pack = manager?.CurrentLevelPackData;
        // Crashes on the last level of the location's last pack are also counted in the location's
        // own data, which ResetLevelCrashCounter leaves alone.
        if (location is not null && pack is not null && pack.IsCurrentLevelLast() && manager!.IsCurrentLevelPackLastInLocation())
        {
            location.LastLevelCrashCounterInc();
        }
    }

    public void ResetLevelCrashCounter()
    {
        levelCrashCounter = 0;
        PlayViews.SkipLevelButton?.SetActive(false);
    }

    /// <summary>Completion of the skip advert: when it was watched through, the ship is lifted past the level's top.</summary>
    public void SkipLevel(bool doSkip)
    {
        if (!doSkip || !starshipController.Exists() || !curLevelController.Exists())
        {
            return;
        }

        var top = curLevelController!.levelTopPoint;
        if (top is null)
        {
            return;
        }

        ResetLevelCrashCounter();
        // LevelUp clears this flag when it moves on to another level of the same pack.
        skipLevelProcess = true;
        // The extra 0.1 puts the ship clearly past the limit: with the top at 40 and an offset of
        // 2 it goes to 42.1, where CheckNextLevel asks for 42.
        var target = new Vector2(top.Position.X, top.Position.Y + curLevelController.LevelCompletePosOffsetY + 0.1f);
        MoveStarship(starshipController!, target);
        // Runs the completion check now rather than at the next update.
        DoUpdate();
    }

    private static void MoveStarship(StarshipController ship, Vector2 target)
    {
        if (ship.Body is not null)
        {
            ship.Body.MoveTo(target);
        }
        else
        {
            ship.Transform.Position = target;
        }
    }
}
