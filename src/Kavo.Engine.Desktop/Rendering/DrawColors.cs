using XnaColor = Microsoft.Xna.Framework.Color;

namespace Kavo.Engine.Desktop.Rendering;

internal static class DrawColors
{
    /// <summary>The engine's straight-alpha colour as the premultiplied tint the sprite batch blends with.</summary>
    public static XnaColor Premultiplied(Color c)
    {
        var a = Clamp(c.A);
        return new XnaColor(Clamp(c.R) * a, Clamp(c.G) * a, Clamp(c.B) * a, a);
    }

    public static XnaColor Opaque(Color c) => new(Clamp(c.R), Clamp(c.G), Clamp(c.B), 1f);

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
