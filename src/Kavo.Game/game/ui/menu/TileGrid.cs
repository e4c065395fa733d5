using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Lays tiles out in rows of a fixed number of columns, centred across their parent, from its top down.</summary>
public sealed class TileGrid
{
    public TileGrid(int columns, Vector2 cellSize, Vector2 spacing)
    {
        Columns = Math.Max(1, columns);
        CellSize = cellSize;
        Spacing = spacing;
    }

    public int Columns { get; }

    public Vector2 CellSize { get; }

    public Vector2 Spacing { get; }

    /// <summary>The offset of tile <paramref name="index"/> of <paramref name="count"/> from the parent's top centre; a short last row is centred too.</summary>
    public Vector2 PositionOf(int index, int count)
    {
        var row = index / Columns;
        var inRow = Math.Min(Columns, count - row * Columns);
        var column = index % Columns;
        var stepX = CellSize.X + Spacing.X;
        var x = (column - (inRow - 1) * 0.5f) * stepX;
        var y = -row * (CellSize.Y + Spacing.Y) - CellSize.Y * 0.5f;
        return new Vector2(x, y);
    }

    public void Arrange<T>(IReadOnlyList<T> tiles)
        where T : Component
    {
        for (var i = 0; i < tiles.Count; i++)
        {
            if (tiles[i].GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
                rect.Pivot = HudWidgets.Center;
                rect.SizeDelta = CellSize;
                rect.AnchoredPosition = PositionOf(i, tiles.Count);
            }
        }
    }
}
