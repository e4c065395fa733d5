namespace Kavo.Engine;

/// <summary>Something whose opacity can be read and set (fade tweens).</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}

/// <summary>Something whose tint can be read and set (colour tweens).</summary>
public interface IHasColor
{
    Color Color { get; set; }
}

/// <summary>Something that shows one picture by its art id.</summary>
public interface IHasSprite
{
    string SpriteId { get; set; }
}
