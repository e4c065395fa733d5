using System.Numerics;

namespace Kavo.Engine.Desktop.Art;

/// <summary>
/// Natural world sizes of sprites from their SVG view boxes: <see cref="UnitsPerWorldUnit"/> SVG units make one
/// world unit, so a 120 × 100 starship is 1.2 × 1 units and a 540 × 960 backdrop 5.4 × 9.6.
/// </summary>
public sealed class ArtSpriteSizes : ISpriteSizes
{
    public const float UnitsPerWorldUnit = 100f;

    private readonly ArtLibrary _library;

    public ArtSpriteSizes(ArtLibrary library)
    {
        _library = library;
    }

    public bool TryGetSize(string spriteId, out Vector2 size)
    {
        if (string.IsNullOrEmpty(spriteId) || !_library.TryGetNaturalSize(spriteId, out var natural))
        {
            size = Vector2.Zero;
            return false;
        }

        size = natural / UnitsPerWorldUnit;
        return true;
    }
}
