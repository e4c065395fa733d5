/*
 * Checks that the view, backdrop, top bar and pedals adapt to the window's shape. One test calls
 * the camera-fitting arithmetic directly; the others boot a whole headless GameSession, which
 * starts at 540x960. The two layout tests then set another screen size and tick the engine before
 * reading the camera and scene objects, so the asserts see a layout the running game produced. The
 * last keeps the starting size and follows one pedal's opacity over time.
 */
using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game.Tests.Flight;

/// <summary>How a location's play fits screens of every shape: the view, the backdrop at the sides and the pedals.</summary>
public sealed class ScreenShapeTests
{
    /// <summary>
    /// Half the height, because OrthographicSize measures from the view's centre to its top edge.
    /// </summary>
    private const float PhoneHalfHeight = LocationSceneBuilder.MIN_VIEW_HEIGHT * 0.5f;

    /// <summary>
    /// The larger of two half-heights wins: the phone's, and the one that fits the level's width.
    /// The first row gives a half-width of 4.977778 × 0.5625 = 2.8. At 16:9 the width needs only
    /// 2.8 / 1.7778 = 1.575, so the height holds; at 9:19.5 it needs 2.8 / 0.4615 = 6.0667 and
    /// decides.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, 4.977778f)] // a 9:16 phone: width and height agree
    [InlineData(16f / 9f, 4.977778f)] // landscape: the phone's height stays, the width grows
    [InlineData(1f, 4.977778f)]
    [InlineData(9f / 19.5f, 6.066667f)] // a taller phone: the width decides and more height shows
    public void The_view_fits_the_level_width_and_never_shows_less_than_a_phones_height(float aspect, float halfHeight)
    {
        Assert.Equal(halfHeight, CameraFit.OrthographicSizeFor(aspect, LocationSceneBuilder.LEVEL_WIDTH, LocationSceneBuilder.MIN_VIEW_HEIGHT), 4);
    }

    [Theory]
    [InlineData(540, 960, 0, true)]
    [InlineData(360, 640, 0, true)]
    [InlineData(1280, 720, 2, false)]
    [InlineData(1920, 1080, 2, false)]
    [InlineData(2560, 720, 3, false)]
    public void A_wide_window_keeps_the_height_widens_the_backdrop_and_moves_the_pedals_off_the_level(int width, int height, int copiesPerSide, bool pedalsOverPlay)
    {
        using var session = new GameSession();
        session.Host.Screen.SetSize(width, height);
        session.Host.Tick(1f / 60f);
        session.Host.Tick(1f / 60f);

        var camera = session.Host.Rendering.MainCamera!;
        Assert.True(camera.OrthographicSize >= PhoneHalfHeight - 1e-4f);
        Assert.True(camera.HalfExtents.X * 2f >= LocationSceneBuilder.LEVEL_WIDTH - 1e-4f);

        var backdrop = session.Host.FindObjectsOfType<BackdropFit>().Single(b => b.GameObject.Name == "Background");
        Assert.Equal(copiesPerSide, backdrop.CopiesPerSide);
        var tile = backdrop.GetComponent<SpriteRenderer>()!.Size.X;
        // The middle tile plus the copies on both sides must span the view: two per side make five
        // tile widths.
        Assert.True(tile * (1 + 2 * copiesPerSide) >= camera.HalfExtents.X * 2f, "the backdrop leaves the window's sides bare");
        Assert.True(backdrop.GetComponent<SpriteRenderer>()!.Size.Y >= camera.HalfExtents.Y * 2f, "the backdrop leaves the view's top or bottom bare");

        // The landscape goes on at the sides in its side art; the sun and the framing walls stand once.
        var pieces = backdrop.Transform.Children.Select(c => (c.LocalPosition.X / tile, c.GameObject.GetComponent<SpriteRenderer>()!.SpriteId)).ToList();
        // Dividing a piece's offset by the tile width and rounding gives its signed slot, such as
        // -2 or 1, which selects the expected side sprite. With no copies there may be no pieces,
        // and Assert.All passes on an empty list.
        Assert.All(pieces, p => Assert.Equal(BackdropFit.SideSprite("bg_canyon", (int)MathF.Round(p.Item1)), p.SpriteId));
        Assert.All(pieces, p => Assert.StartsWith("bg_canyon_side", p.SpriteId, StringComparison.Ordinal));

        var shades = session.Host.FindObjectsOfType<PedalShade>().ToList();
        Assert.Equal(2, shades.Count);
        Assert.All(shades, s =>
        {
            Assert.Equal(pedalsOverPlay, s.OverPlay);
            // Opacity follows placement: see-through over the level, full beside it.
            Assert.Equal(pedalsOverPlay ? PedalShade.OverPlayAlpha : 1f, s.image!.Color.A);
        });
    }

    // The view the levels are tuned to (the finish line as it comes into sight above, the hazards at the bottom)
    // lies whole in the band the top bar and the pedals leave free, at every window shape.
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(720, 720)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 720)]
    [InlineData(600, 1600)]
    public void The_important_part_of_play_stays_clear_of_the_top_bar_and_the_pedals(int width, int height)
    {
        using var session = new GameSession();
        session.Host.Screen.SetSize(width, height);
        for (var i = 0; i < 3; i++)
        {
            session.Host.Tick(1f / 60f);
        }

        var camera = session.Host.Rendering.MainCamera!;
        var tuned = TopBarClearance.TunedView(camera);
        var half = LocationSceneBuilder.LEVEL_WIDTH * 0.5f;
        var topLeft = camera.WorldToScreenPoint(new System.Numerics.Vector2(-half, tuned.Max.Y));
        var bottomRight = camera.WorldToScreenPoint(new System.Numerics.Vector2(half, tuned.Min.Y));
        // Screen Y grows downwards, so the view's highest world Y gives the rectangle's top and
        // the height comes out positive.
        var area = new ScreenRect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
        Assert.InRange(area.X, -0.5f, width);
        Assert.InRange(area.Right, 0f, width + 0.5f);
        Assert.InRange(area.Y, -0.5f, height);
        Assert.InRange(area.Bottom, 0f, height + 0.5f);

        var display = session.Host.FindFirstObjectOfType<InPlayDisplay>()!;
        var pedals = session.Host.FindObjectsOfType<UIShipPedal>(includeInactive: true).Select(p => p.GetComponent<RectTransform>()!);
        var pieces = display.TopBar.Concat(pedals).ToList();
        // A fixed count keeps the loop below from passing because pieces were not found.
        Assert.Equal(8, pieces.Count);
        foreach (var piece in pieces)
        {
            var r = piece.ScreenRect;
            // Edges may touch or intrude by up to half a pixel, which absorbs rounding. A piece
            // ending at 100.4 above an area starting at 100 does not count, since 100.4 is not
            // beyond 100.5.
            var overlaps = r.X < area.Right - 0.5f && r.Right > area.X + 0.5f && r.Y < area.Bottom - 0.5f && r.Bottom > area.Y + 0.5f;
            Assert.False(overlaps, $"{piece.GameObject.Name} at {r} covers play's important part {area} at {width}x{height}");
        }
    }

    [Fact]
    public void A_pedal_over_the_level_shows_full_colour_for_a_moment_when_pressed()
    {
        using var session = new GameSession();
        // The session's 540x960 window puts the pedals over the level, so the resting opacity is
        // the reduced one.
        var pedal = session.Host.FindObjectsOfType<UIShipPedal>().First();
        var shade = pedal.GetComponent<PedalShade>()!;
        session.Host.Tick(1f / 60f);
        Assert.Equal(PedalShade.OverPlayAlpha, shade.image!.Color.A);

        pedal.Press();
        session.Host.Tick(1f / 60f);
        Assert.Equal(1f, shade.image.Color.A);

        // Twenty frames are a third of a second, by which time the highlight must have ended
        // completely, as the comparison is exact.
        for (var i = 0; i < 20; i++)
        {
            session.Host.Tick(1f / 60f);
        }

        Assert.Equal(PedalShade.OverPlayAlpha, shade.image.Color.A);
    }
}
