/*
 * Checks how canvases and rectangles turn anchors, pivots, sizes and scale into screen pixels, and
 * how draw order and fading pass down the hierarchy. Trees are built with the fixture's Layer and
 * Element helpers on a 1000 × 2000 screen, and results are read straight from properties with no
 * Tick in between, so layout must be up to date whenever it is asked for. Anchors and offsets
 * count upwards from the bottom, while ScreenRect counts downwards from the top left, so vertical
 * signs flip between the two.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.UI;

public sealed class CanvasLayoutTests : UiFixture
{
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(2160, 1920, 0f, 2f)]
    [InlineData(2160, 1920, 1f, 1f)]
    [InlineData(2160, 960, 0.5f, 1f)] // twice as wide, half as tall: the log-average cancels
    [InlineData(1440, 1920, 0.5f, 1.1547005f)] // sqrt(4/3)
    public void Scale_blends_width_and_height_in_log_space(int width, int height, float match, float expected)
    {
        // With match 0 only the width ratio counts and with 1 only the height ratio; between them
        // the scale is widthRatio^(1 - match) × heightRatio^match. For 2160 × 1920 the ratios are
        // 2 and 1, giving 2 at match 0 and 1 at match 1.
        Host.Screen.SetSize(width, height);
        var canvas = Layer("ui");
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas size is in units after scaling: 540 pixels at scale 0.5 are 1080 units.
        Assert.Equal(width / expected, canvas.CanvasSize.X, 1);
    }

    [Fact]
    public void Anchors_pivot_size_and_offset_give_the_screen_rectangle()
    {
        var canvas = Layer("ui");
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(500f, 1000f); // scale 2

        var panel = new GameObject("panel", canvas.Transform).AddComponent<RectTransform>();
        panel.AnchorMin = new Vector2(0f, 0f);
        panel.AnchorMax = new Vector2(1f, 0.5f); // lower half, stretched across
        panel.SizeDelta = new Vector2(-100f, 0f); // 50 units in from each side
        panel.Pivot = new Vector2(0.5f, 0.5f);

        var corner = new GameObject("corner", panel.Transform).AddComponent<RectTransform>();
        corner.AnchorMin = corner.AnchorMax = new Vector2(1f, 1f); // top-right of the panel
        corner.Pivot = new Vector2(1f, 1f);
        corner.SizeDelta = new Vector2(40f, 20f);
        corner.AnchoredPosition = new Vector2(-10f, -5f);

        // The canvas is 500 × 1000 units. The panel is 500 - 100 = 400 units wide and 500 high, so
        // 800 × 1000 pixels, starting 50 units (100 pixels) from the left and halfway down.
        Assert.Equal(new ScreenRect(100f, 1000f, 800f, 1000f), panel.ScreenRect);
        // The panel's top-right corner is at (900, 1000). The offset moves it 20 pixels left and
        // 10 down to (880, 1010), and a width of 80 puts the left edge at 800.
        Assert.Equal(new ScreenRect(800f, 1010f, 80f, 40f), corner.ScreenRect);
    }

    [Fact]
    public void Scale_acts_about_the_pivot_and_carries_to_children()
    {
        var canvas = Layer("ui");
        var box = Element("box", canvas, 100f, 100f, 200f, 100f);
        var rect = box.GetComponent<RectTransform>()!;
        // The anchored position places the pivot, so moving the pivot to the centre needs a new
        // position as well, or the box would shift.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(200f, -150f); // centre stays at (200, 150)
        var child = new GameObject("child", box.Transform).AddComponent<RectTransform>().Stretch();

        box.Transform.LocalScale = new Vector2(0.5f, 0.5f);

        // 200 × 100 halves to 100 × 50 around (200, 150), so the left edge is 150 and the top 125.
        Assert.Equal(new ScreenRect(150f, 125f, 100f, 50f), rect.ScreenRect);
        Assert.Equal(rect.ScreenRect, child.ScreenRect);
    }

    [Fact]
    public void Layers_draw_by_sort_order_and_list_their_active_elements_in_hierarchy_order()
    {
        var top = Layer("top", sortOrder: 5);
        var bottom = Layer("bottom");
        var a = Element("a", bottom, 0, 0, 10, 10);
        Element("a1", a.GetComponent<RectTransform>()!, 0, 0, 5, 5);
        var hidden = Element("hidden", bottom, 0, 0, 10, 10);
        Element("b", bottom, 0, 0, 10, 10);
        hidden.SetActive(false);

        Assert.Equal([bottom, top], Host.UI.Canvases);
        // A child comes right after its parent and before the parent's next sibling, and the
        // inactive element is left out.
        Assert.Equal(["a", "a1", "b"], bottom.Graphics.Select(g => g.Name));

        // Raising the order on a live canvas must re-sort the list, since 9 now lies above 5.
        bottom.SortOrder = 9;
        Assert.Equal([top, bottom], Host.UI.Canvases);
    }

    [Fact]
    public void Root_canvas_of_a_nested_layer_is_the_top_level_one()
    {
        var root = Layer("root");
        var window = new GameObject("window", root.Transform).AddComponent<Canvas>();
        var inner = new GameObject("inner", window.Transform);

        Assert.Same(root, window.RootCanvas);
        Assert.False(window.IsRootCanvas);
        // The search upwards stops at the nearest canvas, whereas RootCanvas goes on to the top.
        Assert.Same(window, inner.GetComponentInParent<Canvas>());
    }

    [Fact]
    public void Fading_groups_multiply_down_the_hierarchy()
    {
        var canvas = Layer("ui");
        canvas.AddComponent<FadingGroup>().Alpha = 0.5f;
        var panel = Element("panel", canvas, 0, 0, 10, 10);
        panel.AddComponent<FadingGroup>().Alpha = 0.5f;
        var image = panel.GetComponent<Image>()!;
        image.Alpha = 0.8f;

        // 0.8 × 0.5 × 0.5 = 0.2: a group also fades the image on its own object, not just its
        // children.
        Assert.Equal(0.2f, image.EffectiveColor.A, 4);
    }
}
