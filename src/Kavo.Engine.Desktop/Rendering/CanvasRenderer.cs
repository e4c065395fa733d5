/*
 * Turns canvases into sprite-batch draws. Draw walks the canvases and their graphics in list order
 * and passes each image or label to its own method, so later entries land on top of earlier ones.
 * It expects a batch that has already begun and leaves ending it to the caller. An image's size on
 * screen decides the size asked of the texture cache, while a label arrives with its lines already
 * laid out and is only positioned and tinted here.
 */
using Kavo.Engine.Desktop.Art;
using Kavo.Engine.Desktop.Fonts;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kavo.Engine.Desktop.Rendering;

/// <summary>
/// Draws the interface layers in their sort order, each layer's images and text labels in hierarchy order.
/// Sliders, toggles and buttons are drawn through the images and labels they are made of.
/// </summary>
internal sealed class CanvasRenderer
{
    private readonly SpriteTextureCache _textures;
    private readonly FontLibrary? _fonts;
    private readonly Texture2D _white;

    public CanvasRenderer(SpriteTextureCache textures, FontLibrary? fonts, Texture2D white)
    {
        _textures = textures;
        _fonts = fonts;
        _white = white;
    }

    /// <summary>
    /// Covers the last Draw only. Elements skipped as transparent, too small or empty are not
    /// counted, and a label counts once however many lines it has.
    /// </summary>
    public int ElementsDrawn { get; private set; }

    public void Draw(SpriteBatch batch, IReadOnlyList<Canvas> canvases)
    {
        ElementsDrawn = 0;
        for (var c = 0; c < canvases.Count; c++)
        {
            var graphics = canvases[c].Graphics;
            for (var i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                // The try sits inside the loop, so an element that throws is logged and the ones
                // after it are still drawn.
                try
                {
                    switch (g)
                    {
                        case Image image:
                            DrawImage(batch, image);
                            break;
                        case TextLabel label:
                            DrawLabel(batch, label);
                            break;
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error($"{g}: could not be drawn: {e.GetType().Name}: {e.Message}");
                }
            }
        }
    }

    private void DrawImage(SpriteBatch batch, Image image)
    {
        var color = image.EffectiveColor;
        var rect = image.ScreenRect;
        if (color.A <= 0f || rect.Width < 0.5f || rect.Height < 0.5f)
        {
            return;
        }

        // Fitting comes before the texture is fetched, because the fitted size is the one to
        // rasterise. A natural size with a zero side gives a ratio that Fit rejects, which leaves
        // the rectangle as it was.
        if (image.PreserveAspect && !string.IsNullOrEmpty(image.SpriteId) && _textures.Library.TryGetNaturalSize(image.SpriteId, out var natural))
        {
            rect = Fit(rect, natural.X / natural.Y);
        }

        // Math.Clamp lets NaN through, so an amount that is not finite is caught first and counts
        // as full.
        var fill = float.IsFinite(image.FillAmount) ? Math.Clamp(image.FillAmount, 0f, 1f) : 1f;
        if (fill <= 0f)
        {
            return;
        }

        // The size asked for is that of the full rectangle, not of the filled part, so a moving
        // progress bar keeps asking for the same texture.
        var texture = string.IsNullOrEmpty(image.SpriteId) ? _white : _textures.Get(image.SpriteId, rect.Width, rect.Height);

        // A partly filled image (a progress bar) shows its left part, unstretched.
        var source = new Rectangle(0, 0, Math.Max(1, (int)MathF.Round(texture.Width * fill)), texture.Height);
        // Source and destination are cut by the same fraction: at fill 0.25, a 200-pixel texture
        // in a 200-pixel rectangle gives 50 columns drawn 50 pixels wide. The minimum of 1 keeps a
        // sliver visible when rounding would give zero.
        var destination = new Microsoft.Xna.Framework.Rectangle(
            (int)MathF.Round(rect.X),
            (int)MathF.Round(rect.Y),
            Math.Max(1, (int)MathF.Round(rect.Width * fill)),
            Math.Max(1, (int)MathF.Round(rect.Height)));
        batch.Draw(texture, destination, source, DrawColors.Premultiplied(color));
        ElementsDrawn++;
    }

    private void DrawLabel(SpriteBatch batch, TextLabel label)
    {
        if (_fonts is null || string.IsNullOrEmpty(label.Text))
        {
            return;
        }

        var color = label.EffectiveColor;
        if (color.A <= 0f)
        {
            return;
        }

        var layout = label.Layout;
        if (layout.PixelSize < 1f)
        {
            return;
        }

        _fonts.CheckGlyphs(label.Text);

        var font = _fonts.Get(layout.PixelSize);
        var rect = label.ScreenRect;
        var tint = DrawColors.Premultiplied(color);
        var text = label.Text;
        foreach (var line in layout.Lines)
        {
            if (line.Length == 0)
            {
                continue;
            }

            // Whole pixels keep the glyphs as sharp as they were rasterised.
            var at = new XnaVector2(MathF.Round(rect.X + line.X), MathF.Round(rect.Y + line.Y));
            font.DrawText(batch, text.Substring(line.Start, line.Length), at, tint);
        }

        ElementsDrawn++;
    }

    /// <summary>The largest rectangle of the given aspect centred inside <paramref name="rect"/>.</summary>
    internal static ScreenRect Fit(ScreenRect rect, float aspect)
    {
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // ratios.
        if (!(aspect > 0f) || !float.IsFinite(aspect))
        {
            return rect;
        }

        var width = rect.Width;
        var height = width / aspect;
        // Full width is tried first, then full height if that is too tall. A 200x100 rectangle
        // with aspect 1 first gives 200x200, then 100x100, moved right by 50 to stay centred.
        if (height > rect.Height)
        {
            height = rect.Height;
            width = height * aspect;
        }

        return new ScreenRect(rect.X + (rect.Width - width) * 0.5f, rect.Y + (rect.Height - height) * 0.5f, width, height);
    }
}
