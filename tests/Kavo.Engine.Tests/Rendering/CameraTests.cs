/*
 * Checks how an orthographic camera converts between world units and screen pixels, which boxes it
 * counts as visible, and how cameras are chosen and ordered. Each test gets a new host with a 400
 * by 800 screen, and most build their camera with MakeCamera. Objects created without naming a
 * host still show up in that host's rendering lists, so the host has to exist before them.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly EngineHost _host = new();

    public CameraTests() => _host.Screen.SetSize(400, 800);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Size is half the visible height: 5 on the 400 by 800 screen gives 80 pixels per unit and a
    /// half width of 2.5.
    /// </summary>
    private Camera MakeCamera(Vector2 position, float size = 5f)
    {
        var obj = new GameObject("cam") { Tag = Camera.MainCameraTag }.At(position);
        var cam = obj.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 200f, 400f)]
    [InlineData(-2.5f, 5f, 0f, 0f)]
    [InlineData(2.5f, -5f, 400f, 800f)]
    [InlineData(1.25f, 2.5f, 300f, 200f)]
    public void World_points_map_to_pixels_with_y_down(float wx, float wy, float sx, float sy)
    {
        // For (1.25, 2.5), x is 200 + 1.25 * 80 = 300 and y is 400 - 2.5 * 80 = 200.
        var cam = MakeCamera(Vector2.Zero);

        var screen = cam.WorldToScreenPoint(new Vector2(wx, wy));

        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
    }

    [Fact]
    public void Screen_to_world_round_trips_for_a_moved_camera_and_follows_screen_size()
    {
        var cam = MakeCamera(new Vector2(3f, 40f), size: 7f);
        var world = new Vector2(4.2f, 37.5f);

        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world));
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);

        _host.Screen.SetSize(1000, 500);
        // The half width is the size times the new aspect ratio, 7 * 1000 / 500 = 14, without
        // touching the camera again.
        Assert.Equal(14f, cam.HalfExtents.X, 3);
        var pixel = new Vector2(123f, 456f);
        var again = cam.WorldToScreenPoint(cam.ScreenToWorldPoint(pixel));
        Assert.Equal(pixel.X, again.X, 2);
        Assert.Equal(pixel.Y, again.Y, 2);
    }

    [Fact]
    public void World_to_screen_matrix_agrees_with_the_point_conversion()
    {
        var cam = MakeCamera(new Vector2(-1f, 2f), size: 3f);
        var world = new Vector2(0.3f, 4f);

        var viaMatrix = Vector2.Transform(world, cam.WorldToScreenMatrix);
        var direct = cam.WorldToScreenPoint(world);

        Assert.Equal(direct.X, viaMatrix.X, 3);
        Assert.Equal(direct.Y, viaMatrix.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, true)]
    [InlineData(3f, 0f, 1f, true)] // half a unit overlaps the right edge at 2.5
    [InlineData(3.6f, 0f, 1f, false)]
    [InlineData(0f, 5.4f, 1f, true)]
    [InlineData(0f, -6f, 1f, false)]
    public void View_test_accepts_boxes_partly_inside(float cx, float cy, float size, bool visible)
    {
        var cam = MakeCamera(Vector2.Zero);

        // A box centred at 3 has its left side exactly on 2.5, so touching the edge counts as
        // visible; at 3.6 it starts at 3.1 and is out.
        Assert.Equal(visible, cam.IsVisible(WorldBounds.FromCenter(new Vector2(cx, cy), new Vector2(size))));
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_and_drops_out_when_inactive()
    {
        // Created first and left untagged, so creation order alone would pick this camera over the
        // tagged one.
        var other = new GameObject("other").AddComponent<Camera>();
        var main = MakeCamera(Vector2.Zero);

        Assert.Same(main, Camera.Main);
        main.GameObject.SetActive(false);
        Assert.Same(other, Camera.Main);
    }

    [Fact]
    public void Orthographic_size_ignores_non_positive_values()
    {
        var cam = MakeCamera(Vector2.Zero, 4f);
        cam.OrthographicSize = 0f;
        // NaN fails every ordered comparison, so a plain "not above zero" check written as <= 0
        // would let it through.
        cam.OrthographicSize = float.NaN;
        Assert.Equal(4f, cam.OrthographicSize);
    }

    [Fact]
    public void Cameras_are_listed_by_depth_keeping_enable_order_for_equal_depths()
    {
        var a = new GameObject("a").AddComponent<Camera>();
        var b = new GameObject("b").AddComponent<Camera>();
        var c = new GameObject("c").AddComponent<Camera>();
        // Changed after all three were listed, so the list must reflect a later depth change.
        a.Depth = 2;

        Assert.Equal([b, c, a], _host.Rendering.Cameras);
    }
}
