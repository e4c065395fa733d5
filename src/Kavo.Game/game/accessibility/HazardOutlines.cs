using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// High-contrast hazards: while the player has them on, every sprite of everything that hurts wears a two-tone frame
/// (black outside, bright yellow inside), so danger reads on any background and without telling colours apart.
/// Hazards are looked for every <see cref="SCAN_SECONDS"/> of real time, as the levels are built one a frame; the
/// frames go out of sight when the choice is switched off.
/// </summary>
public sealed class HazardOutlines : Component
{
    public const double SCAN_SECONDS = 0.25;
    public const string FrameName = "HazardOutline";

    /// <summary>Frame thickness of each tone, in world units (a level is 5.6 wide).</summary>
    public const float EDGE = 0.045f;

    public static readonly Color Outer = new(0.05f, 0.05f, 0.05f);
    public static readonly Color Inner = new(1f, 0.88f, 0.1f);

    private readonly List<GameObject> _frames = new();
    private readonly HashSet<Enemy> _framed = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private double _nextScan;
    private bool _shown;

    protected override void OnUpdate()
    {
        var on = AccessibilitySettings.For(Host).HighContrastHazards;
        if (on != _shown)
        {
            _shown = on;
            _frames.RemoveAll(static f => !f.IsAlive);
            foreach (var frame in _frames)
            {
                frame.SetActive(on);
            }
        }

        if (!on || Host.Time.UnscaledTimeAsDouble < _nextScan)
        {
            return;
        }

        _nextScan = Host.Time.UnscaledTimeAsDouble + SCAN_SECONDS;
        _framed.RemoveWhere(static e => !e.IsAlive);
        foreach (var hazard in Host.FindObjectsOfType<Enemy>())
        {
            if (_framed.Add(hazard))
            {
                Frame(hazard);
            }
        }
    }

    private void Frame(Enemy hazard)
    {
        _sprites.Clear();
        _sprites.AddRange(hazard.GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
        foreach (var sprite in _sprites)
        {
            if (sprite.GameObject.Name == FrameName || sprite.Transform.Parent?.GameObject.Name == FrameName || string.IsNullOrEmpty(sprite.SpriteId))
            {
                continue;
            }

            var frame = new GameObject(Host, FrameName, sprite.Transform);
            var size = sprite.Size;
            var centre = (new Vector2(0.5f, 0.5f) - sprite.Pivot) * size;
            frame.Transform.LocalPosition = centre;
            Edges(frame, sprite, size + new Vector2(EDGE * 2f), Outer, 2);
            Edges(frame, sprite, size, Inner, 3);
            _frames.Add(frame);
        }
    }

    // Four bars around a rectangle of the given size, drawn just above the sprite.
    private static void Edges(GameObject frame, SpriteRenderer sprite, Vector2 size, Color color, int above)
    {
        var half = size * 0.5f;
        (Vector2 At, Vector2 Size)[] bars =
        [
            (new Vector2(0f, half.Y - EDGE * 0.5f), new Vector2(size.X, EDGE)),
            (new Vector2(0f, -half.Y + EDGE * 0.5f), new Vector2(size.X, EDGE)),
            (new Vector2(-half.X + EDGE * 0.5f, 0f), new Vector2(EDGE, size.Y)),
            (new Vector2(half.X - EDGE * 0.5f, 0f), new Vector2(EDGE, size.Y)),
        ];
        foreach (var (at, barSize) in bars)
        {
            var bar = new GameObject(frame.Host, "Edge", frame.Transform);
            bar.Transform.LocalPosition = at;
            var renderer = bar.AddComponent<SpriteRenderer>();
            renderer.Size = barSize;
            renderer.Color = color;
            renderer.SortingLayer = sprite.SortingLayer;
            renderer.OrderInLayer = sprite.OrderInLayer + above;
        }
    }
}
