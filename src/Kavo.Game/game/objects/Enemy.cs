using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// A level object that hurts the ship: it names the ship's parts it hurts and reacts to a hit. The ship finds it on
/// the object it touched or on that object's nearest ancestor that has one, takes the hit point and pushes itself
/// back by <see cref="damagePushBackFactor"/>.
/// </summary>
public abstract class Enemy : Component
{
    public const int DEFAULT_DAMAGE_VALUE = 1;

    /// <summary>Plays the hit reaction of the kinds that animate (the storm cloud, the bee hive); may be absent.</summary>
    public Animator? atimator;

    public float damagePushBackFactor = LevelObjectKind.DefaultPushBack;

    /// <summary>Tags of the ship's parts this hazard hurts.</summary>
    public string[] damageElements = [];

    protected override void OnCreate() => InitDamageElements();

    /// <summary>Fills <see cref="damageElements"/>.</summary>
    public abstract void InitDamageElements();

    /// <summary>The hazard's reaction to a hit on the ship.</summary>
    public abstract void RunDamageAnimation(StarshipContact collision);

    public bool CheckDamageElement(string elementName) => Array.IndexOf(damageElements, elementName) >= 0;

    public int DamageValue() => DEFAULT_DAMAGE_VALUE;

    public void OnDamage(StarshipContact collision) => RunDamageAnimation(collision);

    /// <summary>
    /// The effect's turn for a contact normal: its angle from straight down, less a quarter turn when the normal
    /// points left, so the pieces fly away from the ship.
    /// </summary>
    public static float EffectAngle(Vector2 normal)
    {
        var length = normal.Length();
        if (length < 1e-15f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector2.Dot(normal / length, -Vector2.UnitY), -1f, 1f);
        var angle = MathF.Acos(cos) * (180f / MathF.PI);
        return normal.X < 0f ? angle - 90f : angle;
    }

    /// <summary>An effect can show only with a template and a contact point to put it at.</summary>
    protected static bool CanShowEffect(Template? effect, StarshipContact collision) => effect is not null && collision.Points.Count > 0;

    /// <summary>Puts a new instance of the effect at the first contact point, turned away from the ship, with sound and a buzz.</summary>
    protected void ShowEffect(Template effect, StarshipContact collision, string sound)
    {
        var first = collision.Points[0];
        effect.Instantiate(Host, null, first.Point, EffectAngle(first.Normal));
        HitFeedback(sound);
    }

    /// <summary>The effect reaction of most kinds; nothing at all (not even the sound) without a template or a point.</summary>
    protected void ReactWithEffect(Template? effect, StarshipContact collision, string sound)
    {
        if (CanShowEffect(effect, collision))
        {
            ShowEffect(effect!, collision, sound);
        }
    }

    /// <summary>The animated reaction: only with an animator, which plays the trigger's clip.</summary>
    protected void ReactWithTrigger(string trigger, string sound)
    {
        if (atimator is null)
        {
            return;
        }

        atimator.SetTrigger(trigger);
        HitFeedback(sound);
    }

    protected static void HitFeedback(string sound)
    {
        PlayViews.Sound?.PlaySoundFx(sound, false);
        PlayViews.Vibration?.FeedbackImpact();
    }

    protected static readonly string[] GlassOnly = [StarshipController.STARSHIP_GLASS_TAG];

    protected static readonly string[] GlassAndHull = [StarshipController.STARSHIP_GLASS_TAG, StarshipController.STARSHIP_HULL_TAG];
}
