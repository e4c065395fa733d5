using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Offered after repeated crashes on a level: a click skips the level.</summary>
public sealed class UIButtonSkipLevelController : Component, ISkipLevelButtonView
{
    public static readonly Vector2 Size = new(280f, 100f);

    public Button? button;

    public bool IsShown => GameObject.ActiveSelf;

    public static UIButtonSkipLevelController Build(Transform parent, Vector2 position)
    {
        var button = HudWidgets.Button(parent, "SkipLevelButton", HudSprites.ButtonSkip, HudText.Get(HudText.SkipLevel), HudWidgets.TopRight, position, Size);
        var skip = button.GameObject.AddComponent<UIButtonSkipLevelController>();
        skip.button = button;
        button.Click += skip.SkipLevel;
        button.GameObject.SetActive(false);
        return skip;
    }

    /// <summary>
    /// Skips the current level. The level is skipped at once: there is no rewarded advert to watch first yet,
    /// which is what the runner's completion handler would otherwise wait for.
    /// </summary>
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

        runner.SkipLevel(true);
    }

    public void SetActive(bool active)
    {
        if (GameObject.ActiveSelf == active)
        {
            return;
        }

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
