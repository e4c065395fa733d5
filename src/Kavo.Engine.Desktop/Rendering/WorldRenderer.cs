/*
 * Walks the renderers in the order given and turns each one into sprite-batch draws, or into a
 * prefetch when it has nothing to show yet. PixelSize serves both visible and off-screen sprites,
 * so art asked for ahead has the size the later draw will want, as long as scale and zoom stay the
 * same. Particles share one texture per effect and are scaled down from it. The caller begins and
 * ends the batch, and a renderer that throws is logged without stopping the others.
 */
using Kavo.Engine.Desktop.Art;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kavo.Engine.Desktop.Rendering;

/// <summary>
/// Draws the world through the main camera: sprites and particle effects in the engine's drawing order
/// (sort layer, order in layer, then enabling order), each sprite rasterised at the size it covers on screen.
/// Sprites not yet in view (the levels built ahead) are asked for ahead, so their art is ready when they scroll in.
/// </summary>
internal sealed class WorldRenderer
{
    /// <summary>Art drawn for particles of an effect that names none.</summary>
    public const string DefaultParticleSprite = "particle";

    private readonly SpriteTextureCache _textures;
    private readonly Texture2D _white;

    public WorldRenderer(SpriteTextureCache textures, Texture2D white)
    {
        _textures = textures;
        _white = white;
    }

    public int SpritesDrawn { get; private set; }

    public int ParticlesDrawn { get; private set; }

    public void Draw(SpriteBatch batch, Camera camera, IReadOnlyList<Renderer> renderers)
    {
        SpritesDrawn = 0;
        ParticlesDrawn = 0;
        var pixelsPerUnit = camera.PixelsPerUnit;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || !r.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (r)
                {
                    // The order of the cases matters: visible sprites are taken here, so the next
                    // case sees only those outside the view. An off-screen sprite without an id
                    // matches neither, as the white texture needs no preparing.
                    case SpriteRenderer sprite when camera.IsVisible(sprite.Bounds):
                        DrawSprite(batch, camera, sprite, pixelsPerUnit);
                        break;
                    case SpriteRenderer ahead when !string.IsNullOrEmpty(ahead.SpriteId):
                        var (aheadWidth, aheadHeight) = PixelSize(ahead, pixelsPerUnit);
                        // The same half-pixel limit as in DrawSprite, so no art is requested for a
                        // sprite that would not be drawn at this size.
                        if (aheadWidth >= 0.5f && aheadHeight >= 0.5f)
                        {
                            _textures.Prefetch(ahead.SpriteId, aheadWidth, aheadHeight);
                        }

                        break;
                    case ParticleEffect effect when effect.ParticleCount > 0:
                        DrawParticles(batch, camera, effect, pixelsPerUnit);
                        break;
                    // Reached only when the effect has no live particles, because the case above
                    // takes the others.
                    case ParticleEffect idle:
                        PrefetchParticles(idle, pixelsPerUnit);
                        break;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"{r}: could not be drawn: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void DrawSprite(SpriteBatch batch, Camera camera, SpriteRenderer sprite, float pixelsPerUnit)
    {
        var scale = sprite.Transform.LossyScale;
        var (pixelWidth, pixelHeight) = PixelSize(sprite, pixelsPerUnit);
        if (pixelWidth < 0.5f || pixelHeight < 0.5f)
        {
            return;
        }

        // A sprite without an id is the 1x1 white texture stretched to the sprite's size and
        // coloured by its tint.
        var texture = string.IsNullOrEmpty(sprite.SpriteId) ? _white : _textures.Get(sprite.SpriteId, pixelWidth, pixelHeight);
        var effects = SpriteEffects.None;
        // PixelSize drops the sign of the scale, so a negative scale has to come back here as a
        // mirror image. The exclusive or lets FlipX and a negative X scale cancel each other out.
        if (sprite.FlipX ^ (scale.X < 0f))
        {
            effects |= SpriteEffects.FlipHorizontally;
        }

        if (sprite.FlipY ^ (scale.Y < 0f))
        {
            effects |= SpriteEffects.FlipVertically;
        }

        // Pivot (0,0) is the picture's bottom-left; texture rows run top to bottom.
        var pivot = sprite.Pivot;
        // SpriteBatch mirrors the picture but not the origin, so the pivot is mirrored by hand to
        // stay on the same point of the art. On a 100x40 texture, pivot (0.25, 0) gives origin
        // (25, 40), and (75, 40) when flipped horizontally.
        var pivotX = (effects & SpriteEffects.FlipHorizontally) != 0 ? 1f - pivot.X : pivot.X;
        var pivotY = (effects & SpriteEffects.FlipVertically) != 0 ? pivot.Y : 1f - pivot.Y;
        var origin = new XnaVector2(pivotX * texture.Width, pivotY * texture.Height);
        var at = camera.WorldToScreenPoint(sprite.Transform.Position);
        // SpriteBatch takes radians and turns clockwise for positive angles, hence the conversion
        // from degrees and the change of sign.
        var rotation = -sprite.Transform.Rotation * MathF.PI / 180f;
        batch.Draw(
            texture,
            new XnaVector2(at.X, at.Y),
            null,
            DrawColors.Premultiplied(sprite.Color),
            rotation,
            origin,
            new XnaVector2(pixelWidth / texture.Width, pixelHeight / texture.Height),
            effects,
            0f);
        SpritesDrawn++;
    }

    /// <summary>
    /// Size on screen in pixels, never negative: a size of 2 at scale -1.5 with 100 pixels per unit
    /// gives 300.
    /// </summary>
    private static (float Width, float Height) PixelSize(SpriteRenderer sprite, float pixelsPerUnit)
    {
        var scale = sprite.Transform.LossyScale;
        var size = sprite.Size;
        return (MathF.Abs(size.X * scale.X) * pixelsPerUnit, MathF.Abs(size.Y * scale.Y) * pixelsPerUnit);
    }

    /// <summary>
    /// An effect with nothing to show yet gets its art at its largest particle's size, so its first burst finds
    /// a texture to stand in while the exact size is drawn.
    /// </summary>
    private void PrefetchParticles(ParticleEffect effect, float pixelsPerUnit)
    {
        // The multiplier counts only when particles grow; for shrinking ones the start size is the
        // largest. A maximum start size of 0.5 with multiplier 2, scale 1 and 100 pixels per unit
        // asks for 100 pixels.
        var pixels = effect.StartSize.Max * MathF.Max(1f, effect.EndSizeMultiplier) * MathF.Abs(effect.Transform.LossyScale.X) * pixelsPerUnit;
        if (pixels >= 0.5f)
        {
            _textures.Prefetch(ParticleSprite(effect), pixels, pixels);
        }
    }

    private static string ParticleSprite(ParticleEffect effect) =>
        string.IsNullOrEmpty(effect.SpriteId) ? DefaultParticleSprite : effect.SpriteId;

    private void DrawParticles(SpriteBatch batch, Camera camera, ParticleEffect effect, float pixelsPerUnit)
    {
        var particles = effect.Particles;
        // Only the X scale is used, for both directions, so particles stay square under an uneven
        // scale.
        var scale = MathF.Abs(effect.Transform.LossyScale.X);
        var largest = 0f;
        foreach (var p in particles)
        {
            largest = MathF.Max(largest, p.Size);
        }

        // Measured anew on each draw from the live particles, so the requested size follows them
        // as they grow or shrink.
        var largestPixels = largest * scale * pixelsPerUnit;
        if (largestPixels < 0.5f)
        {
            return;
        }

        // One texture per effect, at its largest particle's size: smaller ones are drawn scaled down.
        var spriteId = ParticleSprite(effect);
        var texture = _textures.Get(spriteId, largestPixels, largestPixels);
        var origin = new XnaVector2(texture.Width * 0.5f, texture.Height * 0.5f);
        var view = camera.ViewBounds;
        foreach (var p in particles)
        {
            var world = effect.ToWorld(p.Position);
            var pixels = p.Size * scale * pixelsPerUnit;
            var half = p.Size * scale * 0.5f;
            // Draw does not test effects against the view, so culling happens here, particle by
            // particle, with a square box around each centre.
            if (pixels < 0.25f || !view.Intersects(new WorldBounds(world - new System.Numerics.Vector2(half), world + new System.Numerics.Vector2(half))))
            {
                continue;
            }

            var at = camera.WorldToScreenPoint(world);
            // Dividing by the texture's real size gives the right result whatever size the cache
            // returned: a 16-pixel particle on a 64-pixel texture is drawn at 0.25.
            batch.Draw(
                texture,
                new XnaVector2(at.X, at.Y),
                null,
                DrawColors.Premultiplied(p.Color),
                -p.Rotation * MathF.PI / 180f,
                origin,
                new XnaVector2(pixels / texture.Width, pixels / texture.Height),
                SpriteEffects.None,
                0f);
            ParticlesDrawn++;
        }
    }
}
