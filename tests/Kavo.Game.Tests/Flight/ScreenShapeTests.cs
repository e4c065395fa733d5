/*
 * Checks that the camera, backdrop and pedals adapt to the window's shape. The camera rule is
 * tested as plain arithmetic through CameraFit, while the other tests boot a session and read the
 * scene after it has ticked. Wide windows must keep a phone's view height, fill their sides with
 * backdrop copies and show the pedals at full colour beside the level; on a phone shape the pedals
 * lie over play and are faded.
 */
using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game.Tests.Flight;

/// <summary>How a location's play fits screens of every shape: the view, the backdrop at the sides and the pedals.</summary>
public sealed class ScreenShapeTests
{
    private const float PhoneHalfHeight = LocationSceneBuilder.MIN_VIEW_HEIGHT * 0.5f;

    [Theory]
    [InlineData(0.5625f, 4.977778f)] // a 9:16 phone: width and height agree
    [InlineData(16f / 9f, 4.977778f)] // landscape: the phone's height stays, the width grows
    [InlineData(1f, 4.977778f)]
    [InlineData(9f / 19.5f, 6.066667f)] // a taller phone: the width decides and more height shows
    public void The_view_fits_the_level_width_and_never_shows_less_than_a_phones_height(float aspect, float halfHeight)
    {
        // The half height is the larger of half the minimum height and half the level width
        // divided by the aspect. Half the width is 2.8 units: 2.8 / 0.5625 gives 4.977778 and 2.8
        // / (9 / 19.5) gives 6.066667.
        Assert.Equal(halfHeight, CameraFit.OrthographicSizeFor(aspect, LocationSceneBuilder.LEVEL_WIDTH, LocationSceneBuilder.MIN_VIEW_HEIGHT), 4);
    }

    [Theory]
    [InlineData(540, 960, 0, true)]
    [InlineData(360, 640, 0, true)]
    [InlineData(1280, 720, 1, false)]
    [InlineData(1920, 1080, 1, false)]
    [InlineData(2560, 720, 3, false)]
    public void A_wide_window_keeps_the_height_widens_the_backdrop_and_moves_the_pedals_off_the_level(int width, int height, int copiesPerSide, bool pedalsOverPlay)
    {
        using var session = new GameSession();
        session.Host.Screen.SetSize(width, height);
        session.Host.Tick(1f / 60f);
        session.Host.Tick(1f / 60f);

        var camera = session.Host.Rendering.MainCamera!;
        // The small tolerance absorbs float rounding where the view exactly meets its limit, as at
        // 9:16.
        Assert.True(camera.OrthographicSize >= PhoneHalfHeight - 1e-4f);
        Assert.True(camera.HalfExtents.X * 2f >= LocationSceneBuilder.LEVEL_WIDTH - 1e-4f);

        var backdrop = session.Host.FindObjectsOfType<BackdropFit>().Single(b => b.GameObject.Name == "Background");
        Assert.Equal(copiesPerSide, backdrop.CopiesPerSide);
        var tile = backdrop.GetComponent<SpriteRenderer>()!.Size.X;
        // The middle tile has the same number of copies on both sides. At 2560 × 720 the view is
        // about 35.4 units wide, and three copies per side make seven tiles to cover it.
        Assert.True(tile * (1 + 2 * copiesPerSide) >= camera.HalfExtents.X * 2f, "the backdrop leaves the window's sides bare");

        var shades = session.Host.FindObjectsOfType<PedalShade>().ToList();
        Assert.Equal(2, shades.Count);
        Assert.All(shades, s =>
        {
            Assert.Equal(pedalsOverPlay, s.OverPlay);
            Assert.Equal(pedalsOverPlay ? PedalShade.OverPlayAlpha : 1f, s.image!.Color.A);
        });
    }

    [Fact]
    public void A_pedal_over_the_level_shows_full_colour_for_a_moment_when_pressed()
    {
        using var session = new GameSession();
        var pedal = session.Host.FindObjectsOfType<UIShipPedal>().First();
        var shade = pedal.GetComponent<PedalShade>()!;
        session.Host.Tick(1f / 60f);
        // The session's default 540 × 960 screen puts the pedals over the level, so the faded
        // value is the resting state.
        Assert.Equal(PedalShade.OverPlayAlpha, shade.image!.Color.A);

        pedal.Press();
        session.Host.Tick(1f / 60f);
        Assert.Equal(1f, shade.image.Color.A);

        // Twenty frames are a third of a second, by which time the highlight must have ended.
        for (var i = 0; i < 20; i++)
        {
            session.Host.Tick(1f / 60f);
        }

        Assert.Equal(PedalShade.OverPlayAlpha, shade.image.Color.A);
    }
}
