using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Draws a toggle's state: a picture and a colour for on and for off. It follows the state every frame, so a state
/// set without notification (the settings page's start) shows too.
/// </summary>
public sealed class ToggleLook : Component
{
    public Toggle? toggle;

    public Image? image;

    public string onSprite = string.Empty;

    public string offSprite = string.Empty;

    public Color onColor = Color.White;

    public Color offColor = Color.White;

    protected override void OnUpdate() => Apply();

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        if (toggle is null || image is null)
        {
            return;
        }

        var on = toggle.IsOn;
        image.SpriteId = on ? onSprite : offSprite;
        var color = on ? onColor : offColor;
        image.Color = toggle.Interactable ? color : color.WithAlpha(color.A * 0.45f);
    }
}
