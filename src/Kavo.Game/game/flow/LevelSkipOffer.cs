using System.Numerics;
using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Counts the crashes on the current level; after enough of them the skip button is offered, and a watched skip
/// advert lifts the ship past the level.
/// </summary>
internal sealed class LevelSkipOffer
{
    private readonly SceneJumpController _runner;
    private readonly PlayState _play;

    public LevelSkipOffer(SceneJumpController runner, PlayState play)
    {
        _runner = runner;
        _play = play;
    }

    public void IncLevelCrashCounter()
    {
        _play.LevelCrashCounter++;
        if (_play.LevelCrashCounter >= RemoteConfigController.Instance.LevelCrashToSkip)
        {
            UIManager.Instance?.buttonSkipLevelController?.SetActive(true);
        }

        var manager = GameManager.Instance;
        var location = manager?.CurrentLocationData;
        var pack = manager?.CurrentLevelPackData;
        if (location is not null && pack is not null && pack.IsCurrentLevelLast() && manager!.IsCurrentLevelPackLastInLocation())
        {
            location.LastLevelCrashCounterInc();
        }
    }

    public void ResetLevelCrashCounter()
    {
        _play.LevelCrashCounter = 0;
        UIManager.Instance?.buttonSkipLevelController?.SetActive(false);
    }

    /// <summary>Completion of the skip advert: when it was watched through, the ship is lifted past the level's top.</summary>
    public void SkipLevel(bool doSkip)
    {
        var ship = _play.StarshipController;
        var current = _play.CurLevelController;
        if (!doSkip || !ship.Exists() || !current.Exists())
        {
            return;
        }

        var top = current!.levelTopPoint;
        if (top is null)
        {
            return;
        }

        ResetLevelCrashCounter();
        _play.SkipLevelProcess = true;
        var target = new Vector2(top.Position.X, top.Position.Y + current.LevelCompletePosOffsetY + 0.1f);
        StarshipSpawner.MoveTo(ship!, target);
        _runner.DoUpdate();
    }
}
