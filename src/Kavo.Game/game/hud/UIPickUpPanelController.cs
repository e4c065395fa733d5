/*
 * Builds and refreshes the HUD plate that counts a level's rescue goal. Build assembles the
 * pictures, text and slider and leaves the plate hidden; Open stores a goal, picks its icon and
 * shows the plate, and Close hides it but keeps the goal. ShowCount reads the goal afresh and
 * never changes it. Nothing here watches the goal, so after its count changes the caller must use
 * ShowProgress or ResetView for the plate to follow.
 */
using System.Globalization;
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Shows the level's rescue goal (<see cref="RescueGoal"/>): the kind of object, how many are delivered of how many, and a bar.</summary>
public sealed class UIPickUpPanelController : Component, IPickUpPanelView
{
    public const float PLATE_WIDTH = 330f;
    public const float PLATE_HEIGHT = 124f;

    public Image? icon;

    /// <summary>The fill picture of <see cref="slider"/>.</summary>
    public Image? progress;

    /// <summary>The progress bar, 0 to 1.</summary>
    public Slider? slider;

    public ShadowText? textValue;

    // The icon pictures of the five kinds.
    public string alien1 = HudSprites.PickUpIcon(PickUpObjectType.Alien1);
    public string alien2 = HudSprites.PickUpIcon(PickUpObjectType.Alien2);
    public string alien3 = HudSprites.PickUpIcon(PickUpObjectType.Alien3);
    public string alien4 = HudSprites.PickUpIcon(PickUpObjectType.Alien4);
    public string alien5 = HudSprites.PickUpIcon(PickUpObjectType.Alien5);

    /// <summary>The goal on show; the level owns and counts it.</summary>
    public RescueGoal? Goal { get; private set; }

    public bool IsShown => GameObject.ActiveSelf;

    public string Text => textValue?.Text ?? string.Empty;

    public static UIPickUpPanelController Build(Transform parent, Vector2 position)
    {
        var plateImage = HudWidgets.Picture(parent, "PickUpPanel", HudSprites.PanelDark, HudWidgets.Top, position, new Vector2(PLATE_WIDTH, PLATE_HEIGHT));
        plateImage.PreserveAspect = false;
        var obj = plateImage.GameObject;
        var panel = obj.AddComponent<UIPickUpPanelController>();
        panel.icon = HudWidgets.Picture(obj.Transform, "Icon", string.Empty, HudWidgets.Left, new Vector2(18f, 0f), new Vector2(96f));
        var text = HudWidgets.Text(obj.Transform, "Value", "0/0", 52f, TextAnchor.MiddleCenter, HudWidgets.Right, new Vector2(-24f, 16f), new Vector2(180f, 64f));
        panel.textValue = text;
        var track = HudWidgets.Picture(obj.Transform, "Track", HudSprites.ProgressTrack, HudWidgets.Right, new Vector2(-24f, -30f), new Vector2(180f, 22f));
        track.PreserveAspect = false;
        // The fill starts 2 in from the track's left edge and is 176 of its 180 wide, which leaves
        // a rim of 2 at each end; resize the two together.
        panel.progress = HudWidgets.Picture(track.Transform, "Fill", HudSprites.ProgressFill, HudWidgets.Left, new Vector2(2f, 0f), new Vector2(176f, 18f));
        panel.progress.PreserveAspect = false;
        panel.slider = track.GameObject.AddComponent<Slider>();
        // The bar only displays the share, so the player must not be able to move it.
        panel.slider.Interactable = false;
        panel.slider.Fill = panel.progress;
        obj.SetActive(false);
        return panel;
    }

    public void Open(RescueGoal goal)
    {
        Goal = goal;
        // The paths are read here, so a replaced icon field shows only from the next Open. An
        // unlisted kind gives null and the icon keeps its previous picture.
        var sprite = goal.Kind switch
        {
            PickUpObjectType.Alien1 => alien1,
            PickUpObjectType.Alien2 => alien2,
            PickUpObjectType.Alien3 => alien3,
            PickUpObjectType.Alien4 => alien4,
            PickUpObjectType.Alien5 => alien5,
            _ => null,
        };
        if (sprite is not null && icon is not null)
        {
            icon.SpriteId = sprite;
        }

        // Filled in before the plate appears, so it never shows the previous goal's numbers.
        ShowCount();
        GameObject.SetActive(true);
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>
    /// Keeps the goal and only redraws it: the count returns to zero only if the goal itself was
    /// reset first.
    /// </summary>
    public void ResetView() => ShowCount();

    /// <summary>Shows a delivery the goal counted: the new count and a pulse of the icon.</summary>
    public void ShowProgress()
    {
        ShowCount();
        icon?.Transform.Pulsating(1, null);
    }

    /// <summary>
    /// Without a goal this shows "0/0" and an empty bar; a widget that is null is skipped.
    /// </summary>
    private void ShowCount()
    {
        var delivered = Goal?.Delivered ?? 0;
        var needed = Goal?.Needed ?? 0;
        if (textValue is not null)
        {
            textValue.Text = delivered.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
        }

        var share = Goal?.Share ?? 0f;
        if (slider is not null)
        {
            slider.SetValueWithoutNotify(share);
        }

        if (progress is not null)
        {
            // Written directly as well, so the fill is right even without a slider. Only the fill
            // is clamped here: 6 delivered of 5 would still read "6/5".
            progress.FillAmount = Math.Clamp(share, 0f, 1f);
        }
    }
}
