using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>One star: an empty star with a lit one over it that comes and goes with a short animation.</summary>
public sealed class UIStarController : Component
{
    public const float ANIMATION_DURATION = 0.35f;

    public Image? starActive;

    public Image? starEmpty;

    /// <summary>Whether the star counts as lit (also while its lighting or dimming animation runs).</summary>
    public bool IsActive { get; private set; }

    public static UIStarController Build(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var obj = HudWidgets.Node(parent, name, anchor, position, new Vector2(size));
        var star = obj.AddComponent<UIStarController>();
        star.starEmpty = HudWidgets.Picture(obj.Transform, "Empty", HudSprites.StarEmpty, HudWidgets.Center, Vector2.Zero, new Vector2(size));
        star.starActive = HudWidgets.Picture(obj.Transform, "Lit", HudSprites.StarFilled, HudWidgets.Center, Vector2.Zero, new Vector2(size));
        return star;
    }

    /// <summary>Lit or not at once, without animation.</summary>
    public void SetActiveState(bool active)
    {
        IsActive = active;
        if (starActive is null)
        {
            return;
        }

        Host.Tweens.Kill(starActive.Transform);
        Host.Tweens.Kill(starActive);
        starActive.Transform.LocalScale = Vector2.One;
        starActive.Alpha = 1f;
        starActive.GameObject.SetActive(active);
    }

    /// <summary>The lit star's opacity (the results window hides its stars until they are awarded).</summary>
    public void SetAlphaStar(float alpha)
    {
        if (starActive is not null)
        {
            starActive.Alpha = alpha;
        }
    }

    /// <summary>The star is awarded: the lit star pops in over the empty one.</summary>
    public void PlayAnimationActivate()
    {
        SetActiveState(true);
        var lit = starActive!;
        lit.Transform.LocalScale = Vector2.Zero;
        lit.Alpha = 0f;
        Host.Tweens.Sequence()
            .Append(lit.Transform.ScaleTo(1.3f, ANIMATION_DURATION * 0.6f))
            .Join(lit.FadeTo(1f, ANIMATION_DURATION * 0.6f))
            .Append(lit.Transform.ScaleTo(1f, ANIMATION_DURATION * 0.4f));
        HudSounds.Play(HudSounds.StarActivate);
    }

    /// <summary>The star is not awarded: the empty star jolts.</summary>
    public void PlayAnimationExplosion()
    {
        SetActiveState(false);
        Transform.Pulsating(1, null);
        HudSounds.Play(HudSounds.StarExplosion);
    }

    /// <summary>The star is lost: the lit star swells and fades away, leaving the empty one.</summary>
    public void PlayAnimationDeactivate()
    {
        if (!IsActive)
        {
            return;
        }

        SetActiveState(true);
        IsActive = false;
        var lit = starActive!;
        Host.Tweens.Sequence()
            .Append(lit.Transform.ScaleTo(1.6f, ANIMATION_DURATION))
            .Join(lit.FadeTo(0f, ANIMATION_DURATION))
            .OnComplete(() =>
            {
                if (!IsActive)
                {
                    lit.GameObject.SetActive(false);
                }
            });
    }
}
