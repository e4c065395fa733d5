namespace Kavo.Engine;

/// <summary>Anything with a transparency that can be faded (sprites, text, fading groups).</summary>
public interface IHasAlpha
{
    /// <summary>0 is invisible, 1 is opaque.</summary>
    float Alpha { get; set; }
}

/// <summary>Anything with a tint colour that can be tweened or animated.</summary>
public interface IHasColor
{
    Color Color { get; set; }
}
