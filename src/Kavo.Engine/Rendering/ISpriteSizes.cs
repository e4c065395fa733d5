using System.Numerics;

namespace Kavo.Engine;

/// <summary>
/// The natural world size of each picture, supplied by whoever loads the art.
/// Sprite renderers without an explicit size take theirs from here.
/// </summary>
public interface ISpriteSizes
{
    bool TryGetSize(string spriteId, out Vector2 size);
}
