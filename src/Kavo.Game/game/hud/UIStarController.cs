using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// One star: an empty star with the lit one (<see cref="starActive"/>) over it. Its animator's clips light it, dim
/// it and lose it; every clip that lights the star sets the lit star's opacity back to 1, which the results window
/// sets to 0 when it closes.
/// </summary>
public sealed class UIStarController : UIView
{
    public const string DEACTIVATE_ANIMATION_TRIGGER_NAME = "Deactivate";
    public const string ACTIVATE_ANIMATION_TRIGGER_NAME = "Activate";
    public const string ACTIVE_ANIMATION_TRIGGER_NAME = "Active";
    public const string UNACTIVE_ANIMATION_TRIGGER_NAME = "Unactive";
    public const float ANIMATION_DURATION = 0.35f;
    public const string LIT_PATH = "Lit";

    public Image? starActive;

    public Image? starEmpty;

    public Animator? animator;

    public UiSparkle? shinesLight;

    public UiSparkle? sparkleStar;

    public UiSparkle? explosion;

    /// <summary>Its place in a row of stars.</summary>
    public int id;

    /// <summary>Whether the star counts as lit (also while its lighting or dimming animation runs).</summary>
    public bool IsActive { get; private set; }

    public static UIStarController Build(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var obj = HudWidgets.Node(parent, name, anchor, position, new Vector2(size));
        return BuildOn(obj, size);
    }

    /// <summary>Makes <paramref name="obj"/> (a rectangle of the star's size) a star: what a star template builds.</summary>
    public static UIStarController BuildOn(GameObject obj, float size)
    {
        var star = obj.AddComponent<UIStarController>();
        var gold = new Color(1f, 0.85f, 0.35f, 0.9f);
        star.shinesLight = UiSparkle.Build(obj.Transform, "ShinesLight", new Vector2(size * 1.7f), gold.WithAlpha(0.55f), loop: true);
        star.starEmpty = HudWidgets.Picture(obj.Transform, "Empty", HudSprites.StarEmpty, HudWidgets.Center, Vector2.Zero, new Vector2(size));
        star.starActive = HudWidgets.Picture(obj.Transform, LIT_PATH, HudSprites.StarFilled, HudWidgets.Center, Vector2.Zero, new Vector2(size));
        star.sparkleStar = UiSparkle.Build(obj.Transform, "SparkleStar", new Vector2(size * 1.3f), Color.White, loop: false);
        star.explosion = UiSparkle.Build(obj.Transform, "Explosion", new Vector2(size * 1.5f), new Color(1f, 0.55f, 0.3f, 1f), loop: false);
        star.animator = obj.AddComponent<Animator>();
        star.animator.Controller = Clips();
        star.starActive.GameObject.SetActive(false);
        return star;
    }

    private static AnimatorController Clips()
    {
        var one = Vector2.One;
        var activate = new AnimationClip(ACTIVATE_ANIMATION_TRIGGER_NAME)
            .Active(LIT_PATH, new Keyframe<bool>(0f, true))
            .Scale(LIT_PATH, new Keyframe<Vector2>(0f, Vector2.Zero), new Keyframe<Vector2>(ANIMATION_DURATION * 0.6f, new Vector2(1.3f)), new Keyframe<Vector2>(ANIMATION_DURATION, one))
            .Alpha(LIT_PATH, new Keyframe<float>(0f, 0f), new Keyframe<float>(ANIMATION_DURATION * 0.6f, 1f), new Keyframe<float>(ANIMATION_DURATION, 1f))
            .Event(ANIMATION_DURATION * 0.6f, nameof(PlayActiveParticles));
        var active = new AnimationClip(ACTIVE_ANIMATION_TRIGGER_NAME, 0f)
            .Active(LIT_PATH, new Keyframe<bool>(0f, true))
            .Scale(LIT_PATH, new Keyframe<Vector2>(0f, one))
            .Alpha(LIT_PATH, new Keyframe<float>(0f, 1f));
        var unactive = new AnimationClip(UNACTIVE_ANIMATION_TRIGGER_NAME, 0f)
            .Active(LIT_PATH, new Keyframe<bool>(0f, false))
            .Scale(LIT_PATH, new Keyframe<Vector2>(0f, one))
            .Alpha(LIT_PATH, new Keyframe<float>(0f, 1f));
        var deactivate = new AnimationClip(DEACTIVATE_ANIMATION_TRIGGER_NAME)
            .Active(LIT_PATH, new Keyframe<bool>(0f, true), new Keyframe<bool>(ANIMATION_DURATION, false))
            .Scale(LIT_PATH, new Keyframe<Vector2>(0f, one), new Keyframe<Vector2>(ANIMATION_DURATION, new Vector2(1.6f)))
            .Alpha(LIT_PATH, new Keyframe<float>(0f, 1f), new Keyframe<float>(ANIMATION_DURATION * 0.99f, 0f), new Keyframe<float>(ANIMATION_DURATION, 1f));
        return new AnimatorController()
            .Add(activate, ACTIVATE_ANIMATION_TRIGGER_NAME)
            .Add(active, ACTIVE_ANIMATION_TRIGGER_NAME)
            .Add(unactive, UNACTIVE_ANIMATION_TRIGGER_NAME)
            .Add(deactivate, DEACTIVATE_ANIMATION_TRIGGER_NAME);
    }

    /// <summary>Lit or not at once.</summary>
    public void SetActiveState(bool active)
    {
        IsActive = active;
        if (!active)
        {
            shinesLight?.Stop();
            sparkleStar?.Stop();
        }

        Trigger(active ? ACTIVE_ANIMATION_TRIGGER_NAME : UNACTIVE_ANIMATION_TRIGGER_NAME);
    }

    /// <summary>The lit star's opacity (the results window hides its stars when it closes).</summary>
    public void SetAlphaStar(float alpha)
    {
        if (starActive is not null)
        {
            starActive.Color = Color.White.WithAlpha(alpha);
        }
    }

    /// <summary>The star is awarded.</summary>
    public void PlayAnimationActivate()
    {
        IsActive = true;
        Trigger(ACTIVATE_ANIMATION_TRIGGER_NAME);
        PlayViews.Sound?.PlaySoundFx(HudSounds.StarActivate, false);
    }

    /// <summary>The star is not awarded: it stays empty and bursts.</summary>
    public void PlayAnimationExplosion()
    {
        IsActive = false;
        Trigger(UNACTIVE_ANIMATION_TRIGGER_NAME);
        explosion?.Play();
        PlayViews.Sound?.PlaySoundFx(HudSounds.StarExplosion, false);
    }

    /// <summary>The star is lost: its shine stops and the lit star swells away, silently.</summary>
    public void PlayAnimationDeactivate()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        shinesLight?.Stop();
        sparkleStar?.Stop();
        explosion?.Play();
        Trigger(DEACTIVATE_ANIMATION_TRIGGER_NAME);
    }

    /// <summary>Called by the lighting clip as the star arrives.</summary>
    public void PlayActiveParticles()
    {
        shinesLight?.Play();
        sparkleStar?.Play();
    }

    // A star on an object not yet active has no running animator: its clip still sets the picture at once.
    private void Trigger(string trigger)
    {
        if (animator is null)
        {
            return;
        }

        animator.SetTrigger(trigger);
    }
}
