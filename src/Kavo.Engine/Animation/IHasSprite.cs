namespace Kavo.Engine;

/// <summary>Anything that shows a named sprite picture (sprite renderers, interface images).</summary>
public interface IHasSprite
{
    string? SpriteId { get; set; }
}
