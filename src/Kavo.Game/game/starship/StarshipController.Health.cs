using Kavo.Engine;

namespace Kavo.Game;

public sealed partial class StarshipController
{
    /// <summary>Sets hit points; without <paramref name="forceSet"/> they can only be lowered.</summary>
    public void InitHp(int value, bool forceSet)
    {
        if (value <= 0)
        {
            value = DEFAULT_HP;
        }

        if (!forceSet && value >= hp)
        {
            return;
        }

        hp = value;
        PlayViews.HpPanel?.SetHpValue(hp, true);
    }

    public void AddHP(int value)
    {
        hp += value;
        GlassCracks(hp);
        PlayViews.HpPanel?.SetHpValue(hp, true);
    }

    public void AddDamage(int value)
    {
        hp -= value;
        PlayViews.HpPanel?.SetHpValue(hp, true);
        if (hp <= 0)
        {
            Crash();
        }
        else
        {
            GlassCracks(hp);
        }
    }

    /// <summary>Shows one more crack for each hit point below four.</summary>
    public void GlassCracks(int value)
    {
        glassCracks1?.SetActive(value < 4);
        glassCracks2?.SetActive(value < 3);
        glassCracks3?.SetActive(value < 2);
    }

    /// <summary>Coins of the level are lost, the pilot bails out, the pack loses a star and the runner counts the crash.</summary>
    public void Crash()
    {
        GameData.Instance.CoinsAbortNotCommitted();
        hasCrash = true;
        targetArrow?.SetActive(false);
        crashExplosion?.Play();
        PlayViews.Sound?.PlaySoundFx(PlaySounds.StarshipCrash, false);
        alienGO?.GetComponent<AlienController>()?.Crash();
        starshipAnimator?.SetTrigger(CRASH_ANIMATION_TRIGGER_NAME);
        var runner = CurrentSceneJumpController;
        if (runner.Exists())
        {
            runner!.LevelPackStarCounterDecrement(1);
            runner.IncLevelCrashCounter();
        }
    }

    /// <summary>Called when the crash animation ends (and by the skip-level button): the runner re-creates the ship.</summary>
    public void Respawn()
    {
        if (hasCrash)
        {
            PlayViews.StarsPanel?.Crash();
            if (GameManager.Instance?.AllowShowingInterstitialAd() == true)
            {
                PlayViews.Interstitials?.RunInterstitialAdvert(false);
            }
        }

        hasCrash = false;
        var runner = CurrentSceneJumpController;
        if (runner.Exists())
        {
            runner!.RespawnStarship(false);
            runner.RestartLevel();
        }
    }
}
