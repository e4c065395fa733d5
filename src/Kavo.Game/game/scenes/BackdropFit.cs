using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Fits the camera's backdrop to the view: it grows (keeping its shape) to cover the view's height, and on a view
/// wider than it the location's landscape goes on at the sides in its side art (<c>ID_side</c>: the same sky and
/// horizon without the sun, moon or framing walls, which stand once; the walls end in a rough edge on the two pieces
/// beside it), dimmed so the play column stays the brightest part. Side pieces alternate mirrored, so each edge meets its own reflection and the seams do not show. Pieces
/// are added when the view grows and kept when it shrinks (hidden beyond the view, they cost nothing to draw).
/// </summary>
public sealed class BackdropFit : Component
{
    /// <summary>The side copies' shade: the play column in the middle stays the brightest.</summary>
    public static readonly Color SideTint = new(0.62f, 0.6f, 0.68f);

    /// <summary>The side art's id is the backdrop's id with this ending.</summary>
    public const string SideSuffix = "_side";

    /// <summary>
    /// The art of the piece <paramref name="index"/> widths from the backdrop: the two beside it (<c>ID_side_left</c>,
    /// <c>ID_side_right</c>) let the backdrop's framing walls end in a rough edge, the ones further out
    /// (<c>ID_side</c>) are open landscape.
    /// </summary>
    public static string SideSprite(string backdrop, int index, bool framed = true) => (framed ? index : 0) switch
    {
        -1 => backdrop + SideSuffix + "_left",
        1 => backdrop + SideSuffix + "_right",
        _ => backdrop + SideSuffix,
    };

    /// <summary>Whether walls frame the backdrop at its sides (a location's do, the space sky's does not).</summary>
    public bool framedByWalls = true;

    private readonly List<SpriteRenderer> _copies = new();
    private SpriteRenderer? _backdrop;
    private Vector2 _baseSize;

    /// <summary>Side pieces on each side now.</summary>
    public int CopiesPerSide => _copies.Count / 2;

    protected override void OnCreate()
    {
        _backdrop = GetComponent<SpriteRenderer>();
        _baseSize = _backdrop?.Size ?? Vector2.Zero;
    }

    protected override void OnLateUpdate()
    {
        var camera = Host.Rendering.MainCamera;
        if (_backdrop is null || camera is null)
        {
            return;
        }

        if (_baseSize.X <= 0f || _baseSize.Y <= 0f)
        {
            return;
        }

        // A framing that shows more than a phone's height (room for the interface) still sees backdrop only.
        var size = _baseSize * MathF.Max(1f, camera.HalfExtents.Y * 2f * 1.05f / _baseSize.Y);
        var width = size.X;
        if (size != _backdrop.Size)
        {
            _backdrop.Size = size;
            for (var i = 0; i < _copies.Count; i++)
            {
                _copies[i].Size = size;
                var index = (i / 2 + 1) * (i % 2 == 0 ? -1 : 1);
                _copies[i].Transform.LocalPosition = new Vector2(index * width, 0f);
            }
        }

        // The copies fade with the backdrop (the space sky fades in over the location's).
        foreach (var copy in _copies)
        {
            copy.Alpha = _backdrop.Alpha;
            copy.Visible = _backdrop.Visible;
        }

        var needed = (int)MathF.Ceiling(MathF.Max(0f, camera.HalfExtents.X - width * 0.5f) / width);
        while (CopiesPerSide < needed)
        {
            var k = CopiesPerSide + 1;
            AddCopy(-k, width);
            AddCopy(k, width);
        }
    }

    private void AddCopy(int index, float width)
    {
        var obj = new GameObject(Host, $"{GameObject.Name}Side{index}", Transform);
        obj.Transform.LocalPosition = new Vector2(index * width, 0f);
        var copy = obj.AddComponent<SpriteRenderer>();
        copy.SpriteId = SideSprite(_backdrop!.SpriteId, index, framedByWalls);
        copy.Size = _backdrop.Size;
        copy.SortingLayer = _backdrop.SortingLayer;
        copy.OrderInLayer = _backdrop.OrderInLayer;
        // Mirrored every other piece, so each edge meets its own reflection: the side art keeps the backdrop's
        // horizon, so the first piece's mirrored edge meets the backdrop's own edge.
        copy.FlipX = index % 2 != 0;
        copy.Color = SideTint.WithAlpha(_backdrop.Alpha);
        _copies.Add(copy);
    }
}
