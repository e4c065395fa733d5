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

    public LevelSkipOffer(SceneJumpController runner) => _runner = runner;

    public void IncLevelCrashCounter()
    {
        _runner.levelCrashCounter++;
        if (_runner.levelCrashCounter >= RemoteConfigController.Instance.LevelCrashToSkip)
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
        _runner.levelCrashCounter = 0;
        UIManager.Instance?.buttonSkipLevelController?.SetActive(false);
    }

    /// <summary>Completion of the skip advert: when it was watched through, the ship is lifted past the level's top.</summary>
    public void SkipLevel(bool doSkip)
    {
        var ship = _runner.starshipController;
        var current = _runner.curLevelController;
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
        _runner.skipLevelProcess = true;
        var target = new Vector2(top.Position.X, top.Position.Y + current.LevelCompletePosOffsetY + 0.1f);
        StarshipSpawner.MoveTo(ship!, target);
        _runner.DoUpdate();
    }
}
