using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Creates the runner's one ship, replaces it after a crash, destroys it and places it.</summary>
internal sealed class StarshipSpawner
{
    private readonly SceneJumpController _runner;
    private readonly PlayState _play;

    public StarshipSpawner(SceneJumpController runner, PlayState play)
    {
        _runner = runner;
        _play = play;
    }

    /// <summary>Creates the selected ship at the level's spawn point (or where the last one was) unless one exists.</summary>
    public void Spawn(LevelJumpController level, bool useLastPosition, int setHP)
    {
        if (_play.StarshipController.Exists())
        {
            return;
        }

        var template = StarshipTemplates.FindStarship(GameData.Instance.StarshipData?.StarshipType ?? StarshipType.Starship1);
        if (template is null)
        {
            return;
        }

        var position = useLastPosition || level.levelStarshipPoint is null ? _play.LastStarshipPos : level.levelStarshipPoint.Position;
        var instance = template.Instantiate(_runner.Host, null, position);
        var ship = instance.GetComponent<StarshipController>();
        if (ship is null)
        {
            Log.Error($"Starship template '{template.Name}' has no StarshipController; no ship was created. Check the starship catalogue.");
            instance.Destroy();
            return;
        }

        ship.Init();
        ship.camTargetPoint = _play.CamTargetPoint;
        ship.CurrentSceneJumpController = _runner;
        _play.StarshipController = ship;
        var current = _play.CurLevelController;
        if (current.Exists())
        {
            ship.InitHp(setHP > 0 ? setHP : current!.hpDefault, true);
            ship.targetArrow?.SetActive(current!.pickUpObjectQty > 0);
        }
    }

    /// <summary>Replaces the ship with a fresh one; after a crash its hit points are spent, so the level default applies.</summary>
    public void Respawn(bool useLastPosition)
    {
        var keptHp = 0;
        var old = _play.StarshipController;
        if (old.Exists())
        {
            _play.LastStarshipPos = old!.Transform.Position;
            keptHp = old.hp;
        }

        Destroy();
        if (_play.CurLevelController.Exists())
        {
            Spawn(_play.CurLevelController!, useLastPosition, keptHp);
        }
    }

    public void Destroy()
    {
        if (_play.StarshipController.Exists())
        {
            _play.StarshipController!.GameObject.Destroy();
        }

        _play.StarshipController = null;
    }

    /// <summary>Called when the results window's star animation ends and the game stays in this location.</summary>
    public void Centre()
    {
        var ship = _play.StarshipController;
        var current = _play.CurLevelController;
        if (!ship.Exists() || !current.Exists() || current!.levelStarshipPoint is null)
        {
            return;
        }

        var target = new Vector2(current.levelStarshipPoint.Position.X, ship!.Transform.Position.Y);
        MoveTo(ship, target);
        ship.IsUndying = false;
    }

    /// <summary>Puts the ship at a point at once, through its body when it has one.</summary>
    public static void MoveTo(StarshipController ship, Vector2 target)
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
