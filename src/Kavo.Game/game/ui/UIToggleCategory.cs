using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>A shop category toggle: the chosen one grows, glows and turns its icon green.</summary>
public sealed class UIToggleCategory : Component
{
    public const float STATE_DURATION = 0.3f;
    public const float ON_SCALE = 1.2f;

    /// <summary>The icon's colour while on: 159/255 red and blue, full green.</summary>
    public static readonly Color OnIconColor = new(0.6235294f, 1f, 0.6235294f, 1f);

    public Toggle? toggle;

    public Image? glow;

    public Image? icon;

    public ShopCategory category;

    protected override void OnStart()
    {
        if (toggle is null)
        {
            return;
        }

        SetState(toggle.IsOn);
        toggle.ValueChanged += SetState;
    }

    protected override void OnDestroyed()
    {
        if (toggle is not null)
        {
            toggle.ValueChanged -= SetState;
        }
    }

    public void SetState(bool isOn)
    {
        toggle?.Transform.ScaleTo(new Vector2(isOn ? ON_SCALE : 1f), STATE_DURATION).SetLink(GameObject);
        glow?.FadeTo(isOn ? 1f : 0f, STATE_DURATION).SetLink(GameObject);
        icon?.ColorTo(isOn ? OnIconColor : Color.White, STATE_DURATION).SetLink(GameObject);
    }
}
