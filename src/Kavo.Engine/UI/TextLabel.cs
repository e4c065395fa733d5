namespace Kavo.Engine;

/// <summary>
/// Text drawn in its rectangle: font size in canvas units, colour, alignment, optional word wrapping and optional
/// shrinking to fit the rectangle; line breaks in the text always start a new line. Layout is measured through <see cref="UiSystem.TextMeasurer"/> and kept
/// until the text, size, font, box or measurer changes.
/// </summary>
public class TextLabel : Graphic
{
    private readonly TextLayout _layout = new();
    private string? _laidText;
    private string? _laidFont;
    private float _laidSize = -1f;
    private bool _laidWrap;
    private bool _laidShrink;
    private ScreenRect _laidRect;
    private TextAnchor _laidAlignment;
    private ITextMeasurer? _laidMeasurer;

    public TextLabel()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = string.Empty;

    /// <summary>The font's id; empty for the default font.</summary>
    public string Font { get; set; } = string.Empty;

    /// <summary>In canvas units; multiplied by the canvas scale for pixels.</summary>
    public float FontSize { get; set; } = 14f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines between words to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>
    /// Draws the text smaller when it would overflow its rectangle (or, wrapped, split a word), so a long word in
    /// another language is never cut; it never draws larger than <see cref="FontSize"/>.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The font size in pixels at the current canvas scale.</summary>
    public float PixelFontSize => FontSize * (Canvas?.ScaleFactor ?? 1f) * MathF.Abs(UiScale) * Host.UI.TextScale;

    private float UiScale
    {
        get
        {
            var s = 1f;
            for (var t = Transform; t is not null && t.GameObject.GetComponent<Canvas>() is not { IsRootCanvas: true }; t = t.Parent)
            {
                s *= t.LocalScale.Y;
            }

            return s;
        }
    }

    /// <summary>The lines as drawn now, offsets relative to <see cref="Graphic.ScreenRect"/>'s top-left, in pixels.</summary>
    public TextLayout Layout
    {
        get
        {
            var measurer = Host.UI.TextMeasurer;
            var rect = ScreenRect;
            var size = PixelFontSize;
            if (_laidText != Text || _laidFont != Font || _laidSize != size || _laidWrap != Wrap || _laidShrink != ShrinkToFit
                || _laidRect != rect || _laidAlignment != Alignment || !ReferenceEquals(_laidMeasurer, measurer))
            {
                if (ShrinkToFit)
                {
                    _layout.BuildToFit(Text ?? string.Empty, Font, size, Wrap, rect.Width, rect.Height, Alignment, measurer);
                }
                else
                {
                    _layout.Build(Text ?? string.Empty, Font, size, Wrap, rect.Width, rect.Height, Alignment, measurer);
                }

                _laidText = Text;
                _laidFont = Font;
                _laidSize = size;
                _laidWrap = Wrap;
                _laidShrink = ShrinkToFit;
                _laidRect = rect;
                _laidAlignment = Alignment;
                _laidMeasurer = measurer;
            }

            return _layout;
        }
    }
}
