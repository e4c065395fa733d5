/*
 * Shows hit points through SetHpValue, which compares the new value with the previous one and
 * decides, heart by heart, whether to show, pop in, fade out or hide at once. Build must run
 * first, as it creates the hidden hearts, the row and the overflow label that SetHpValue uses.
 * Value and HeartsShown carry the state from one call to the next and set the plate's width in
 * FitPlate. Animations run as host tweens, so a new value can arrive while hearts are still
 * moving.
 */
using System.Globalization;
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The ship's hit points as a row of hearts on a plate; a lost heart swells and fades away.</summary>
public sealed class UIHPPanelController : UIView, IHpPanelView
{
    /// <summary>Hearts drawn; hit points beyond them are written as "+N".</summary>
    public const int MAX_HEARTS = 5;
    public const float HEART_SIZE = 74f;
    public const float HEART_STEP = 82f;
    public const float PADDING = 26f;
    public const float PLATE_HEIGHT = 116f;
    public const float EXTRA_WIDTH = 96f;
    public const float LOSS_DURATION = 0.35f;

    public readonly List<Image> hearts = new();

    public RectTransform? plate;

    public Transform? iconHeart;

    public ShadowText? extraValue;

    /// <summary>The hit points shown, or -1 before the first value.</summary>
    public int Value { get; private set; } = -1;

    /// <summary>Hearts that stand for hit points now (a heart fading out no longer counts).</summary>
    public int HeartsShown { get; private set; }

    public static UIHPPanelController Build(Transform parent, Vector2 position)
    {
        // The plate starts at one heart's width, 126; SetHpValue resizes it to the real count.
        var plateImage = HudWidgets.Picture(parent, "HpPanel", HudSprites.PanelDark, HudWidgets.TopLeft, position, new Vector2(PlateWidth(1, false), PLATE_HEIGHT));
        plateImage.PreserveAspect = false;
        var obj = plateImage.GameObject;
        var panel = obj.AddComponent<UIHPPanelController>();
        panel.plate = obj.GetComponent<RectTransform>();
        var row = HudWidgets.Node(obj.Transform, "Hearts", HudWidgets.Left, new Vector2(PADDING, 0f), new Vector2(HEART_STEP * MAX_HEARTS, HEART_SIZE));
        panel.iconHeart = row.Transform;
        for (var i = 0; i < MAX_HEARTS; i++)
        {
            var heart = HudWidgets.Picture(row.Transform, $"Heart{i + 1}", HudSprites.Heart, HudWidgets.Left, new Vector2(i * HEART_STEP, 0f), new Vector2(HEART_SIZE));
            heart.GameObject.SetActive(false);
            panel.hearts.Add(heart);
        }

        panel.extraValue = HudWidgets.Text(obj.Transform, "Extra", string.Empty, 52f, TextAnchor.MiddleLeft, HudWidgets.Left, new Vector2(PADDING + HEART_STEP * MAX_HEARTS, 0f), new Vector2(EXTRA_WIDTH, PLATE_HEIGHT));
        return panel;
    }

    /// <summary>
    /// Padding on both sides plus one step per heart, less the gap after the last one: 3 hearts
    /// give 52 + 246 - 8 = 290, and 5 with the extra label give 550. Zero hearts keep the width of
    /// one, so the plate never collapses.
    /// </summary>
    private static float PlateWidth(int hearts, bool extra)
        => PADDING * 2f + HEART_STEP * Math.Max(1, hearts) - (HEART_STEP - HEART_SIZE) + (extra ? EXTRA_WIDTH : 0f);

    public void SetHpValue(int hp, bool animate)
    {
        var previous = Value;
        Value = hp;
        var shown = Math.Clamp(hp, 0, MAX_HEARTS);
        // The first value is how play starts, not a change to draw attention to.
        var animateChange = animate && previous >= 0 && previous != hp;
        for (var i = 0; i < hearts.Count; i++)
        {
            var heart = hearts[i];
            // HeartsShown still holds the previous call's count here, so it must not be updated
            // until the loop ends.
            var wasShown = i < HeartsShown;
            if (i < shown)
            {
                ShowHeart(heart, popIn: animateChange && !wasShown);
            }
            else if (wasShown && animateChange)
            {
                LoseHeart(heart);
            }
            else
            {
                // A heart still fading from an earlier loss also lands here on the next call,
                // since HeartsShown no longer counts it, and is hidden at once.
                Host.Tweens.Kill(heart.Transform);
                heart.GameObject.SetActive(false);
            }
        }

        HeartsShown = shown;
        var extra = hp - MAX_HEARTS;
        extraValue!.Text = extra > 0 ? "+" + extra.ToString(CultureInfo.InvariantCulture) : string.Empty;
        // Both counts are clamped, so going from 7 to 6 loses no heart and the plate is fitted
        // immediately.
        if (animateChange && shown < Math.Clamp(previous, 0, MAX_HEARTS))
        {
            // The plate shrinks once the lost hearts have faded.
            Host.Tweens.Sequence().AppendInterval(LOSS_DURATION).AppendCallback(FitPlate).SetLink(GameObject);
        }
        else
        {
            FitPlate();
        }

        if (animate && previous >= 0)
        {
            // Pulses the whole row of hearts, even when the value is unchanged.
            iconHeart!.Pulsating(1, null);
        }
    }

    private void FitPlate()
    {
        // Reads the current state, so a delayed call fits the plate to the newest value, not the
        // one that scheduled it.
        plate!.SizeDelta = new Vector2(PlateWidth(HeartsShown, Value > MAX_HEARTS), PLATE_HEIGHT);
    }

    private void ShowHeart(Image heart, bool popIn)
    {
        // LoseHeart tweens the scale on the transform and the colour on the image, so both targets
        // are stopped before the look is reset.
        Host.Tweens.Kill(heart.Transform);
        Host.Tweens.Kill(heart);
        heart.GameObject.SetActive(true);
        heart.Color = Color.White;
        heart.Transform.LocalScale = popIn ? Vector2.Zero : Vector2.One;
        if (popIn)
        {
            Host.Tweens.Sequence()
                .Append(heart.Transform.ScaleTo(1.25f, 0.2f))
                .Append(heart.Transform.ScaleTo(1f, 0.15f));
        }
    }

    private void LoseHeart(Image heart)
    {
        Host.Tweens.Kill(heart.Transform);
        Host.Tweens.Kill(heart);
        Host.Tweens.Sequence()
            .Append(heart.Transform.ScaleTo(1.7f, LOSS_DURATION))
            .Join(heart.ColorTo(new Color(0.35f, 0.35f, 0.4f, 0f), LOSS_DURATION))
            .OnComplete(() =>
            {
                // The scale stays swollen at 1.7 here; ShowHeart resets it before the heart is
                // seen again.
                heart.GameObject.SetActive(false);
                heart.Color = Color.White;
            });
    }
}
