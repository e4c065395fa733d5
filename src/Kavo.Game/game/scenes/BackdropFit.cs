using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Widens the camera's backdrop for screens wider than it: mirrored, dimmed copies beside it, so the scene goes on at
/// the sides of a landscape window while the play column stays the brightest part. Copies are added when the view
/// grows and kept when it shrinks (hidden beyond the view, they cost nothing to draw).
/// </summary>
public sealed class BackdropFit : Component
{
    /// <summary>The side copies' shade: the play column in the middle stays the brightest.</summary>
    public static readonly Color SideTint = new(0.62f, 0.6f, 0.68f);

    private readonly List<SpriteRenderer> _copies = new();
    private SpriteRenderer? _backdrop;

    /// <summary>Copies on each side now.</summary>
    public int CopiesPerSide => _copies.Count / 2;

    protected override void OnCreate() => _backdrop = GetComponent<SpriteRenderer>();

    protected override void OnLateUpdate()
    {
        var camera = Host.Rendering.MainCamera;
        if (_backdrop is null || camera is null)
        {
            return;
        }

        var width = _backdrop.Size.X;
        if (width <= 0f)
        {
            return;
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
        copy.SpriteId = _backdrop!.SpriteId;
        copy.Size = _backdrop.Size;
        copy.SortingLayer = _backdrop.SortingLayer;
        copy.OrderInLayer = _backdrop.OrderInLayer;
        // Mirrored every other copy, so each edge meets its own reflection and the seams do not show.
        copy.FlipX = index % 2 != 0;
        copy.Color = SideTint.WithAlpha(_backdrop.Alpha);
        _copies.Add(copy);
    }
}
