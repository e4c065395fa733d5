using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The ship's crash and what follows it: the crash costs the level's coins and a star, and when its animation ends
/// the runner replaces the ship and restarts the level.
/// </summary>
internal sealed class StarshipCrash
{
    private readonly StarshipController _ship;

    public StarshipCrash(StarshipController ship) => _ship = ship;

    /// <summary>Coins of the level are lost, the pilot bails out, the pack loses a star and the runner counts the crash.</summary>
    public void Crash()
    {
        var ship = _ship;
        GameData.Instance.CoinsAbortNotCommitted();
        ship.hasCrash = true;
        ship.targetArrow?.SetActive(false);
        ship.crashExplosion?.Play();
        PlayViews.Sound?.PlaySoundFx(PlaySounds.StarshipCrash, false);
        ship.alienGO?.GetComponent<AlienController>()?.Crash();
        ship.starshipAnimator?.SetTrigger(StarshipController.CRASH_ANIMATION_TRIGGER_NAME);
        var runner = ship.CurrentSceneJumpController;
        if (runner.Exists())
        {
            runner!.LevelPackStarCounterDecrement(1);
            runner.IncLevelCrashCounter();
        }
    }

    /// <summary>The crash animation ended (or the skip-level button was pressed): the runner re-creates the ship.</summary>
    public void Respawn()
    {
        if (_ship.hasCrash)
        {
            UIManager.Instance?.starsPanelController?.Crash();
            if (GameManager.Instance?.AllowShowingInterstitialAd() == true)
            {
                PlayViews.Interstitials?.RunInterstitialAdvert(false);
            }
        }

        _ship.hasCrash = false;
        var runner = _ship.CurrentSceneJumpController;
        if (runner.Exists())
        {
            runner!.RespawnStarship(false);
            runner.RestartLevel();
        }
    }
}
