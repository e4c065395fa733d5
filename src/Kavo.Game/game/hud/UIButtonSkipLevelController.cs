using System.Numerics;
using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Offered after repeated crashes on a level: a click shows a rewarded advert, and the level is skipped when the
/// advert was watched. It appears only while an advert is ready, asking again when the pause between adverts has
/// passed (or after 10 s).
/// </summary>
public sealed class UIButtonSkipLevelController : Component, ISkipLevelButtonView
{
    public const double RETRY_DELAY_SECONDS = 10d;

    public static readonly Vector2 Size = new(280f, 100f);

    public Button? button;

    public bool IsShown => GameObject.ActiveSelf;

    public static UIButtonSkipLevelController Build(Transform parent, Vector2 position)
    {
        var button = KeyedText.Bind(HudWidgets.Button(parent, "SkipLevelButton", HudSprites.ButtonSkip, string.Empty, HudWidgets.TopRight, position, Size), HudText.SkipLevel);
        var skip = button.GameObject.AddComponent<UIButtonSkipLevelController>();
        skip.button = button;
        button.GameObject.SetActive(false);
        return skip;
    }

    protected override void OnStart()
    {
        if (button is not null)
        {
            button.Click += SkipLevel;
        }
    }

    protected override void OnDestroyed()
    {
        if (button is not null)
        {
            button.Click -= SkipLevel;
        }
    }

    /// <summary>Shows the skip advert; the runner skips the level when it was watched through.</summary>
    public void SkipLevel()
    {
        var runner = SceneJumpController.Current;
        if (runner is null)
        {
            return;
        }

        var ship = runner.starshipController;
        if (ship.Exists() && ship!.hasCrash)
        {
            ship.Respawn();
        }

        PlayViews.RewardedAdverts.ShowRewardedAdvert(runner.SkipLevel, false);
    }

    public void SetActive(bool active)
    {
        if (GameObject.ActiveSelf == active)
        {
            return;
        }

        var adverts = PlayViews.RewardedAdverts;
        if (!active || adverts.AdvertIsReady(false))
        {
            SetVisible(active);
            return;
        }

        adverts.CheckIntervalDelay(out var delay);
        var wait = delay <= 0d ? RETRY_DELAY_SECONDS : delay;
        TimerController.Timer(TimeSpan.FromSeconds(wait)).Subscribe(() =>
        {
            if (this.Exists())
            {
                SetActive(true);
            }
        });
    }

    private void SetVisible(bool active)
    {
        GameObject.SetActive(active);
        if (active)
        {
            Transform.LocalScale = Vector2.Zero;
            Host.Tweens.Sequence()
                .Append(Transform.ScaleTo(1.15f, 0.2f))
                .Append(Transform.ScaleTo(1f, 0.15f))
                .SetLink(GameObject);
        }
    }
}
