/*
 * Checks which sprites are drawn and in what order, and how a sprite gets its size, bounds and
 * alpha. Sprite creates a renderer on an object of the same name, so DrawOrder can read the host's
 * renderer list back as plain names. The list follows activation and sorting changes without a
 * tick, while the destroy test ticks once before it looks.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Rendering;

public sealed class SpriteRendererTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private SpriteRenderer Sprite(string name, string layer = SortingLayers.Default, int order = 0)
    {
        var s = new GameObject(name).AddComponent<SpriteRenderer>();
        s.SpriteId = name;
        s.SortingLayer = layer;
        s.OrderInLayer = order;
        return s;
    }

    private string[] DrawOrder() => _host.Rendering.Renderers.Select(r => r.Name).ToArray();

    [Fact]
    public void Draw_order_is_layer_then_order_in_layer_then_enable_order()
    {
        _host.Rendering.SortingLayers.SetOrder("Background", SortingLayers.Default, "Front");
        Sprite("front", "Front", -5);
        Sprite("b", order: 1);
        Sprite("a", order: 1);
        Sprite("back", "Background", 99);
        // A layer missing from the order sorts like the default one: order 0 puts it ahead of b
        // and a, not before Background or after Front.
        Sprite("unknownLayer", "NoSuchLayer", 0);

        Assert.Equal(["back", "unknownLayer", "b", "a", "front"], DrawOrder());

        // Index 1 is unknownLayer; raising its order to 2 moves it behind both sprites of order 1.
        _host.Rendering.Renderers[1].OrderInLayer = 2;
        Assert.Equal(["back", "b", "a", "unknownLayer", "front"], DrawOrder());
    }

    [Fact]
    public void Inactive_and_destroyed_sprites_leave_the_draw_list()
    {
        var a = Sprite("a");
        var b = Sprite("b");

        a.GameObject.SetActive(false);
        b.GameObject.Destroy();
        _host.Tick(1 / 60f);

        Assert.Empty(_host.Rendering.Renderers);
        a.GameObject.SetActive(true);
        Assert.Equal(["a"], DrawOrder());
    }

    private sealed class FixedSizes : ISpriteSizes
    {
        public bool TryGetSize(string spriteId, out Vector2 size)
        {
            // The size is filled in even for unknown ids, so a caller that ignored the returned
            // false would get 2 by 1 instead of the fallback of 1 by 1.
            size = new Vector2(2f, 1f);
            return spriteId == "known";
        }
    }

    [Fact]
    public void Size_comes_from_the_lookup_unless_set()
    {
        _host.Rendering.SpriteSizes = new FixedSizes();
        var s = Sprite("known");
        Assert.Equal(new Vector2(2f, 1f), s.Size);

        s.SpriteId = "other";
        Assert.Equal(Vector2.One, s.Size);

        s.Size = new Vector2(3f, 3f);
        s.SpriteId = "known";
        // A size set in code stays, even when the id changes to one the lookup knows.
        Assert.Equal(new Vector2(3f, 3f), s.Size);
    }

    [Fact]
    public void Bounds_cover_the_scaled_turned_picture_around_its_pivot()
    {
        var s = Sprite("s");
        s.Size = new Vector2(2f, 1f);
        s.Pivot = new Vector2(0f, 0f);
        s.Transform.Position = new Vector2(10f, 0f);
        s.Transform.LocalScale = new Vector2(2f, 2f);
        s.Transform.Rotation = 90f;

        // Scaling makes the picture 4 by 2, extending right and up from its pivot. A quarter turn
        // counter-clockwise makes that 2 to the left and 4 up, so from (10, 0) it spans x 8 to 10
        // and y 0 to 4.
        var b = s.Bounds;

        Assert.Equal(8f, b.Min.X, 3);
        Assert.Equal(0f, b.Min.Y, 3);
        Assert.Equal(10f, b.Max.X, 3);
        Assert.Equal(4f, b.Max.Y, 3);
    }

    [Fact]
    public void Alpha_is_the_colour_alpha()
    {
        IHasAlpha s = Sprite("s");
        s.Alpha = 0.25f;
        // Red, green and blue keep their starting value of 1; only the alpha changes.
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), ((IHasColor)s).Color);
    }
}
