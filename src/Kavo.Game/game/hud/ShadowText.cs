using Kavo.Engine;

namespace Kavo.Game;

/// <summary>A text drawn over a soft dark copy of itself, so it reads on any background.</summary>
public sealed class ShadowText : Component
{
    private TextLabel? _shadow;
    private TextLabel? _face;

    public string Text
    {
        get => _face?.Text ?? string.Empty;
        set
        {
            if (_shadow is not null)
            {
                _shadow.Text = value;
            }

            if (_face is not null)
            {
                _face.Text = value;
            }
        }
    }

    /// <summary>The text's opacity, its shadow's with it.</summary>
    public float Alpha
    {
        get => _face?.Color.A ?? 1f;
        set
        {
            var alpha = Math.Clamp(value, 0f, 1f);
            if (_shadow is not null)
            {
                _shadow.Color = _shadow.Color.WithAlpha(ShadowAlpha * alpha);
            }

            if (_face is not null)
            {
                _face.Color = _face.Color.WithAlpha(alpha);
            }
        }
    }

    private float ShadowAlpha { get; set; } = 0.55f;

    /// <summary>Colours the text; a dark text on a light picture wants no shadow.</summary>
    public void Tint(Color face, float shadowAlpha)
    {
        if (_face is not null)
        {
            _face.Color = face;
        }

        ShadowAlpha = shadowAlpha;
        if (_shadow is not null)
        {
            _shadow.Color = _shadow.Color.WithAlpha(shadowAlpha);
        }
    }

    public void Init(TextLabel shadow, TextLabel face)
    {
        _shadow = shadow;
        _face = face;
    }
}
